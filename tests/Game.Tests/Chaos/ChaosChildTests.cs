using System.Collections.Concurrent;
using System.Globalization;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Chaos;

/// <summary>
/// The chaos child: seeded random sessions of both modes, each in its own world, run side by
/// side. NUVO_CHAOS_SEEDS=N runs N seeds (from NUVO_CHAOS_FIRST, default 0) instead of the 300
/// of a normal run; NUVO_CHAOS_SEED=S replays one seed and prints its whole trace.
/// </summary>
public sealed class ChaosChildTests(ITestOutputHelper output)
{
    const int CiSeeds = 300;

    static int Env(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    [Fact]
    public void Seeded_sessions_of_both_modes_always_finish_their_servings()
    {
        var one = Environment.GetEnvironmentVariable("NUVO_CHAOS_SEED");
        int first = one != null ? Env("NUVO_CHAOS_SEED", 0) : Env("NUVO_CHAOS_FIRST", 0);
        int count = one != null ? 1 : Env("NUVO_CHAOS_SEEDS", CiSeeds);
        var failures = new ConcurrentBag<(int seed, string report)>();
        int served = 0, adsSeen = 0, withAds = 0, homeVisits = 0, gatesSeen = 0;
        Parallel.For(first, first + count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, seed =>
        {
            using var session = new ChaosSession(seed);
            var failure = session.Run();
            Interlocked.Add(ref served, session.Servings);
            Interlocked.Add(ref adsSeen, session.AdsSeen);
            Interlocked.Add(ref homeVisits, session.HomeVisits);
            Interlocked.Add(ref gatesSeen, session.GatesSeen);
            if (session.WithAds) Interlocked.Increment(ref withAds);
            if (failure != null) failures.Add((seed, session.Report(failure)));
            else if (one != null) output.WriteLine(session.Trace.ToString());
        });
        var sorted = failures.OrderBy(f => f.seed).ToList();
        foreach (var f in sorted) output.WriteLine(f.report.Split('\n')[0]);
        foreach (var f in sorted.Take(3)) output.WriteLine(f.report);
        Assert.True(sorted.Count == 0,
            $"{sorted.Count} of {count} chaos sessions failed (seeds {string.Join(", ", sorted.Select(f => f.seed))}); the first:\n{sorted.FirstOrDefault().report}");
        Assert.True(served >= count, $"only {served} servings finished in {count} sessions");
        output.WriteLine($"{withAds} of {count} sessions with ads, {adsSeen} ads shown, {homeVisits} visits home, {gatesSeen} gates opened");
        // Sessions with ads that never meet one would test nothing of them.
        if (withAds >= 20) Assert.True(adsSeen >= withAds / 2, $"only {adsSeen} ads shown in {withAds} sessions with ads");
        // Nor would visits home that never meet the promotion icons and the gate they open.
        if (homeVisits >= 20) Assert.True(gatesSeen >= homeVisits / 4, $"only {gatesSeen} gates opened in {homeVisits} visits home");
    }

    [Fact]
    public void A_seed_plays_the_same_session_every_time()
    {
        string Play(int seed)
        {
            using var session = new ChaosSession(seed);
            Assert.Equal(ChaosSession.Kind(seed), (session.ModeOfSeed, session.WithAds));
            Assert.Null(session.Run());
            return session.Trace.ToString();
        }
        // the first seed of each mode with ads and without
        var seeds = Enumerable.Range(0, 100).GroupBy(ChaosSession.Kind).Select(g => g.First()).ToList();
        Assert.Equal(4, seeds.Count);
        foreach (var seed in seeds)
            Assert.Equal(Play(seed), Play(seed));
    }
}
