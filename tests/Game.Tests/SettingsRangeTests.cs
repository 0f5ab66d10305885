/*
 * Checks the numeric ranges of the settings assets from two sides, both driven by the same Assets
 * list. One test reflects over the public instance fields of the settings types and compares their
 * range attributes with the table parsed from the README in assets/settings, so neither can change
 * alone. The other loads the shipped files into a headless game and expects a silent log, then
 * loads a deliberately wrong file and expects clamped values with warnings.
 */
using System.Globalization;
using System.Reflection;
using Engine;
using Game.Content;
using Nuvo.Ads;
using Nuvo.Platform;
using Xunit;

namespace Game.Tests;

/// <summary>The ranges the designer reads in the settings README are the ones the game applies.</summary>
public sealed class SettingsRangeTests
{
    /// <summary>
    /// An asset left out here is checked by neither test. AdmobConfig stands twice because its
    /// ranges are looked up per asset name, so the README must cover both.
    /// </summary>
    static readonly (string Asset, Type Type)[] Assets =
    [
        (SandboxAdsSetting.AssetName, typeof(SandboxAdsSetting)),
        (AdmobConfig.AssetNameIOS, typeof(AdmobConfig)),
        (AdmobConfig.AssetNameAndroid, typeof(AdmobConfig)),
    ];

    static Dictionary<(string Asset, string Setting), (double Min, double Max)> ReadmeRanges()
    {
        var table = new Dictionary<(string, string), (double, double)>();
        // The build copies the assets without their notes: read the repository's.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "assets", "settings", "README.md"))) dir = dir.Parent!;
        foreach (var line in File.ReadLines(Path.Combine(dir.FullName, "assets", "settings", "README.md")))
        {
            var cells = line.Split('|', StringSplitOptions.TrimEntries);
            // A row such as "| `A`, `B` | `x` | 0 | 10 |" splits into six cells, the first and
            // last empty. Rows whose setting is not in backticks, such as a heading, are skipped.
            if (cells.Length < 6 || !cells[2].StartsWith('`')) continue;
            foreach (var asset in cells[1].Split(',', StringSplitOptions.TrimEntries))
                table[(asset.Trim('`'), cells[2].Trim('`'))] = (double.Parse(cells[3], CultureInfo.InvariantCulture), double.Parse(cells[4], CultureInfo.InvariantCulture));
        }
        return table;
    }

    /// <summary>
    /// Enum fields count as numbers, so they need a range too.
    /// </summary>
    static bool IsNumber(Type t) => t.IsEnum || t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double);

    [Fact]
    public void Every_numeric_setting_has_the_range_the_readme_gives()
    {
        var readme = ReadmeRanges();
        var inCode = new Dictionary<(string, string), (double, double)>();
        foreach (var (asset, type) in Assets)
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => IsNumber(f.FieldType)))
            {
                var range = f.GetCustomAttribute<SettingRangeAttribute>();
                Assert.True(range != null, $"{asset}: {f.Name} has no range");
                inCode[(asset, f.Name)] = (range.Min, range.Max);
            }

        // Sorting both sides makes row order irrelevant; a missing row, a leftover row or a
        // differing bound fails.
        Assert.Equal(inCode.OrderBy(kv => kv.Key), readme.OrderBy(kv => kv.Key));
    }

    [Fact]
    public void The_shipped_settings_are_inside_their_ranges_and_a_designers_slip_is_clamped()
    {
        using var host = new HeadlessHost();
        var log = new LogRecorder();
        host.World.Log.AddSink(log.Sink);
        host.World.Resources.AddSettingsFolder(Path.Combine(GameBoot.AssetsFolder(), "settings"));
        foreach (var (asset, type) in Assets)
            Assert.NotNull(typeof(Resources).GetMethod(nameof(Resources.Load))!.MakeGenericMethod(type).Invoke(host.World.Resources, [asset]));
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);

        var folder = Directory.CreateTempSubdirectory("settings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, SandboxAdsSetting.AssetName + ".json"), """{ "interCloseDelay": 1e9, "loadLatency": -3, "fillRate": 0.9 }""");
            // A second host knows only the temporary folder, so the asset name resolves to the
            // wrong file. The recorder is shared but still empty, so the two warnings are for 1e9
            // and -3, while 0.9 passes unchanged.
            using var slip = new HeadlessHost();
            slip.World.Log.AddSink(log.Sink);
            slip.World.Resources.AddSettingsFolder(folder);

            var s = slip.World.Resources.Load<SandboxAdsSetting>(SandboxAdsSetting.AssetName)!;

            Assert.Equal((10f, 0f, 0.9f), (s.interCloseDelay, s.loadLatency, s.fillRate));
            Assert.Equal(2, log.Warnings.Count());
            Assert.Contains(log.Warnings, l => l.Contains("interCloseDelay 1000000000 is outside 0..10, using 10", StringComparison.Ordinal));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
