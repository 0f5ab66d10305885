/*
 * Opens a Preferences store on files that are malformed, too large, cut short or impossible to
 * write, and checks the values it returns, the files left in the folder and the lines in the log.
 * A Set call saves at once, without a separate save call, and a second Open on the same path shows
 * what really reached the disk. The ordinary tests use a temporary folder of their own, and the
 * full and read-only cases use a TinyDisk.
 */
using System.Text;
using Engine;
using Nuvo.TestSupport;
using Xunit;

namespace Engine.Tests;

/// <summary>What the preferences store does with files it cannot hold as they are: it keeps
/// every entry it can, never writes over what it has not read, and keeps the original aside
/// before a save drops anything.</summary>
public sealed class PreferencesFileTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "nuvo-test-prefs-" + Guid.NewGuid().ToString("N"));
    readonly LogRecorder logs = new();
    readonly Logger log = new();

    public PreferencesFileTests()
    {
        Directory.CreateDirectory(folder);
        log.AddSink(logs.Sink);
    }

    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { } }

    string PrefsPath => Path.Combine(folder, "preferences.json");
    Preferences Open(string? dir = null) => new(Path.Combine(dir ?? folder, "preferences.json"), log);

    /// <summary>
    /// Already escaped for use inside a JSON string. A store that reads it from a file returns it
    /// without the backslashes, which is why the tests compare with them removed.
    /// </summary>
    const string Save = "{\\\"dispenserData\\\":[5,5],\\\"premiumCupData\\\":[12]}";

    /// <summary>A real save with one entry the store cannot hold where the marker stands.</summary>
    static string FileWith(string badInts, string badStrings = "", string badSection = "") =>
        "{" + badSection + "\"ints\": {\"countCupComplete\": 7, " + badInts + "\"music\": 1}, " +
        "\"strings\": {" + badStrings + "\"GD\": \"" + Save + "\"}}";

    /// <summary>
    /// Wrong types, a fraction, null, a number beyond the int range, a string one byte over the
    /// limit and an unknown top-level entry. In the repeated keys the bad value comes first, so
    /// keeping the last one gives the same results as in the other cases.
    /// </summary>
    public static TheoryData<string> OneBadEntry() => new()
    {
        FileWith("\"soundFX\": \"loud\", "),
        FileWith("\"soundFX\": 1.5, "),
        FileWith("\"soundFX\": null, "),
        FileWith("\"soundFX\": 99999999999, "),
        FileWith("\"soundFX\": [1], "),
        FileWith("", "\"name\": 5, "),
        FileWith("", "\"name\": {}, "),
        FileWith("", "\"name\": \"" + new string('x', Preferences.MaxStringBytes + 1) + "\", "),
        FileWith("", "", "\"version\": 3, "),
        // A repeated key: the last one wins, as in most readers of JSON.
        FileWith("\"music\": 0, "),
        FileWith("", "\"GD\": \"old\", "),
    };

    [Theory]
    [MemberData(nameof(OneBadEntry))]
    public void One_bad_entry_is_skipped_with_one_warning_and_the_original_is_kept_before_it_is_dropped(string content)
    {
        File.WriteAllText(PrefsPath, content);

        var p = Open();
        Assert.Equal(7, p.GetInt("countCupComplete"));
        Assert.Equal(1, p.GetInt("music"));
        Assert.Equal(Save.Replace("\\", ""), p.GetString("GD"));
        Assert.False(p.HasKey("soundFX"));
        Assert.False(p.HasKey("name"));
        Assert.Single(logs.Warnings);
        // The file could be read as a whole, so it is not moved aside at this point.
        Assert.Empty(Directory.GetFiles(folder, "*.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(PrefsPath)); // reading writes nothing

        p.SetInt("soundFX", 1);
        p.SetInt("isTut", 1);
        // Only the first save drops something and needs the copy; the second must not make
        // another.
        var kept = Assert.Single(Directory.GetFiles(folder, "preferences.json.before-cleanup-*"));
        Assert.Equal(content, File.ReadAllText(kept));

        var q = Open();
        Assert.Equal((7, 1, 1, 1), (q.GetInt("countCupComplete"), q.GetInt("music"), q.GetInt("soundFX"), q.GetInt("isTut")));
        Assert.Equal(Save.Replace("\\", ""), q.GetString("GD"));
        Assert.Single(logs.Warnings); // the saved file is clean
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void A_file_larger_than_the_limit_is_kept_aside_and_a_huge_string_is_refused()
    {
        // Twenty strings of 60,000 characters make about 1.2 million bytes, above the limit of
        // 1,048,576. Each string alone would be accepted, so it is the size of the file that
        // counts.
        var huge = "{\"ints\": {\"music\": 1}, \"strings\": {" +
            string.Join(", ", Enumerable.Range(0, 20).Select(i => $"\"s{i}\": \"{new string('y', 60_000)}\"")) + "}}";
        File.WriteAllText(PrefsPath, huge);
        var p = Open();
        Assert.False(p.HasKey("music"));
        var aside = Assert.Single(Directory.GetFiles(folder, "preferences.json.unreadable-*"));
        Assert.Equal(huge, File.ReadAllText(aside));
        Assert.Contains("more than the 1048576", Assert.Single(logs.Warnings));

        logs.Clear();
        p.SetString("name", "short");
        p.SetString("name", new string('z', Preferences.MaxStringBytes + 1));
        // A refused value leaves the earlier one in place.
        Assert.Equal("short", p.GetString("name"));
        Assert.Single(logs.Warnings);

        // Strings each within their limit, until the file would pass its own: that one is refused.
        logs.Clear();
        int stored = 0;
        for (int i = 0; i < 20; i++)
        {
            p.SetString("s" + i, new string('w', 60_000));
            if (p.HasKey("s" + i)) stored++;
        }
        // 1,048,576 / 60,000 is about 17.5, so at most 17 can fit.
        Assert.InRange(stored, 15, 17);
        Assert.Equal(20 - stored, logs.Warnings.Count());
        Assert.InRange(new FileInfo(PrefsPath).Length, 0, Preferences.MaxFileBytes);
        logs.Clear();
        // Reopens the file for each key. The empty log afterwards shows that the saved file reads
        // back without complaint.
        Assert.Equal(stored, Enumerable.Range(0, 20).Count(i => Open().HasKey("s" + i)));
        Assert.Empty(logs.Entries);
    }

    [TinyDiskFact]
    public void A_full_disk_logs_one_line_leaves_the_old_file_and_no_temporary_files()
    {
        using var disk = new TinyDisk(64);
        var p = Open(disk.Folder);
        p.SetInt("music", 1);
        p.SetString("GD", Save);
        var before = File.ReadAllBytes(Path.Combine(disk.Folder, "preferences.json"));

        disk.Fill();
        for (int i = 0; i < 5; i++) p.SetInt("countCupComplete", i + 1);
        p.SetString("GD", "{}");
        // Six saves fail but only the first is reported; a long failure must not fill the log.
        Assert.Single(logs.Errors);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(disk.Folder, "preferences.json")));
        Assert.Equal(new[] { "filler.bin", "preferences.json" }, Directory.GetFiles(disk.Folder).Select(Path.GetFileName).Order().ToArray());
        Assert.Equal(5, p.GetInt("countCupComplete")); // the game goes on with what it was told

        disk.Free();
        // A save writes the whole store, so this one also brings the values whose own saves failed
        // to the disk.
        p.SetInt("isTut", 1);
        var q = Open(disk.Folder);
        Assert.Equal((1, 5, 1, "{}"), (q.GetInt("music"), q.GetInt("countCupComplete"), q.GetInt("isTut"), q.GetString("GD")));
        Assert.Single(logs.Errors);
        Assert.Contains(logs.Infos, l => l.Contains("saved again"));
    }

    [TinyDiskFact]
    public void A_file_that_can_be_neither_read_nor_moved_aside_is_never_written_over()
    {
        using var disk = new TinyDisk(64);
        var path = Path.Combine(disk.Folder, "preferences.json");
        // Cut off in the middle, so it cannot be parsed. It has to be written before the disk
        // turns read-only.
        File.WriteAllText(path, "{\"ints\": {\"music\": 1, ");
        disk.MakeReadOnly();

        var p = Open(disk.Folder);
        Assert.Equal(0, p.GetInt("music"));
        Assert.Contains("nor moved aside", Assert.Single(logs.Warnings));
        p.SetInt("music", 0);
        p.SetInt("soundFX", 1);
        Assert.Single(logs.Errors);
        // The value is kept in memory although neither save was allowed to touch the file.
        Assert.Equal(1, p.GetInt("soundFX"));
        Assert.Equal("{\"ints\": {\"music\": 1, ", File.ReadAllText(path));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_reads_as_any_other()
    {
        // The encoder puts three marker bytes before the brace, which the reader has to pass over
        // without a warning.
        File.WriteAllText(PrefsPath, "{\"ints\": {\"music\": 1}}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        Assert.Equal(1, Open().GetInt("music"));
        Assert.Empty(logs.Entries);
    }
}
