using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Raylib.Assets;
using Engine.Raylib.Codecs;

namespace Nuvo.Common;

/// <summary>
/// Downloads of text, pictures and videos, and files in the app's data folder (short paths are
/// names inside that folder). Downloads run as routines of the host component given: they report
/// progress every frame until done, end silently (and stop their transfer) when the host's object
/// goes, and answer their completion once on the main thread. Only a complete, usable answer is a
/// success. Failures are logged as warnings ("Error: " and the reason): a missing network is
/// something the game lives with. Every file operation stays inside the data folder: a short path
/// that is rooted or climbs out with ".." is refused with one error line.
/// </summary>
public static class FileLib
{
    /// <summary>A JSON or text answer.</summary>
    public static readonly WebLimits TextLimits = new(10, 256 * WebLimits.KiB, StallSeconds: 15, PlainHttpAnywhere: true);
    /// <summary>An app icon: at most 1 MiB and 2048x2048 pixels.</summary>
    public static readonly WebLimits IconLimits = new(20, 1 * WebLimits.MiB, StallSeconds: 15) { MaxPixels = 2048 * 2048 };
    /// <summary>A banner picture (the default for pictures): at most 4 MiB and 4096x4096 pixels.</summary>
    public static readonly WebLimits BannerLimits = new(20, 4 * WebLimits.MiB, StallSeconds: 15) { MaxPixels = 4096 * 4096 };
    /// <summary>A short video: an MP4 of at most 1080p and a minute.</summary>
    public static readonly WebLimits VideoLimits = new(120, 50 * WebLimits.MiB, StallSeconds: 15) { CheckFile = Mp4Header.HouseAdRefusal };

    // The encoded picture behind each texture this class made, so it can be written back as PNG.
    static readonly ConditionalWeakTable<Texture, byte[]> sources = new();

    static World W => World.Current;

    /// <summary>GET of a text; success only for a complete 2xx answer within the limits (plain
    /// http allowed by default: a setting's address, not server data).</summary>
    public static Routine? DownloadText(Component host, string url, Action<bool, string?>? onComplete, Action<float>? onProgress = null, WebLimits? limits = null, bool logFailure = true)
    {
        if (!Alive(host)) return null;
        var request = WebRequest.Start(host, "GET", url, limits ?? TextLimits);
        return host.StartRoutine(Run(request, onProgress, r =>
        {
            if (r.Result != WebResult.Success) { Fail(r, logFailure); onComplete?.Invoke(false, null); return; }
            onComplete?.Invoke(true, r.Text);
        }));
    }

    /// <summary>GET of a PNG or JPEG, decoded on the worker; on success a sprite over the whole
    /// texture with its pivot at the lower-left corner. A picture that does not decode is a failure.
    /// Only https, or http to this machine.</summary>
    public static Routine? DownloadTexture(Component host, string imageURL, Action<bool, Sprite?>? onComplete, Action<float>? onProgress = null, WebLimits? limits = null, Action<int>? onStatus = null)
    {
        if (!Alive(host)) return null;
        var bounds = limits ?? BannerLimits;
        var request = WebRequest.Start(host, "GET", imageURL, bounds, process: bytes => ImageCodec.Decode(bytes, maxPixels: bounds.MaxPixels) is { } image ? (image, bytes) : null);
        return host.StartRoutine(Run(request, onProgress, r =>
        {
            onStatus?.Invoke(r.ResponseCode);
            if (r.Result != WebResult.Success) { Fail(r, true); onComplete?.Invoke(false, null); return; }
            if (onComplete == null) return;
            var (image, bytes) = ((RasterImage, byte[]))r.Processed!;
            onComplete(true, MakeSprite(image, bytes, Path.GetFileName(r.Url.AbsolutePath)));
        }));
    }

    /// <summary>GET of a video streamed into the file of <paramref name="shortPath"/> (replacing
    /// one there only once the whole answer has arrived and passed the limits' file check: by
    /// default an MP4 of at most 1080p and 60 s); reports the file's full path. Only https, or
    /// http to this machine.</summary>
    public static Routine? DownloadAndSaveVideo(Component host, string videoURL, string shortPath, Action<bool, string?>? onComplete, Action<float>? onProgress = null, WebLimits? limits = null, Action<int>? onStatus = null)
    {
        if (!Alive(host)) return null;
        if (Inside(shortPath) is not { } full)
        {
            onComplete?.Invoke(false, null);
            return null;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var request = WebRequest.Start(host, "GET", videoURL, limits ?? VideoLimits, toFile: full);
        return host.StartRoutine(Run(request, onProgress, r =>
        {
            onStatus?.Invoke(r.ResponseCode);
            if (r.Result != WebResult.Success) { Fail(r, true); onComplete?.Invoke(false, null); return; }
            onComplete?.Invoke(true, ConvertShortPathToFullPath(shortPath));
        }));
    }

    // A routine cannot run on a gone or inactive host: such a download does nothing, as one whose host goes later.
    static bool Alive(Component host) => host != null && host.IsAlive && host.SceneObject.ActiveInHierarchy;

    static IEnumerator Run(WebRequest request, Action<float>? onProgress, Action<WebRequest> onDone)
    {
        while (!request.IsDone)
        {
            onProgress?.Invoke(request.Progress);
            yield return null;
        }
        onDone(request);
    }

    static void Fail(WebRequest r, bool log)
    {
        if (log) W.Log.Warning("Error: " + r.Error);
    }

    /// <summary>The data folder, "/" and the short path, as written (a leading "/" doubles the separator).</summary>
    public static string ConvertShortPathToFullPath(string shortPath) => W.DataFolder + "/" + shortPath;

    /// <summary>The full path of a short path that stays inside the data folder, or null after
    /// one error line (rooted, "..", empty, or resolving outside the folder).</summary>
    public static string? Inside(string? shortPath)
    {
        if (string.IsNullOrEmpty(shortPath) || shortPath.Contains('\0') || Path.IsPathRooted(shortPath)
            || shortPath.Split('/', '\\').Any(static part => part == ".."))
        {
            W.Log.Error("Refused a file name outside the data folder: " + Printable(shortPath));
            return null;
        }
        var root = Path.GetFullPath(W.DataFolder);
        var full = Path.GetFullPath(Path.Combine(root, shortPath));
        if (!full.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            W.Log.Error("Refused a file name outside the data folder: " + Printable(shortPath));
            return null;
        }
        return full;
    }

    static string Printable(string? s) => s == null ? "(none)" : new string(s.Take(120).Select(static c => char.IsControl(c) ? '?' : c).ToArray());

    /// <summary>Writes the bytes to the short path, replacing any file there (a temporary file is
    /// moved over it, so a crash leaves the old file or the new one). False after a logged failure.</summary>
    public static bool SaveFileOnDisk(string shortPath, byte[] bytes)
    {
        if (Inside(shortPath) is not { } full) return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var temp = full + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            W.Log.Error($"Cannot write {shortPath}: {e.Message}");
            return false;
        }
    }

    /// <summary>The file's bytes, or null when it does not exist (or cannot be read: one error line).</summary>
    public static byte[]? LoadFileOnDisk(string shortPath)
    {
        if (Inside(shortPath) is not { } full || !File.Exists(full)) return null;
        try { return File.ReadAllBytes(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            W.Log.Error($"Cannot read {shortPath}: {e.Message}");
            return null;
        }
    }

    public static bool CheckFileOnDisk(string shortPath) => Inside(shortPath) is { } full && File.Exists(full);

    /// <summary>Copies a file; the destination must not exist yet (false and one error line otherwise).</summary>
    public static bool CopyFile(string sourceShortPath, string desShortPath)
    {
        if (Inside(sourceShortPath) is not { } from || Inside(desShortPath) is not { } to) return false;
        try
        {
            File.Copy(from, to, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            W.Log.Error($"Cannot copy {sourceShortPath} to {desShortPath}: {e.Message}");
            return false;
        }
    }

    /// <summary>Deletes the file; a missing file is not an error.</summary>
    public static void DeleteFile(string shortPath)
    {
        if (Inside(shortPath) is not { } full) return;
        try { File.Delete(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            W.Log.Error($"Cannot delete {shortPath}: {e.Message}");
        }
    }

    /// <summary>The encoded picture (PNG or JPEG) a sprite made here was decoded from, or null.
    /// Any thread.</summary>
    public static byte[]? EncodedSource(Sprite? sprite) =>
        sprite?.Texture is { } texture && sources.TryGetValue(texture, out var encoded) ? encoded : null;

    /// <summary>The picture as PNG: PNG bytes as they are, anything else decoded and encoded
    /// again; null when it does not decode. Any thread (it writes no log).</summary>
    public static byte[]? AsPng(byte[] encoded)
    {
        if (encoded.Length > 8 && encoded[0] == 0x89 && encoded[1] == (byte)'P' && encoded[2] == (byte)'N' && encoded[3] == (byte)'G') return encoded;
        return ImageCodec.Decode(encoded) is { } image ? ImageCodec.EncodePng(image.Width, image.Height, image.Rgba) : null;
    }

    /// <summary>The sprite's whole picture as PNG, or null (one error line) for a sprite that was
    /// not made from bytes here (the artwork lives on the graphics card only).</summary>
    public static byte[]? ConvertSpriteToBytes(Sprite? sp2)
    {
        if (sp2?.Texture is not { } texture || !sources.TryGetValue(texture, out var encoded) || ImageCodec.Decode(encoded) is not { } image)
        {
            W.Log.Error("Cannot encode the sprite as PNG: " + (sp2?.Name ?? "(none)"));
            return null;
        }
        return ImageCodec.EncodePng(image.Width, image.Height, image.Rgba);
    }

    /// <summary>A texture decoded from PNG or JPEG bytes and a sprite over all of it with its
    /// pivot at (0, 0); null (one warning from the decoder) when the bytes are not a picture.</summary>
    public static Sprite? ConvertBytesToSprite(byte[]? bytes)
    {
        if (bytes == null || ImageCodec.Decode(bytes, m => W.Log.Warning(m)) is not { } image) return null;
        return MakeSprite(image, bytes, "picture");
    }

    static Sprite MakeSprite(RasterImage image, byte[] encoded, string name)
    {
        var texture = W.Graphics.CreateTexture(name, image.Width, image.Height, image.Rgba);
        sources.AddOrUpdate(texture, encoded);
        return Sprite.FromTexture(texture, Vector2.Zero);
    }
}
