/*
 * Exercises what the engine loads and stores by name: preferences kept in a JSON file, settings
 * read from folders, registered and lazily built resources, and sprites that get their texture on
 * first read. The tests work in the data folder of a headless world and write files there by hand
 * to set up good and broken input. The log recorder is attached in the constructor, before any
 * store is used, because much of the contract is how many warnings or errors a failure gives.
 * Preferences are checked by opening a second store on the same file.
 */
using System.Text;
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class AssetTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly LogRecorder logs = new();
    readonly string folder;

    public AssetTests()
    {
        host.World.Log.AddSink(logs.Sink);
        folder = host.World.DataFolder;
        // Some tests write files here before any store has saved something, so the folder has to
        // exist first.
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => host.Dispose();

    string PrefsPath => Path.Combine(folder, "preferences.json");
    /// <summary>
    /// Builds a separate store on the same file, as a restart would. It sees only what has reached
    /// the disk, so a value found through it proves that the setter saved without a separate call.
    /// </summary>
    Preferences Reopen() => new(PrefsPath, host.World.Log);

    [Fact]
    public void Preferences_keep_ints_and_strings_across_a_restart()
    {
        var p = host.World.Prefs;
        Assert.False(p.HasKey("level"));
        Assert.Equal(7, p.GetInt("level", 7));
        Assert.Equal("none", p.GetString("name", "none"));
        p.SetInt("level", 3);
        p.SetInt("coins", -250);
        p.SetString("name", "Zoë \"the\" <b>best</b>\n");
        p.SetString("empty", "");
        p.SetInt("kind", 1);
        p.SetString("kind", "now a string"); // a key holds one type at a time

        var q = Reopen();
        Assert.Equal(3, q.GetInt("level"));
        Assert.Equal(-250, q.GetInt("coins"));
        Assert.Equal("Zoë \"the\" <b>best</b>\n", q.GetString("name"));
        Assert.True(q.HasKey("empty"));
        Assert.Equal("", q.GetString("empty", "x"));
        // The later SetString replaced the number under this key, so the int read falls back to
        // its default of 0.
        Assert.Equal(0, q.GetInt("kind"));
        Assert.Equal("now a string", q.GetString("kind"));

        // Each deletion is checked through a fresh store too, since it has to reach the file and
        // not just the memory of q.
        q.DeleteKey("level");
        Assert.False(q.HasKey("level"));
        Assert.False(Reopen().HasKey("level"));
        Assert.True(Reopen().HasKey("coins"));
        q.DeleteAll();
        Assert.False(Reopen().HasKey("coins"));
        Assert.Empty(logs.Entries);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    /// <summary>
    /// The content is taken whole or not at all. Two of the cases hold a readable "a": 1 before the
    /// damage, and the test still expects the fallback of -1, so no half-read values may remain.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{\"ints\": {\"a\": 1}} trailing")]
    [InlineData("{\"ints\": {\"a\": 1}, \"strings\": {\"s\": \"\\x\"}}")]
    [InlineData("\u0000\u0001garbage\uFFFD")]
    public void A_broken_file_is_kept_aside_reported_once_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var p = Reopen();
        Assert.Equal(-1, p.GetInt("a", -1));
        Assert.False(p.HasKey("s"));
        Assert.Equal("", p.GetString("s"));
        // The bad file is moved and not copied: its old path is free, and its exact content lives
        // on under the new name given in the warning.
        Assert.False(File.Exists(PrefsPath));
        var aside = Assert.Single(Directory.GetFiles(folder, "preferences.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(logs.Warnings);
        Assert.Contains(aside, warning);
        Assert.Empty(logs.Errors);

        p.SetInt("a", 2); // the next save writes a sound file again
        Assert.Equal(2, Reopen().GetInt("a"));
        Assert.Single(logs.Warnings);
    }

    [Fact]
    public void Two_broken_files_are_both_kept()
    {
        File.WriteAllText(PrefsPath, "{ first");
        // The read makes sure the store has loaded the file before the next broken one is written
        // over the same path.
        Reopen().GetInt("x");
        File.WriteAllText(PrefsPath, "{ second");
        Reopen().GetInt("x");
        // Sorted because the order in which a folder lists its files is not guaranteed. The two
        // names must differ even when both files are set aside within moments.
        var kept = Directory.GetFiles(folder, "preferences.json.unreadable-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "{ first", "{ second" }, kept);
        Assert.Equal(2, logs.Warnings.Count());
    }

    /// <summary>
    /// The fields start with defaults so that a test can tell a value read from the file from one
    /// the file left out.
    /// </summary>
    public sealed class Tuning
    {
        public float Speed;
        public int Cups = 1;
        public string Title = "";
        public List<string> Flavours = new();
        public Nested Inner = new();
        public sealed class Nested { public bool On; }
    }

    public enum Size { Small = 0, Medium = 1, Large = 2 }

    /// <summary>
    /// Covers the range attribute on several number types, an enum and a property. The defaults lie
    /// inside their ranges, so a member absent from the JSON causes no warning, and Free has no
    /// range at all.
    /// </summary>
    public sealed class Ranged
    {
        [SettingRange(0, 10)] public float Delay = 3;
        [SettingRange(0, 1)] public double Share = 0.5;
        [SettingRange(1, 100)] public int Count = 5;
        [SettingRange(0, 1_000_000)] public long Micros = 10;
        [SettingRange(0, 2)] public Size Kind = Size.Medium;
        [SettingRange(-5, 5)] public float Offset { get; set; }
        public float Free = 7;
    }

    /// <summary>
    /// A row names the one member that is out of range and the bound it must land on, in that
    /// member's own type. The last row has null for both: its values lie exactly on a bound or, for
    /// Free, have none, so nothing is changed or reported.
    /// </summary>
    [Theory]
    [InlineData("""{ "Delay": 1e9 }""", "Delay", 10f)]
    [InlineData("""{ "Delay": -4 }""", "Delay", 0f)]
    [InlineData("""{ "Share": 1.5 }""", "Share", 1.0)]
    [InlineData("""{ "Count": 0 }""", "Count", 1)]
    [InlineData("""{ "Count": 2147483647 }""", "Count", 100)]
    [InlineData("""{ "Micros": -9000000000 }""", "Micros", 0L)]
    [InlineData("""{ "Kind": 99 }""", "Kind", Size.Large)]
    [InlineData("""{ "Offset": 6 }""", "Offset", 5f)]
    [InlineData("""{ "Delay": 10, "Share": 0, "Count": 100, "Kind": 0, "Offset": -5, "Free": 1e9 }""", null, null)]
    public void Ranged_settings_are_clamped_on_read_with_one_warning_each(string json, string? field, object? expected)
    {
        var settings = Path.Combine(folder, "ranged");
        Directory.CreateDirectory(settings);
        File.WriteAllText(Path.Combine(settings, "Tuned.json"), json);
        host.World.Resources.AddSettingsFolder(settings);

        var t = host.World.Resources.Load<Ranged>("Tuned")!;

        // Parses the same JSON with the same options but without clamping. It supplies the
        // expected value of each member the row does not name, which shows that clamping one
        // leaves the others alone.
        var reference = System.Text.Json.JsonSerializer.Deserialize<Ranged>(json, Resources.SettingsJson)!;
        foreach (var name in new[] { "Delay", "Share", "Count", "Micros", "Kind", "Offset", "Free" })
        {
            // Offset is a property, so the field lookup gives null for it and the second lookup
            // takes over. The members are value types, so a field that exists never yields null
            // here.
            object? Read(Ranged r) => typeof(Ranged).GetField(name)?.GetValue(r) ?? typeof(Ranged).GetProperty(name)!.GetValue(r);
            Assert.Equal(name == field ? expected : Read(reference), Read(t));
        }
        if (field == null) Assert.Empty(logs.Warnings);
        else
        {
            var warning = Assert.Single(logs.Warnings);
            Assert.Contains("'Tuned'", warning);
            Assert.Contains(field, warning);
        }
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void A_missing_resource_loads_as_nothing_and_does_not_exist()
    {
        var r = host.World.Resources;
        Assert.Null(r.Load<Tuning>("Data/Missing"));
        Assert.False(r.Exists("Data/Missing"));
    }

    /// <summary>A settings folder as a designer leaves it: a commented file with a trailing comma
    /// in a subfolder, a name with a space, and a file cut off in the middle.</summary>
    Resources WithSettingsFolder()
    {
        var r = host.World.Resources;
        var settings = Path.Combine(folder, "settings");
        Directory.CreateDirectory(Path.Combine(settings, "Data"));
        File.WriteAllText(Path.Combine(settings, "Data", "Tuning.json"),
            "{ // designers may comment\n \"Speed\": 2.5, \"Cups\": 3, \"Title\": \"Slushy\", \"Flavours\": [\"lime\", \"cola\"], \"Inner\": { \"On\": true }, }");
        File.WriteAllText(Path.Combine(settings, "GA setting.json"), "{ \"Title\": \"ga\" }");
        File.WriteAllText(Path.Combine(settings, "Broken.json"), "{ \"Cups\": ");
        // Names are paths below this folder without the extension, so "Data/Tuning" finds
        // Data/Tuning.json.
        r.AddSettingsFolder(settings);
        return r;
    }

    [Fact]
    public void Settings_are_read_by_name_into_public_fields_once()
    {
        var r = WithSettingsFolder();
        var t = r.Load<Tuning>("Data/Tuning")!;
        Assert.Equal(2.5f, t.Speed);
        Assert.Equal(3, t.Cups);
        Assert.Equal("Slushy", t.Title);
        Assert.Equal(new[] { "lime", "cola" }, t.Flavours);
        Assert.True(t.Inner.On);
        // Both loads give the same object, so a change made to it by one caller is seen by the
        // others.
        Assert.Same(t, r.Load<Tuning>("Data/Tuning"));
        var ga = r.Load<Tuning>("GA setting")!;
        Assert.Equal("ga", ga.Title);
        Assert.Equal(1, ga.Cups); // missing fields keep their defaults
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void A_broken_settings_file_loads_as_nothing_with_one_error()
    {
        var r = WithSettingsFolder();
        Assert.Null(r.Load<Tuning>("Broken"));
        // The load returns null instead of throwing, and its single error names the resource.
        Assert.Contains("Broken", Assert.Single(logs.Errors));
    }

    [Fact]
    public void A_registered_template_loads_and_the_wrong_kind_gives_nothing()
    {
        var r = host.World.Resources;
        var template = new Template("UI/HomePanel", () => new SceneObject("HomePanel"));
        r.Register("UI/HomePanel", template);
        Assert.Same(template, r.Load<Template>("UI/HomePanel"));
        Assert.Null(r.Load<Tuning>("UI/HomePanel")); // the wrong kind gives nothing
    }

    [Fact]
    public void A_lazy_resource_is_built_once_and_one_that_fails_loads_as_nothing_with_one_error()
    {
        var r = host.World.Resources;
        int built = 0;
        // The counter shows that two loads run the factory once and share its result.
        r.RegisterLazy("Lazy", () => { built++; return new Tuning(); });
        Assert.Same(r.Load<Tuning>("Lazy"), r.Load<Tuning>("Lazy"));
        Assert.Equal(1, built);
        Assert.Empty(logs.Errors);
        // The exception stays inside Load, which turns it into null and one logged error.
        r.RegisterLazy("Fails", () => throw new InvalidDataException("bad"));
        Assert.Null(r.Load<Tuning>("Fails"));
        Assert.Single(logs.Errors);
    }

    [Fact]
    public void A_pending_sprite_is_made_once_at_the_first_read_of_its_texture_or_uv()
    {
        var tex = new Texture("t", 4, 4);
        int made = 0;
        var a = new Sprite("a", null, new System.Numerics.Vector2(10, 10));
        var b = new Sprite("b", null, new System.Numerics.Vector2(10, 10));
        // Each sprite carries its own pending callback, which fills in both texture and uv. One is
        // triggered through Texture and the other through Uv, so the total is 2 however many reads
        // follow.
        foreach (var s in new[] { a, b })
            s.SetPending(x => { made++; x.Texture = tex; x.Uv = new System.Numerics.Vector4(-0.5f, 0, 1.5f, 1); });
        Assert.True(a.IsPending);
        Assert.Same(tex, a.Texture);                // read through the texture
        // The left edge lies outside 0 to 1 and has to come back as it was set, not clamped.
        Assert.Equal(-0.5f, b.Uv.X);                // or through the uv
        Assert.Same(tex, b.Texture);
        Assert.Equal(2, made);
        Assert.False(a.IsPending || b.IsPending);
        Assert.Equal(1f, a.AlphaAt(0.1f, 0.5f)); // no alpha kept: every point takes hits
    }
}
