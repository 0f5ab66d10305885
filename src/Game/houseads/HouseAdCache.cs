using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;

namespace Nuvo.Ads;

/// <summary>
/// The house-ad files kept in the data folder: the default ad (icon, banner, video, and its title
/// and link in the preferences) and the videos of the listed ads. The default ad is replaced so
/// that a crash at any moment leaves the old one or the new one, never parts of both:
/// <list type="number">
/// <item>the three new files are written beside the old ones under temporary names, flushed to
/// the disk and checked (read back, the video's length and header);</item>
/// <item>one preference, written atomically, records the new title and link: from here on the
/// replacement counts as done;</item>
/// <item>the temporary files are renamed over the old ones, then the title and the link are
/// written and the record is removed.</item>
/// </list>
/// At start <see cref="Recover"/> finishes a replacement that had reached step 2 and throws away
/// the temporary files of one that had not. File work here is blocking: callers run it off the
/// frame. Nothing here reads the world, so it can run on any thread.
/// </summary>
public sealed partial class HouseAdCache
{
    /// <summary>The most the house-ad files may take on the disk together.</summary>
    public const long MaxBytes = 200L * 1024 * 1024;
    /// <summary>The replacement under way (title and link of the new ad).</summary>
    public const string PendingKey = "default_pending_zelk";
    const string Staged = ".staged";
    static readonly string[] DefaultFiles = { ConstValue.DefaultIconPath, ConstValue.DefaultBannerPath, ConstValue.DefaultVideoClipPath };

    readonly string folder;
    readonly Preferences prefs;

    public HouseAdCache(string folder, Preferences prefs)
    {
        this.folder = folder;
        this.prefs = prefs;
    }

    public string PathOf(string shortName) => Path.Combine(folder, shortName);

    sealed record Pending(string title, string url);

    /// <summary>
    /// Start of a run: finishes or drops an interrupted replacement of the default ad, removes
    /// the temporary files that killed downloads and replacements left, and the listed ads' videos
    /// from position <paramref name="keepVideos"/> on. Returns what it did, for the log.
    /// </summary>
    public List<string> Recover(int keepVideos)
    {
        var notes = new List<string>();
        if (ReadPending() is { } pending)
        {
            Commit(pending);
            notes.Add("Finished an interrupted update of the default ad: " + pending.title);
        }
        else if (prefs.HasKey(PendingKey))
        {
            prefs.DeleteKey(PendingKey);
        }
        foreach (var file in Files())
        {
            var name = Path.GetFileName(file);
            bool leftover = name.EndsWith(Staged, StringComparison.Ordinal) || name.EndsWith(".part", StringComparison.Ordinal);
            bool beyond = VideoOrder(name) is { } order && order >= keepVideos;
            if (!leftover && !beyond) continue;
            if (TryDelete(file)) notes.Add("Removed " + name);
        }
        return notes;
    }

    /// <summary>Removes the listed ads' videos from position <paramref name="count"/> on.</summary>
    public void RemoveVideosFrom(int count)
    {
        foreach (var file in Files())
            if (VideoOrder(Path.GetFileName(file)) is { } order && order >= count) TryDelete(file);
    }

    /// <summary>Bytes the house-ad files take now, temporary ones included.</summary>
    public long TotalBytes() => Files().Sum(static f => { try { return new FileInfo(f).Length; } catch (IOException) { return 0L; } });

    /// <summary>
    /// Makes the given ad the default one (blocking; any thread). Null when done, otherwise why
    /// not; the old default ad is then left as it was.
    /// </summary>
    public string? Replace(byte[] iconPng, byte[] bannerPng, string videoSource, string title, string url, Func<string, string?>? checkVideo = null)
    {
        try
        {
            long videoBytes = new FileInfo(videoSource).Length;
            // The new files stand beside the old ones until the renames.
            if (TotalBytes() + iconPng.Length + bannerPng.Length + videoBytes > MaxBytes)
                return "the house-ad files would take more than " + (MaxBytes >> 20) + " MiB";
            WriteStaged(ConstValue.DefaultIconPath, iconPng);
            WriteStaged(ConstValue.DefaultBannerPath, bannerPng);
            CopyStaged(videoSource, ConstValue.DefaultVideoClipPath);
            if (!SameBytes(ConstValue.DefaultIconPath, iconPng) || !IsPng(iconPng)) return Drop("the icon did not read back as the PNG written");
            if (!SameBytes(ConstValue.DefaultBannerPath, bannerPng) || !IsPng(bannerPng)) return Drop("the banner did not read back as the PNG written");
            var stagedVideo = PathOf(ConstValue.DefaultVideoClipPath + Staged);
            if (new FileInfo(stagedVideo).Length != videoBytes) return Drop("the video copy is incomplete");
            if (checkVideo?.Invoke(stagedVideo) is { } refusal) return Drop("the video copy was refused: " + refusal);
            prefs.SetString(PendingKey, new System.Text.Json.Nodes.JsonObject { ["title"] = title, ["url"] = url }.ToJsonString());
            Commit(new Pending(title, url));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Drop(e.Message);
        }
    }

    void Commit(Pending p)
    {
        foreach (var name in DefaultFiles)
        {
            var staged = PathOf(name + Staged);
            if (File.Exists(staged)) File.Move(staged, PathOf(name), overwrite: true);
        }
        prefs.SetString(ConstValue.DefaultTitleKey, p.title);
        prefs.SetString(ConstValue.DefaultUrlGameKey, p.url);
        prefs.DeleteKey(PendingKey);
    }

    Pending? ReadPending()
    {
        var text = prefs.GetString(PendingKey, "");
        if (text.Length == 0) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("title", out var t) && t.ValueKind == JsonValueKind.String
                && root.TryGetProperty("url", out var u) && u.ValueKind == JsonValueKind.String)
                return new Pending(t.GetString()!, u.GetString()!);
            return null;
        }
        catch (JsonException) { return null; }
    }

    string Drop(string why)
    {
        foreach (var name in DefaultFiles) TryDelete(PathOf(name + Staged));
        return why;
    }

    void WriteStaged(string name, byte[] bytes)
    {
        Directory.CreateDirectory(folder);
        using var fs = new FileStream(PathOf(name + Staged), FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    void CopyStaged(string source, string name)
    {
        using var from = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        using var to = new FileStream(PathOf(name + Staged), FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        from.CopyTo(to);
        to.Flush(flushToDisk: true);
    }

    bool SameBytes(string name, byte[] expected) => File.ReadAllBytes(PathOf(name + Staged)).AsSpan().SequenceEqual(expected);

    static bool IsPng(byte[] b) => b.Length > 8 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G';

    static bool TryDelete(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    IEnumerable<string> Files()
    {
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        return Directory.EnumerateFiles(folder).Where(static f => IsCacheFile(Path.GetFileName(f))).ToArray();
    }

    static bool IsCacheFile(string name) => CacheName().IsMatch(name);

    /// <summary>The position in the list of a listed ad's video file, or null for other files.</summary>
    static int? VideoOrder(string name)
    {
        var m = VideoName().Match(name);
        return m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    [GeneratedRegex(@"^(default_icon\.png|default_banner\.png|default_video\.mp4|temp_video_\d+\.mp4)(\.staged|\.part)?$")]
    private static partial Regex CacheName();

    [GeneratedRegex(@"^temp_video_(\d{1,9})\.mp4$")]
    private static partial Regex VideoName();
}
