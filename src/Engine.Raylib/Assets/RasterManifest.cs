using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine.Raylib.Assets;

/// <summary>
/// What a warm start needs to know of each cached picture without decoding it: the SVG's own
/// size, the raster's size and the box the texture keeps of it (the transparent border cut
/// off), for the SVG content key the picture was made from. One text file beside the cached
/// PNGs, rewritten whole (atomically) when pictures were made again. An entry counts only while
/// its key is the one of the SVG's current bytes and its PNG is still in the cache, so a picture
/// older than its SVG is never shown; a broken line is skipped (that picture is decoded as on a
/// cold start) and said once per file.
/// </summary>
public sealed class RasterManifest
{
    public const string FileName = "manifest.txt";
    const string Header = "nuvo art manifest 1";

    /// <summary>One picture: <see cref="Box"/> is x, y, width, height in the raster's pixels (it
    /// may reach past the raster by the cut's border).</summary>
    public sealed record Entry(string Key, Vector2 SvgSize, int RasterWidth, int RasterHeight, (int X, int Y, int W, int H) Box);

    readonly Dictionary<string, Entry> entries;

    RasterManifest(Dictionary<string, Entry> entries) { this.entries = entries; }

    public int Count => entries.Count;

    /// <summary>The entry of a picture (path below the art folder, '/' separated), whatever its key.</summary>
    public Entry? Get(string relativePath) => entries.GetValueOrDefault(relativePath);

    /// <summary>The manifest in <paramref name="cacheFolder"/>; empty when there is none yet, and
    /// empty after one warning when it cannot be read.</summary>
    public static RasterManifest Read(string cacheFolder, Action<string>? warn)
    {
        var map = new Dictionary<string, Entry>(StringComparer.Ordinal);
        string path = Path.Combine(cacheFolder, FileName);
        string[] lines;
        try
        {
            if (!File.Exists(path)) return new RasterManifest(map);
            lines = File.ReadAllLines(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn?.Invoke($"art manifest: '{path}' cannot be read ({e.Message}); the pictures are read from the cache one by one");
            return new RasterManifest(map);
        }
        if (lines.Length == 0 || lines[0] != Header)
        {
            warn?.Invoke($"art manifest: '{path}' is not a manifest of this version; it is made again");
            return new RasterManifest(map);
        }
        int broken = 0;
        for (int i = 1; i < lines.Length; i++)
        {
            if (Parse(lines[i]) is { } p) map[p.Path] = p.Entry;
            else broken++;
        }
        if (broken > 0)
            warn?.Invoke($"art manifest: {broken} broken line(s) in '{path}' skipped; those pictures are read from the cache");
        return new RasterManifest(map);
    }

    static (string Path, Entry Entry)? Parse(string line)
    {
        var f = line.Split('\t');
        if (f.Length != 10 || f[0].Length == 0 || f[1].Length == 0) return null;
        var inv = CultureInfo.InvariantCulture;
        if (!float.TryParse(f[2], NumberStyles.Float, inv, out float sw) || !float.TryParse(f[3], NumberStyles.Float, inv, out float sh)
            || !(sw > 0 && sh > 0 && float.IsFinite(sw) && float.IsFinite(sh)))
            return null;
        var n = new int[6];
        for (int k = 0; k < 6; k++)
            if (!int.TryParse(f[4 + k], NumberStyles.AllowLeadingSign, inv, out n[k])) return null;
        int rw = n[0], rh = n[1], bx = n[2], by = n[3], bw = n[4], bh = n[5];
        // The box lies over the raster, at most the cut's border past its edges.
        const int b = ArtLibrary.CropBorder;
        bool ok = rw > 0 && rh > 0 && (long)rw * rh <= SvgRasterizer.MaxPixels
                  && bw > 0 && bh > 0 && bx >= -b && by >= -b && bx + bw <= rw + b && by + bh <= rh + b;
        return ok ? (f[0], new Entry(f[1], new Vector2(sw, sh), rw, rh, (bx, by, bw, bh))) : null;
    }

    /// <summary>Writes these entries as the folder's manifest (one error line when it cannot).</summary>
    public static void Write(string cacheFolder, IEnumerable<(string RelativePath, Entry Entry)> pictures, Action<string>? logError)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(Header).Append('\n');
        foreach (var (rel, e) in pictures.OrderBy(p => p.RelativePath, StringComparer.Ordinal))
        {
            // A path with a tab or a line break cannot be written in this format: it stays out (decoded each start).
            if (rel.AsSpan().IndexOfAny('\t', '\n', '\r') >= 0) continue;
            sb.Append(rel).Append('\t').Append(e.Key).Append('\t')
              .Append(e.SvgSize.X.ToString("R", inv)).Append('\t').Append(e.SvgSize.Y.ToString("R", inv)).Append('\t')
              .Append(e.RasterWidth.ToString(inv)).Append('\t').Append(e.RasterHeight.ToString(inv)).Append('\t')
              .Append(e.Box.X.ToString(inv)).Append('\t').Append(e.Box.Y.ToString(inv)).Append('\t')
              .Append(e.Box.W.ToString(inv)).Append('\t').Append(e.Box.H.ToString(inv)).Append('\n');
        }
        try
        {
            Directory.CreateDirectory(cacheFolder);
            AtomicFile.Write(Path.Combine(cacheFolder, FileName), Encoding.UTF8.GetBytes(sb.ToString()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logError?.Invoke($"art manifest: cannot write it to '{cacheFolder}' ({e.Message}); the next start reads the pictures one by one");
        }
    }
}
