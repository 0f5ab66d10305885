namespace Engine;

/// <summary>The world's clocks. The host advances them once per frame by the measured (or,
/// headless, the fixed) frame time; the frame time is capped at <see cref="MaxFrameTime"/> so a
/// stall never adds seconds to a count that runs on frame time.</summary>
public sealed class Clock
{
    public const float MaxFrameTime = 1f / 3f;
    public const float FixedStep = 0.02f;

    float timeScale = 1f;
    double fixedAccumulator;

    /// <summary>Scaled seconds since start (stands still at time scale 0).</summary>
    public double Time { get; private set; }
    /// <summary>Real seconds since start.</summary>
    public double UnscaledTime { get; private set; }
    /// <summary>Scaled frame time of the current frame.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Real frame time of the current frame (capped).</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled time at the current fixed step.</summary>
    public double FixedTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0) realDelta = 0;
        if (realDelta > MaxFrameTime) realDelta = MaxFrameTime;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * timeScale;
        UnscaledTime += realDelta;
        Time += DeltaTime;
        fixedAccumulator += DeltaTime;
    }

    /// <summary>True while another fixed step of scaled time is due this frame.</summary>
    internal bool TakeFixedStep()
    {
        if (fixedAccumulator + 1e-9 < FixedStep) return false;
        fixedAccumulator -= FixedStep;
        FixedTime += FixedStep;
        return true;
    }

    /// <summary>The frame time seen by code running now: the fixed step inside fixed steps.</summary>
    public float CurrentDelta => InFixedStep ? FixedStep : DeltaTime;
}
