using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One settings tap (a flag written, so the whole preferences file is rewritten and flushed) on
/// the game's own store against the same tap on the largest store the preferences accept (just
/// under 1 MB): the limit bounds what any tap can cost.
/// </summary>
public class PrefsSaveBench
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "nuvo-bench-prefs-" + Guid.NewGuid().ToString("N"));
    Preferences game = null!, largest = null!;
    int flip;

    [GlobalSetup]
    public void Setup()
    {
        var log = new Logger();
        game = new Preferences(Path.Combine(folder, "game", "preferences.json"), log);
        foreach (var key in new[] { "soundFX", "music", "isTut", "isTutCream", "hasRateUS", "countMaybeLater", "countCupComplete", "countCreamComplete" })
            game.SetInt(key, 1);
        game.SetString("GD", "{\"dispenserData\":[5,5,4,0,0,3,0,0,0,0,0,0],\"premiumCupData\":[10,12]}");

        largest = new Preferences(Path.Combine(folder, "largest", "preferences.json"), log);
        for (int i = 0; i < 20; i++) largest.SetString("s" + i, new string('w', 60_000)); // the last few are refused
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, true);

    [Benchmark(Baseline = true)]
    public void TapOnTheGamesStore() => game.SetInt("music", flip ^= 1);

    [Benchmark]
    public void TapOnTheLargestAcceptedStore() => largest.SetInt("music", flip ^= 1);
}
