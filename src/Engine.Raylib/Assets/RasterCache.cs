using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Engine.Raylib.Rendering;
using SkiaSharp;

namespace Engine.Raylib.Assets;

/// <summary>
/// A folder of PNGs holding rasterised SVGs. An entry is used only when it was made from the
/// same SVG bytes at the same scale (both are hashed into its file name); otherwise the SVG is
/// rasterised again and the PNG rewritten. Writes go to a temporary file that is then renamed,
/// so a crash or a second process never leaves half a PNG behind. Safe to call from many
/// threads at once. Each SVG keeps one entry: rasterising it at a new scale (the window was
/// resized) or after an edit replaces the old PNG instead of piling up stale ones.
/// <para>The folder is outside input too (a broken disk, a copied file): each PNG carries, in a
/// private chunk before its end, the key it was made for and a hash of its bytes, and its header
/// must give the size the SVG states before anything is decoded. An entry that fails any check
/// is rasterised again. A folder that cannot be written (a full disk) is said once per cache;
/// the pictures are still drawn, the old entries stay as they were and no temporary file is left.</para>
/// <para>A cache may stand on a <see cref="Prebuilt"/> one: a folder made with the game's build
/// (<see cref="ArtLibrary.Bake"/>) that moves with the art, so its entries are named by the path
/// below the art folder instead of the full path. It is only read: an entry missing here is looked
/// for there, under the same content key and with the same checks, before the SVG is rasterised.</para>
/// </summary>
public sealed class RasterCache
{
    readonly string _folder;
    readonly Action<string>? _logError;
    readonly string? _namesBelow;
    int _writeFailures;

    /// <param name="prebuilt">Read when this cache has no entry for a picture (see the remarks).</param>
    /// <param name="namesBelow">Names entries by the path below this folder: a cache that moves with the art.</param>
    public RasterCache(string cacheFolder, Action<string>? logError = null, RasterCache? prebuilt = null, string? namesBelow = null)
    {
        _folder = Path.GetFullPath(cacheFolder);
        _logError = logError;
        Prebuilt = prebuilt;
        _namesBelow = namesBelow == null ? null : Path.GetFullPath(namesBelow);
    }

    public string Folder => _folder;

    /// <summary>The read-only cache made with the build that this one stands on, if any.</summary>
    public RasterCache? Prebuilt { get; }

    /// <summary>A prebuilt cache in <paramref name="folder"/> for the SVGs below <paramref name="artRoot"/>.</summary>
    public static RasterCache ForArt(string folder, string artRoot, Action<string>? logError = null) =>
        new(folder, logError, namesBelow: artRoot);

    static readonly SKPngEncoderOptions FastPng = new(SKPngEncoderFilterFlags.Sub, 1);

    /// <summary>Cached or freshly rasterised straight-alpha RGBA; null when the SVG is missing or broken.</summary>
    public RasterImage? Get(string svgPath, float scale) => Get(svgPath, scale, out _);

    /// <summary>As <see cref="Get(string, float)"/>, with the content key of the SVG bytes the
    /// picture was made from (null when it could not be read). <paramref name="knownSize"/> is the
    /// raster size already known for these bytes (a warm start's manifest): the SVG is then not
    /// parsed for it.</summary>
    public RasterImage? Get(string svgPath, float scale, out string? contentKey, (int Width, int Height)? knownSize = null)
    {
        using var pixels = GetPixels(svgPath, scale, out contentKey, knownSize);
        return pixels == null ? null : new RasterImage(pixels.Width, pixels.Height, pixels.Pixels.ToArray());
    }

    /// <summary>Like <see cref="Get(string, float)"/>, in native memory the caller disposes: read
    /// from the cache or rasterised afresh, the picture never passes through a managed array.</summary>
    public PixelBuffer? GetPixels(string svgPath, float scale, (int Width, int Height)? knownSize = null) =>
        GetPixels(svgPath, scale, out _, knownSize);

    /// <summary>As <see cref="GetPixels(string, float, ValueTuple{int, int}?)"/>, with the content key.</summary>
    public PixelBuffer? GetPixels(string svgPath, float scale, out string? contentKey, (int Width, int Height)? knownSize = null)
    {
        Interlocked.Increment(ref _reads);
        contentKey = null;
        if (SvgRasterizer.ReadFile(svgPath, _logError) is not { } svgBytes)
            return null;

        string key = ContentKey(svgBytes, scale);
        contentKey = key;
        // An SVG from outside the folder a prebuilt cache is named by is drawn but not kept.
        if (EntryPrefix(svgPath) is not { } prefix)
            return SvgRasterizer.RasterizePixels(svgBytes, svgPath, scale, _logError);
        string entry = Path.Combine(_folder, prefix + key + ".png");

        foreach (var found in new[] { entry, Prebuilt?.EntryPath(svgPath, key) })
        {
            if (found == null || !File.Exists(found))
                continue;
            var cached = TryRead(found, key, knownSize ?? SvgRasterizer.RasterSize(svgBytes, scale), out string problem);
            if (cached is not null)
                return cached;
            _logError?.Invoke($"raster cache: '{found}' {problem}, rasterising '{svgPath}' again");
        }

        var image = SvgRasterizer.RasterizePixels(svgBytes, svgPath, scale, _logError);
        if (image is null)
            return null;
        TryWrite(entry, prefix, key, image);
        return image;
    }

    /// <summary>Whether the SVG's current bytes at this scale have <paramref name="contentKey"/> and
    /// their entry is in the folder or the prebuilt one (its pixels are checked when it is read).</summary>
    public bool IsCurrent(string svgPath, float scale, string contentKey)
    {
        try
        {
            var key = ContentKey(File.ReadAllBytes(svgPath), scale);
            return key == contentKey && (Has(svgPath, key) || Prebuilt?.Has(svgPath, key) == true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    int _reads;

    /// <summary>Pictures asked for so far (each read from the folder or rasterised).</summary>
    public int Reads => Volatile.Read(ref _reads);

    /// <summary>How many entries could not be written (only the first is logged).</summary>
    public int WriteFailures => Volatile.Read(ref _writeFailures);

    bool Has(string svgPath, string key) => EntryPath(svgPath, key) is { } entry && File.Exists(entry);

    /// <summary>Where the entry of these SVG bytes would be (null for an SVG outside the folder a
    /// prebuilt cache names its entries by).</summary>
    internal string? EntryPath(string svgPath, string key) =>
        EntryPrefix(svgPath) is { } prefix ? Path.Combine(_folder, prefix + key + ".png") : null;

    // One name per source file (readable stem + hash of the full path, or of the path below the
    // art folder for a prebuilt cache), so entries of two files called "fruit.svg" in different
    // folders never collide and stale entries of the same file can be found and removed.
    string? EntryPrefix(string svgPath)
    {
        string full = Path.GetFullPath(svgPath);
        string identity = full;
        if (_namesBelow != null)
        {
            identity = Path.GetRelativePath(_namesBelow, full).Replace('\\', '/');
            if (identity == "." || identity.StartsWith("../", StringComparison.Ordinal) || Path.IsPathRooted(identity))
                return null;
        }
        string stem = Path.GetFileNameWithoutExtension(full);
        var sb = new StringBuilder(stem.Length);
        foreach (char c in stem)
            sb.Append(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' ? c : '_');
        byte[] pathHash = SHA256.HashData(Encoding.UTF8.GetBytes(identity));
        return $"{sb}.{Convert.ToHexStringLower(pathHash, 0, 6)}.";
    }

    static ReadOnlySpan<byte> EntryFormat => "sealed png 2"u8;

    static string ContentKey(byte[] svgBytes, float scale)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // The entry format is part of the key: entries of an older format are never opened (they
        // would all fail the checks, one error each) and are removed as their pictures are rewritten.
        hash.AppendData(EntryFormat);
        hash.AppendData(svgBytes);
        hash.AppendData(BitConverter.GetBytes(BitConverter.SingleToInt32Bits(scale)));
        return Convert.ToHexStringLower(hash.GetHashAndReset(), 0, 12);
    }

    // The entry's own chunk: ancillary, private, safe to copy. It holds the content key and
    // SHA-256(key + every byte of the PNG before the chunk).
    static readonly byte[] KeyChunkType = "nvKy"u8.ToArray();
    const int KeyChunkData = 24 + 32;
    const int KeyChunkLength = 12 + KeyChunkData;
    const int EndChunkLength = 12;
    static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    static byte[] Seal(string key, ReadOnlySpan<byte> head)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.ASCII.GetBytes(key));
        hash.AppendData(head);
        return hash.GetHashAndReset();
    }

    /// <summary>The entry's pixels, or null with what was wrong. Checks run from cheapest to
    /// dearest, and nothing is allocated for pixels before the header's size is known to be
    /// the one expected.</summary>
    static PixelBuffer? TryRead(string pngPath, string key, (int Width, int Height)? expected, out string problem)
    {
        try
        {
            long maxPixels = expected is { } e ? (long)e.Width * e.Height : SvgRasterizer.MaxPixels;
            // Stored deflate blocks and row filters can make a PNG a little larger than its pixels.
            long maxLength = maxPixels * 4 * 102 / 100 + 64 * 1024;
            // Copied by Skia into its own memory (not mapped: a file cut short under a mapping would
            // kill the process): the compressed bytes never become a managed array either.
            SKData? read;
            using (var file = new FileStream(pngPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan))
            {
                long length = file.Length;
                if (length > maxLength) { problem = $"is {length} bytes, too large for its picture"; return null; }
                read = SKData.Create(file, length);
                if (read is not null && read.Size != length) { read.Dispose(); read = null; }
            }
            using var skData = read;
            if (skData is null) { problem = "cannot be read whole"; return null; }
            ReadOnlySpan<byte> bytes = skData.AsSpan();

            if (bytes.Length < PngSignature.Length + 25 + KeyChunkLength + EndChunkLength
                || !bytes[..8].SequenceEqual(PngSignature)
                || !bytes.Slice(12, 4).SequenceEqual("IHDR"u8))
            {
                problem = "is not a PNG";
                return null;
            }
            int width = BinaryPrimitives.ReadInt32BigEndian(bytes.Slice(16, 4));
            int height = BinaryPrimitives.ReadInt32BigEndian(bytes.Slice(20, 4));
            bool sizeOk = expected is { } want ? (width, height) == want : width > 0 && height > 0 && (long)width * height <= maxPixels;
            if (!sizeOk)
            {
                problem = $"claims {width}x{height} pixels" + (expected is { } x ? $", not {x.Width}x{x.Height}" : "");
                return null;
            }

            int chunk = bytes.Length - EndChunkLength - KeyChunkLength;
            var data = bytes.Slice(chunk + 8, KeyChunkData);
            if (BinaryPrimitives.ReadInt32BigEndian(bytes.Slice(chunk, 4)) != KeyChunkData
                || !bytes.Slice(chunk + 4, 4).SequenceEqual(KeyChunkType)
                || !data[..24].SequenceEqual(Encoding.ASCII.GetBytes(key))
                || !CryptographicOperations.FixedTimeEquals(data[24..], Seal(key, bytes[..chunk])))
            {
                problem = "does not hold the picture it is named for";
                return null;
            }

            using var codec = SKCodec.Create(skData);
            if (codec is null || codec.Info.Width != width || codec.Info.Height != height)
            {
                problem = "cannot be decoded";
                return null;
            }
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var pixels = PixelBuffer.Native(width, height);
            SKCodecResult result;
            unsafe
            {
                fixed (byte* p = pixels.Pixels) result = codec.GetPixels(info, (nint)p);
            }
            if (result != SKCodecResult.Success)
            {
                pixels.Dispose();
                problem = $"cannot be decoded ({result})";
                return null;
            }
            problem = "";
            return pixels;
        }
        catch (Exception e)
        {
            // Whatever the disk or the decoder throws, the picture is rasterised again.
            problem = $"is unreadable ({e.GetType().Name}: {e.Message})";
            return null;
        }
    }

    void TryWrite(string entry, string prefix, string key, PixelBuffer image)
    {
        string tmp = entry + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            SKData? data;
            using (var pixels = new SKPixmap())
            {
                unsafe
                {
                    fixed (byte* p = image.Pixels)
                    {
                        pixels.Reset(info, (nint)p, image.Width * 4);
                        // Fast deflate with the Sub filter: several times quicker to write than
                        // the default level, barely larger, and as quick to read back.
                        data = pixels.Encode(FastPng);
                    }
                }
            }
            if (data is null)
            {
                _logError?.Invoke($"raster cache: cannot encode '{entry}'");
                return;
            }
            // The encoded bytes are written from Skia's own buffer, never copied into a managed one.
            using (data)
            using (var file = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                var png = data.AsSpan();
                int body = png.Length - EndChunkLength;
                file.Write(png[..body]);
                Span<byte> chunk = stackalloc byte[KeyChunkLength];
                BinaryPrimitives.WriteInt32BigEndian(chunk, KeyChunkData);
                KeyChunkType.CopyTo(chunk[4..]);
                Encoding.ASCII.GetBytes(key, chunk[8..]);
                Seal(key, png[..body]).CopyTo(chunk[32..]);
                BinaryPrimitives.WriteUInt32BigEndian(chunk[(8 + KeyChunkData)..], Crc32(chunk[4..(8 + KeyChunkData)]));
                file.Write(chunk);
                file.Write(png[body..]);
            }
            File.Move(tmp, entry, overwrite: true);
            RemoveStale(prefix, entry);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception) { /* best effort */ }
            // A full or read-only disk fails every write of the run the same way: say it once.
            if (Interlocked.Increment(ref _writeFailures) == 1)
                _logError?.Invoke($"raster cache: cannot write to '{_folder}' ({e.Message}); the pictures are drawn but not kept for the next start");
        }
    }

    static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>The chunk checksum PNG readers verify (CRC-32 of the chunk's type and data).</summary>
    static uint Crc32(ReadOnlySpan<byte> typeAndData)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in typeAndData) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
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
