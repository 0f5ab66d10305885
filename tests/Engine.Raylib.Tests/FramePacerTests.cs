using Engine.Raylib.Platform;
using Xunit;

namespace Engine.Raylib.Tests;

public sealed class FramePacerTests
{
    /// <summary>A clock in microseconds that moves only when the pacer sleeps or yields, and
    /// when the test says a frame's work took some time.</summary>
    sealed class FakeTime
    {
        public long Now = 1;
        public readonly List<int> Sleeps = new();
        public int Yields;
        public FramePacer Pacer() => new(() => Now, ms => { Sleeps.Add(ms); Now += ms * 1000L; }, () => { Yields++; Now += 50; }, 1_000_000);
    }

    [Fact]
    public void Frames_are_held_to_the_rate_a_late_one_does_not_wait_and_the_next_counts_from_it()
    {
        var t = new FakeTime();
        var pacer = t.Pacer();
        pacer.Wait(60); // the first frame only starts the count

        t.Now += 5000; // 5 ms of work
        pacer.Wait(60);
        long due = 1 + 1_000_000 / 60; // one frame after the first
        Assert.InRange(t.Now, due, due + 49); // within one yield of it
        Assert.Equal([10], t.Sleeps); // slept to a millisecond before, then yielded the rest
        Assert.InRange(t.Yields, 1, 40);

        t.Sleeps.Clear();
        t.Now += 25_000; // a slow frame: past due, so no wait
        long late = t.Now;
        pacer.Wait(60);
        Assert.Equal(late, t.Now);
        Assert.Empty(t.Sleeps);

        t.Now += 1000; // the next frame is due a whole frame after the late one, not sooner
        pacer.Wait(60);
        Assert.InRange(t.Now, late + 1_000_000 / 60, late + 1_000_000 / 60 + 49);
        t.Now += 1000; // and a frame later again the cadence holds (counted from when it was due)
        pacer.Wait(60);
        Assert.InRange(t.Now, late + 2 * (1_000_000 / 60), late + 2 * (1_000_000 / 60) + 49);
    }

    [Fact]
    public void No_rate_waits_for_nothing()
    {
        var t = new FakeTime();
        var pacer = t.Pacer();
        for (int i = 0; i < 3; i++) { t.Now += 100; pacer.Wait(0); }
        Assert.Empty(t.Sleeps);
        Assert.Equal(0, t.Yields);
    }
}
