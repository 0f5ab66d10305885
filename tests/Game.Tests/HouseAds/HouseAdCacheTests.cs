/*
 * Runs HouseAdCache against real files in a temporary folder and checks that icon, banner, video,
 * title and link belong to one ad. Replace and Recover do the work under test; Consistent then
 * compares the files and preferences with what CacheCrashProtocol produces for the ad letter in
 * the stored title. One test kills a child process during replacements, while the others lay out
 * leftover files by hand. Preferences are often opened anew on the same file, which stands for a
 * restart of the game.
 */
using Engine;
using Nuvo.Ads;
using Nuvo.TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>The default house ad's files and preferences: replaced so that a crash keeps the old
/// ad or the new one, leftovers removed at start, the size limit kept.</summary>
public sealed class HouseAdCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the Guid gives each test its own
    /// folder and no leftovers reach another.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "nuvo-test-cache-" + Guid.NewGuid().ToString("N"));
    readonly Logger log = new();
    readonly LogRecorder logs = new();

    public HouseAdCacheTests()
    {
        Directory.CreateDirectory(folder);
        log.AddSink(logs.Sink);
    }

    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { } }

    /// <summary>
    /// Each call opens a new Preferences on the same file. A test that must see what reached the
    /// disk calls this again instead of keeping its older object.
    /// </summary>
    Preferences Prefs() => new(Path.Combine(folder, "preferences.json"), log);
    string F(string name) => Path.Combine(folder, name);

    string Source(string ad)
    {
        // The video source is written once per ad letter and reused, so repeated replacements with
        // the same ad start from the same bytes.
        var path = F("source_" + ad + ".bin");
        if (!File.Exists(path)) File.WriteAllBytes(path, CacheCrashProtocol.Video(ad));
        return path;
    }

    /// <summary>
    /// Null means the replacement went through; otherwise the result is the reason it was refused.
    /// The optional check works the same way: a text from it refuses the video copy.
    /// </summary>
    string? Replace(HouseAdCache cache, string ad, Func<string, string?>? check = null) =>
        cache.Replace(CacheCrashProtocol.Picture(ad, "icon"), CacheCrashProtocol.Picture(ad, "banner"), Source(ad), CacheCrashProtocol.Title(ad), CacheCrashProtocol.Url(ad), check);

    /// <summary>The ad the cache holds as a whole, or null when it holds none; fails on a mix.</summary>
    string? Consistent(Preferences prefs)
    {
        // The title decides which ad is expected, and the link and the three files are then held
        // against that ad. A mix of A and B therefore fails on the first part that differs.
        var title = prefs.GetString(ConstValue.DefaultTitleKey, "");
        if (title.Length == 0)
        {
            Assert.False(File.Exists(F(ConstValue.DefaultIconPath)) && prefs.HasKey(ConstValue.DefaultUrlGameKey), "files or link without a title");
            return null;
        }
        // Cuts the fixed prefix off the title, so "Game B" gives "B", the letter from which the
        // expected bytes are made.
        var ad = title["Game ".Length..];
        Assert.Equal(CacheCrashProtocol.Url(ad), prefs.GetString(ConstValue.DefaultUrlGameKey));
        Assert.Equal(CacheCrashProtocol.Picture(ad, "icon"), File.ReadAllBytes(F(ConstValue.DefaultIconPath)));
        Assert.Equal(CacheCrashProtocol.Picture(ad, "banner"), File.ReadAllBytes(F(ConstValue.DefaultBannerPath)));
        Assert.Equal(CacheCrashProtocol.Video(ad), File.ReadAllBytes(F(ConstValue.DefaultVideoClipPath)));
        return ad;
    }

    [Fact]
    public async Task A_kill_at_any_moment_of_a_replacement_leaves_the_old_ad_or_the_new_never_a_mix()
    {
        const int kills = 30;
        var child = Path.Combine(AppContext.BaseDirectory, "HouseAdCacheCrashChild.dll");
        Assert.True(File.Exists(child), $"{child} was not built");
        // The fixed seed repeats the same series of delays, though where a kill lands still
        // depends on how fast the child runs.
        var rnd = new Random(20261224);
        var seen = new HashSet<string>();
        int recovered = 0, midway = 0;
        for (int k = 0; k < kills; k++)
        {
            // The folder is not emptied between rounds, so each later child starts on what the
            // last kill and recovery left. The drawn value is 1 to 79, as the upper bound is
            // exclusive.
            await KilledChild.RunAndKill(child, folder, TimeSpan.FromSeconds(30), rnd.Next(1, 80), k);
            var prefs = Prefs();
            // Must be read before Recover, which clears both the staged files and the pending
            // record that show a replacement was cut short.
            if (Directory.GetFiles(folder, "*.staged").Length > 0 || prefs.HasKey(HouseAdCache.PendingKey)) midway++;
            var notes = new HouseAdCache(folder, prefs).Recover(ZelkAdsManager.MaxAds);
            if (notes.Any(n => n.StartsWith("Finished an interrupted update", StringComparison.Ordinal))) recovered++;
            var ad = Consistent(prefs);
            Assert.NotNull(ad); // the child announced only after a first complete replacement
            seen.Add(ad!);
            Assert.Empty(Directory.GetFiles(folder, "*.staged"));
            Assert.False(prefs.HasKey(HouseAdCache.PendingKey));
        }
        Assert.Empty(logs.Entries);
        // Both ads have to turn up among the survivors; if one ad came out of all rounds, the
        // check for a mix would prove little.
        Assert.Equal(2, seen.Count);
        // The test only shows something if kills land inside replacements, before and after their record.
        Assert.True(midway >= kills / 2, $"only {midway} of {kills} kills landed inside a replacement");
        Assert.True(recovered > 0, "no kill landed between the record and the end of a replacement");
    }

    [Fact]
    public void Recovery_finishes_a_replacement_past_its_record_and_drops_one_before_it()
    {
        var prefs = Prefs();
        var cache = new HouseAdCache(folder, prefs);
        Assert.Null(Replace(cache, "A"));
        Assert.Equal("A", Consistent(prefs));

        // Staged files without the record: a replacement that had not reached its commit.
        File.WriteAllBytes(F(ConstValue.DefaultIconPath + ".staged"), CacheCrashProtocol.Picture("B", "icon"));
        // Ten bytes stand for a video copy cut off halfway. Recovery must drop it, not rename it
        // over ad A's video.
        File.WriteAllBytes(F(ConstValue.DefaultVideoClipPath + ".staged"), new byte[10]);
        cache.Recover(ZelkAdsManager.MaxAds);
        Assert.Equal("A", Consistent(prefs));
        Assert.Empty(Directory.GetFiles(folder, "*.staged"));

        // The record written and one file already renamed: the rest is done at start.
        File.WriteAllBytes(F(ConstValue.DefaultIconPath), CacheCrashProtocol.Picture("B", "icon"));
        File.WriteAllBytes(F(ConstValue.DefaultBannerPath + ".staged"), CacheCrashProtocol.Picture("B", "banner"));
        // A copy, not a move, as Consistent compares with generated bytes and the staged file is
        // used up by the recovery.
        File.Copy(Source("B"), F(ConstValue.DefaultVideoClipPath + ".staged"));
        prefs.SetString(HouseAdCache.PendingKey, """{"title":"Game B","url":"https://games.nuvo.example/B"}""");
        // The fresh Preferences finds the record only if SetString wrote it to the file, as after
        // a real restart.
        var notes = new HouseAdCache(folder, Prefs()).Recover(ZelkAdsManager.MaxAds);
        Assert.Equal(["Finished an interrupted update of the default ad: Game B"], notes);
        Assert.Equal("B", Consistent(Prefs()));
    }

    [Fact]
    public void A_refused_or_oversized_replacement_keeps_the_old_ad_and_leaves_no_temporary_file()
    {
        var prefs = Prefs();
        var cache = new HouseAdCache(folder, prefs);
        Assert.Null(Replace(cache, "A"));
        Assert.Equal("the video copy was refused: not an MP4", Replace(cache, "B", _ => "not an MP4"));
        Assert.Equal("A", Consistent(prefs));
        Assert.Empty(Directory.GetFiles(folder, "*.staged"));

        // Listed videos that fill the cache up to its limit leave no room for the new copy.
        using (var big = File.Create(F("temp_video_3.mp4"))) big.SetLength(HouseAdCache.MaxBytes - cache.TotalBytes() - 1024);
        // The filler leaves 1,024 bytes below the limit, too few for ad B's copies, so the
        // replacement is refused before ad A is touched.
        Assert.Equal("the house-ad files would take more than 200 MiB", Replace(cache, "B"));
        Assert.Equal("A", Consistent(prefs));
        Assert.True(cache.TotalBytes() <= HouseAdCache.MaxBytes);
    }

    [Fact]
    public void At_start_leftovers_and_videos_beyond_the_list_are_removed_and_other_files_stay()
    {
        // Four names must go: the videos numbered 10 and 12, the .part and the .staged file.
        // Number 9 is the last that stays, and temp_video_x.mp4 stays because x is no number.
        var names = new[] { "temp_video_0.mp4", "temp_video_9.mp4", "temp_video_10.mp4", "temp_video_12.mp4", "temp_video_2.mp4.part", "default_video.mp4.staged", "default_icon.png", "notes.txt", "photo.png", "temp_video_x.mp4" };
        foreach (var n in names) File.WriteAllBytes(F(n), new byte[] { 1 });
        var notes = new HouseAdCache(folder, Prefs()).Recover(ZelkAdsManager.MaxAds);
        // The whole listing is compared, so a preferences.json written without need would fail
        // here too.
        Assert.Equal(["default_icon.png", "notes.txt", "photo.png", "temp_video_0.mp4", "temp_video_9.mp4", "temp_video_x.mp4"],
            Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(4, notes.Count);
        // The argument is the first index to remove: from 3 on, video 9 goes and video 0 stays.
        new HouseAdCache(folder, Prefs()).RemoveVideosFrom(3);
        Assert.False(File.Exists(F("temp_video_9.mp4")));
        Assert.True(File.Exists(F("temp_video_0.mp4")));
    }
}
