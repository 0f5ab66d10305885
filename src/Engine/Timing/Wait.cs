namespace Engine;

/// <summary>What a routine yields to wait. <c>yield return null</c> waits one frame; yielding a
/// <see cref="Routine"/> or another iterator (run as a routine of the same host) waits until it ends.</summary>
public abstract class Wait
{
    /// <summary>Waits the given seconds of scaled (game) time, and at least until the next frame.</summary>
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, false);
    /// <summary>Waits the given seconds of real time (runs also at time scale 0).</summary>
    public static Wait RealSeconds(float seconds) => new WaitSeconds(seconds, true);
    /// <summary>Lets <paramref name="frames"/> frames pass (at least one).</summary>
    public static Wait Frames(int frames) => new WaitFrames(frames);
    /// <summary>Waits until the current frame has been drawn (before it is presented).</summary>
    public static readonly Wait EndOfFrame = new WaitEndOfFrame();
    /// <summary>Waits until the condition holds; first tested in the next frame.</summary>
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
    public static Wait While(Func<bool> condition) => new WaitUntil(() => !condition());
}

internal sealed class WaitSeconds(float seconds, bool real) : Wait
{
    public readonly float Duration = seconds;
    public readonly bool Real = real;
}

internal sealed class WaitFrames(int frames) : Wait { public readonly int Count = frames; }

internal sealed class WaitEndOfFrame : Wait { }

internal sealed class WaitUntil(Func<bool> condition) : Wait { public readonly Func<bool> Condition = condition; }
