using System.Security.Cryptography;
using System.Text;
using SkiaSharp;

namespace Engine.Raylib.Assets;

/// <summary>
/// A folder of PNGs holding rasterised SVGs. An entry is used only when it was made from the
/// same SVG bytes at the same scale (both are hashed into its file name); otherwise the SVG is
/// rasterised again and the PNG rewritten. Writes go to a temporary file that is then renamed,
/// so a crash or a second process never leaves half a PNG behind. Safe to call from many
/// threads at once. Each SVG keeps one entry: rasterising it at a new scale (the window was
/// resized) or after an edit replaces the old PNG instead of piling up stale ones.
/// </summary>
public sealed class RasterCache
{
    readonly string _folder;
    readonly Action<string>? _logError;

    public RasterCache(string cacheFolder, Action<string>? logError = null)
    {
        _folder = Path.GetFullPath(cacheFolder);
        _logError = logError;
    }

    public string Folder => _folder;

    static readonly SKPngEncoderOptions FastPng = new(SKPngEncoderFilterFlags.Sub, 1);

    /// <summary>Cached or freshly rasterised straight-alpha RGBA; null when the SVG is missing or broken.</summary>
    public RasterImage? Get(string svgPath, float scale)
    {
        byte[] svgBytes;
        try
        {
            svgBytes = File.ReadAllBytes(svgPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _logError?.Invoke($"svg: cannot read '{svgPath}': {e.Message}");
            return null;
        }

        string prefix = EntryPrefix(svgPath);
        string entry = Path.Combine(_folder, prefix + ContentKey(svgBytes, scale) + ".png");

        if (File.Exists(entry))
        {
            var cached = TryDecode(entry);
            if (cached is not null)
                return cached;
            _logError?.Invoke($"raster cache: '{entry}' is unreadable, rasterising '{svgPath}' again");
        }

        var image = SvgRasterizer.RasterizeBytes(svgBytes, svgPath, scale, _logError);
        if (image is not null)
            TryWrite(entry, prefix, image);
        return image;
    }

    // One name per source file (readable stem + hash of the full path), so entries of two
    // files called "fruit.svg" in different folders never collide and stale entries of the
    // same file can be found and removed.
    static string EntryPrefix(string svgPath)
    {
        string full = Path.GetFullPath(svgPath);
        string stem = Path.GetFileNameWithoutExtension(full);
        var sb = new StringBuilder(stem.Length);
        foreach (char c in stem)
            sb.Append(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' ? c : '_');
        byte[] pathHash = SHA256.HashData(Encoding.UTF8.GetBytes(full));
        return $"{sb}.{Convert.ToHexStringLower(pathHash, 0, 6)}.";
    }

    static string ContentKey(byte[] svgBytes, float scale)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(svgBytes);
        hash.AppendData(BitConverter.GetBytes(BitConverter.SingleToInt32Bits(scale)));
        return Convert.ToHexStringLower(hash.GetHashAndReset(), 0, 12);
    }

    static RasterImage? TryDecode(string pngPath)
    {
        try
        {
            using var codec = SKCodec.Create(pngPath);
            if (codec is null)
                return null;
            var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var rgba = new byte[info.BytesSize];
            unsafe
            {
                fixed (byte* p = rgba)
                {
                    var result = codec.GetPixels(info, (nint)p);
                    if (result != SKCodecResult.Success)
                        return null;
                }
            }
            return new RasterImage(info.Width, info.Height, rgba);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    void TryWrite(string entry, string prefix, RasterImage image)
    {
        string tmp = entry + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using (var pixels = new SKPixmap())
            {
                unsafe
                {
                    fixed (byte* p = image.Rgba)
                    {
                        pixels.Reset(info, (nint)p, image.Width * 4);
                        // Fast deflate with the Sub filter: several times quicker to write than
                        // the default level, barely larger, and as quick to read back.
                        using var data = pixels.Encode(FastPng);
                        if (data is null)
                        {
                            _logError?.Invoke($"raster cache: cannot encode '{entry}'");
                            return;
                        }
                        using var file = File.Create(tmp);
                        data.SaveTo(file);
                    }
                }
            }
            File.Move(tmp, entry, overwrite: true);
            RemoveStale(prefix, entry);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _logError?.Invoke($"raster cache: cannot write '{entry}': {e.Message}");
            try { File.Delete(tmp); } catch (Exception) { /* best effort */ }
        }
    }

    void RemoveStale(string prefix, string keep)
    {
        foreach (string old in Directory.EnumerateFiles(_folder, prefix + "*.png"))
        {
            if (old == keep)
                continue;
            try { File.Delete(old); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* another thread may use it */ }
        }
    }
}
