namespace Engine;

/// <summary>Static view of the current world's clock.</summary>
public static class Time
{
    static Clock C => World.Current.Time;
    /// <summary>Frame time in scaled seconds (the fixed step inside fixed steps).</summary>
    public static float DeltaTime => C.CurrentDelta;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    /// <summary>Scaled seconds since start.</summary>
    public static float Now => (float)C.Time;
    /// <summary>Real seconds since start.</summary>
    public static float RealNow => (float)C.UnscaledTime;
    public static int FrameCount => C.FrameCount;
    public static float FixedDeltaTime => Clock.FixedStep;
}
