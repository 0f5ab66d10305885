using System.Text.Json.Nodes;
using Engine;
using Engine.Raylib.Screen;

namespace Game.Tests;

/// <summary>
/// Watches what the inspector reports while a test plays: every object that takes the pointer, is
/// seen (not fully transparent, on the screen) and takes it over less than 64x64 window pixels at
/// 1280x720 (scaled with the window) is remembered, once per path. A small hand must hit every
/// control.
/// </summary>
public sealed class TargetSizes : IDisposable
{
    public const float MinPixelsAt720 = 64f;

    readonly World world;
    readonly ScreenReport report;
    readonly string folder = Path.Combine(Path.GetTempPath(), "nuvo-targets-" + Guid.NewGuid().ToString("N"));
    readonly Action hook;
    readonly int everyFrames;
    int frame;

    /// <summary>Path → the smallest hit area seen, in window pixels.</summary>
    public readonly SortedDictionary<string, (double W, double H)> Undersized = new(StringComparer.Ordinal);
    public int Checks { get; private set; }
    public HashSet<string> Seen { get; } = new(StringComparer.Ordinal);

    public TargetSizes(World world, int everyFrames = 5)
    {
        this.world = world;
        this.everyFrames = everyFrames;
        // the report is built on demand here: no file is written every frame
        report = ScreenReport.Install(world, Path.Combine(folder, "inspect.json"));
        report.Dispose();
        hook = () => { if (frame++ % this.everyFrames == 0) CheckNow(); };
        world.Hooks.EndOfFrame += hook;
    }

    public void CheckNow()
    {
        Checks++;
        var root = JsonNode.Parse(report.Build())!;
        double sw = (double)root["screen"]!["width"]!, sh = (double)root["screen"]!["height"]!;
        double min = MinPixelsAt720 * sh / 720.0;
        foreach (var o in root["objects"]!.AsArray())
        {
            if (o is null || !(bool)o["pointer"]! || o["hit"] is not JsonObject hit) continue;
            double x = (double)hit["x"]!, y = (double)hit["y"]!, w = (double)hit["w"]!, h = (double)hit["h"]!;
            if (x + w <= 0 || y + h <= 0 || x >= sw || y >= sh) continue; // off the screen
            if (w < 1 || h < 1) continue; // edge-on (a door mid-turn): takes no hits at all
            var path = (string)o["path"]!;
            Seen.Add(path);
            if (w + 0.5 >= min && h + 0.5 >= min) continue;
            var key = Numberless(path);
            if (!Undersized.TryGetValue(key, out var had) || w * h < had.W * had.H) Undersized[key] = (w, h);
        }
    }

    /// <summary>"ItemToppingS4_3" and "ItemToppingS4_5" are the same control.</summary>
    static string Numberless(string path) => System.Text.RegularExpressions.Regex.Replace(path, @"_\d+", "_N");

    public string Describe() => string.Join("\n", Undersized.Select(kv => $"{kv.Key}: {kv.Value.W:0.#} x {kv.Value.H:0.#} px"));

    public void Dispose()
    {
        world.Hooks.EndOfFrame -= hook;
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
