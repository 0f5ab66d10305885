using Engine.Raylib.Assets;
using Xunit;

namespace Engine.Raylib.Tests;

public sealed class MakingPaceTests
{
    /// <summary>Runs the costs on four threads through one pace and returns the most that was ever
    /// in flight together, with the number of pictures made.</summary>
    static (long MostInFlight, int Made) Run(long budget, long[] costs)
    {
        var pace = new MakingPace(budget, garbageBytes: long.MaxValue);
        long inFlight = 0, most = 0;
        int made = 0;
        Parallel.ForEach(costs, new ParallelOptions { MaxDegreeOfParallelism = 4 }, cost => pace.Run(cost, () =>
        {
            long now = Interlocked.Add(ref inFlight, cost);
            InterlockedMax(ref most, now);
            Thread.Sleep(2);
            Interlocked.Add(ref inFlight, -cost);
            Interlocked.Increment(ref made);
        }));
        Assert.Equal(0, pace.InFlight);
        return (most, made);
    }

    static void InterlockedMax(ref long target, long value)
    {
        long seen;
        while (value > (seen = Interlocked.Read(ref target)) && Interlocked.CompareExchange(ref target, value, seen) != seen) { }
    }

    [Theory]
    // Two large ones never run together; the small ones fill what a large one leaves.
    [InlineData(new long[] { 8, 8, 8, 2, 2, 2, 2 }, 12)]
    // A picture larger than the whole budget runs alone instead of waiting forever.
    [InlineData(new long[] { 30, 30, 1, 1 }, 30)]
    public void Pictures_in_flight_stay_within_the_budget_and_one_always_may_run(long[] costs, long mostAllowed)
    {
        var (most, made) = Run(budget: 12, costs);
        Assert.Equal(costs.Length, made);
        Assert.InRange(most, costs.Max(), mostAllowed);
    }

    [Fact]
    public void A_picture_that_throws_gives_its_share_back()
    {
        var pace = new MakingPace(10, long.MaxValue);
        Assert.Throws<InvalidOperationException>(() => pace.Run(8, () => throw new InvalidOperationException("broken")));
        Assert.Equal(0, pace.InFlight);
        bool ran = false;
        pace.Run(8, () => ran = true);
        Assert.True(ran);
    }
}
