using System.Diagnostics;

namespace Engine.Raylib.Platform;

/// <summary>
/// Holds the window to its frame rate by waiting after each present. The window library could
/// wait inside its own end of frame, but then the wait would be counted with the swap and the
/// frame log could not tell a frame that had time to spare from one that was slow; waiting here,
/// in a step of its own, keeps the two apart. The wait sleeps to about a millisecond before the
/// frame is due, then yields until it is (a sleep alone overshoots by up to a millisecond).
/// A frame that is already late does not wait, and the next one is counted from it, so one slow
/// frame never makes the following ones hurry.
/// </summary>
public sealed class FramePacer
{
    readonly Func<long> now;
    readonly Action<int> sleepMilliseconds;
    readonly Action yield;
    readonly long ticksPerSecond;
    long last;

    public FramePacer() : this(Stopwatch.GetTimestamp, Thread.Sleep, static () => Thread.Yield(), Stopwatch.Frequency) { }

    /// <summary>With a clock of <paramref name="ticksPerSecond"/> ticks, a sleep and a yield of
    /// the test's own.</summary>
    public FramePacer(Func<long> now, Action<int> sleepMilliseconds, Action yield, long ticksPerSecond)
    {
        this.now = now; this.sleepMilliseconds = sleepMilliseconds; this.yield = yield; this.ticksPerSecond = ticksPerSecond;
    }

    /// <summary>Waits until a frame of <paramref name="framesPerSecond"/> has passed since the
    /// previous frame was due; 0 or less waits for nothing.</summary>
    public void Wait(int framesPerSecond)
    {
        long t = now();
        if (framesPerSecond <= 0 || last == 0) { last = t; return; }
        long due = last + ticksPerSecond / framesPerSecond;
        if (t >= due) { last = t; return; }
        long margin = ticksPerSecond / 1000;
        long early = due - t - margin;
        if (early >= margin) sleepMilliseconds((int)(early * 1000 / ticksPerSecond));
        while (now() < due) yield();
        last = due;
    }
}
