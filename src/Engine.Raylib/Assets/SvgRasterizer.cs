using System.Globalization;
using System.Xml;
using SkiaSharp;
using Svg;
using Svg.Model;
using Svg.Skia;

namespace Engine.Raylib.Assets;

/// <summary>
/// Turns SVG files into RGBA pixels with Svg.Skia. Every call works on its own objects, so
/// many files can be rasterised at once from different threads.
/// An SVG is outside input (anyone can drop one into the art folder): it is drawn from its own
/// bytes only, never reaching a network or another file, and a file too large or too deeply
/// nested for the library's recursive parser is refused before the parser sees it.
/// </summary>
public static class SvgRasterizer
{
    /// <summary>Largest SVG file we parse.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;
    /// <summary>Deepest element nesting we parse (the root counts as level 1). The library builds
    /// its tree recursively; far deeper files overflow the thread's stack, which no handler catches.</summary>
    public const int MaxDepth = 256;

    /// <summary>Process-wide switches of the SVG library: no image, element or XML entity from
    /// anywhere but the document itself. Set before the first parse, in a class of their own so
    /// that reading a file or its size (a warm start) never loads the library.</summary>
    static class OwnDocumentOnly
    {
        static OwnDocumentOnly()
        {
            SvgDocument.ResolveExternalImages = ExternalType.None;
            SvgDocument.ResolveExternalElements = ExternalType.None;
            SvgDocument.ResolveExternalXmlEntites = ExternalType.None;
        }

        public static void Ensure() { }
    }

    static SvgParameters OwnFileOnly() => new(null, null, null, new SvgDocumentLoadOptions
    {
        ProcessingMode = SvgProcessingMode.SecureStatic,
        ExternalResources = SvgExternalResourcePolicy.SameDocumentAndDataOnly,
    });

    /// <summary>
    /// Rasterises <paramref name="svgPath"/> at <paramref name="scale"/> times its own
    /// width/height, antialiased. Returns null after one line to <paramref name="logError"/>
    /// when the file is missing or cannot be drawn.
    /// </summary>
    public static RasterImage? Rasterize(string svgPath, float scale, Action<string>? logError) =>
        ReadFile(svgPath, logError) is { } bytes ? RasterizeBytes(bytes, svgPath, scale, logError) : null;

    /// <summary>The SVG file's bytes; null after one line to <paramref name="logError"/> when it
    /// cannot be read.</summary>
    internal static byte[]? ReadFile(string svgPath, Action<string>? logError)
    {
        try
        {
            return File.ReadAllBytes(svgPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            logError?.Invoke($"svg: cannot read '{svgPath}': {e.Message}");
            return null;
        }
    }

    /// <summary>Rasterises SVG text already in memory; <paramref name="name"/> is used in the error line.</summary>
    public static RasterImage? RasterizeBytes(byte[] svgBytes, string name, float scale, Action<string>? logError)
    {
        using var pixels = RasterizePixels(svgBytes, name, scale, logError);
        return pixels == null ? null : new RasterImage(pixels.Width, pixels.Height, pixels.Pixels.ToArray());
    }

    /// <summary>As <see cref="RasterizeBytes"/>, into native memory the caller disposes. The art
    /// library makes hundreds of pictures on a cold start: as managed arrays each one was
    /// large-object garbage until the next full collection, and together they set the process's
    /// peak; native buffers go back the moment the picture is encoded and cut.</summary>
    internal static Rendering.PixelBuffer? RasterizePixels(byte[] svgBytes, string name, float scale, Action<string>? logError)
    {
        if (!(scale > 0f) || float.IsInfinity(scale))
        {
            logError?.Invoke($"svg: '{name}': bad scale {scale.ToString(CultureInfo.InvariantCulture)}");
            return null;
        }
        if (svgBytes.Length > MaxBytes)
        {
            logError?.Invoke($"svg: '{name}' is {svgBytes.Length / (1024 * 1024.0):0.#} MB, more than the {MaxBytes >> 20} MB a picture may have");
            return null;
        }
        if (TooDeep(svgBytes))
        {
            logError?.Invoke($"svg: '{name}' nests elements deeper than {MaxDepth} levels");
            return null;
        }
        try
        {
            var size = ReadSize(new MemoryStream(svgBytes, writable: false));
            // A refused outside image draws nothing (rather than the library's grey box).
            OwnDocumentOnly.Ensure();
            using var svg = new SKSvg { Settings = { EnableBrokenImagePlaceholders = false } };
            using var picture = svg.Load(new MemoryStream(svgBytes, writable: false), OwnFileOnly());
            if (picture is null)
            {
                logError?.Invoke($"svg: '{name}' could not be parsed");
                return null;
            }
            float srcW = size?.Width ?? picture.CullRect.Width;
            float srcH = size?.Height ?? picture.CullRect.Height;
            if (!(srcW > 0f) || !(srcH > 0f))
            {
                logError?.Invoke($"svg: '{name}' has no usable width/height");
                return null;
            }
            var (w, h) = PixelSize(srcW, srcH, scale);
            if ((long)w * h > MaxPixels)
            {
                logError?.Invoke($"svg: '{name}' would be {w}x{h} pixels, too large");
                return null;
            }

            // Skia draws premultiplied pixels straight into the buffer we hand back, and turns them
            // into straight alpha in place, a strip of rows at a time: a picture costs its own
            // pixels and one strip, not a surface and a copy (a 2340x1080 background is 10 MB).
            var rgba = Rendering.PixelBuffer.Native(w, h);
            try
            {
                var drawInfo = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
                using (var surface = SKSurface.Create(drawInfo, rgba.Address, w * 4))
                {
                    if (surface is null)
                    {
                        logError?.Invoke($"svg: '{name}': cannot create a {w}x{h} surface");
                        return null;
                    }
                    var canvas = surface.Canvas;
                    canvas.Scale(w / srcW, h / srcH);
                    canvas.DrawPicture(picture);
                    canvas.Flush();
                    // The document and its recording are spent once drawn.
                    picture.Dispose();
                    svg.Dispose();
                    if (!Unpremultiply(surface, rgba))
                    {
                        logError?.Invoke($"svg: '{name}': reading pixels failed");
                        return null;
                    }
                }
                var done = rgba;
                rgba = null;
                return done;
            }
            finally
            {
                rgba?.Dispose();
            }
        }
        catch (Exception e)
        {
            logError?.Invoke($"svg: '{name}' is broken: {e.GetType().Name}: {FirstLine(e.Message)}");
            return null;
        }
    }

    const int StripRows = 32;

    /// <summary>The surface's premultiplied pixels, which live in <paramref name="pixels"/>, as
    /// straight alpha in the same memory. Each strip is read out whole before it is written back,
    /// so Skia never reads what it already wrote.</summary>
    static unsafe bool Unpremultiply(SKSurface surface, Rendering.PixelBuffer pixels)
    {
        int w = pixels.Width, h = pixels.Height, row = w * 4;
        using var strip = Rendering.PixelBuffer.Native(w, Math.Min(StripRows, h));
        for (int y = 0; y < h; y += StripRows)
        {
            int n = Math.Min(StripRows, h - y);
            if (!surface.ReadPixels(new SKImageInfo(w, n, SKColorType.Rgba8888, SKAlphaType.Unpremul), strip.Address, row, 0, y))
                return false;
            strip.Pixels[..(n * row)].CopyTo(pixels.Pixels.Slice(y * row, n * row));
        }
        return true;
    }

    /// <summary>Most pixels a raster may have (256 MB of RGBA).</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    static (int Width, int Height) PixelSize(float srcW, float srcH, float scale) =>
        ((int)Math.Clamp(MathF.Round(srcW * scale), 1f, 1e9f), (int)Math.Clamp(MathF.Round(srcH * scale), 1f, 1e9f));

    /// <summary>The size in pixels <see cref="RasterizeBytes"/> gives these SVG bytes at this scale,
    /// when the root element states it; null when only drawing would tell.</summary>
    public static (int Width, int Height)? RasterSize(byte[] svgBytes, float scale)
    {
        if (!(scale > 0f) || float.IsInfinity(scale) || svgBytes.Length > MaxBytes) return null;
        return ReadSize(new MemoryStream(svgBytes, writable: false)) is { } size ? PixelSize(size.Width, size.Height, scale) : null;
    }

    /// <summary>
    /// The SVG's own width and height (from the root's width/height, else its viewBox),
    /// read from the root element only, without drawing. Null when the file is missing or
    /// the root has no usable size.
    /// </summary>
    public static (float Width, float Height)? SvgSize(string svgPath)
    {
        try
        {
            using var stream = File.OpenRead(svgPath);
            return ReadSize(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Whether any element lies deeper than <see cref="MaxDepth"/>, found by a flat
    /// (non-recursive) read. A file that is not well-formed stops the read there; the library
    /// then reports it as broken.</summary>
    static bool TooDeep(byte[] svgBytes)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Parse,
            XmlResolver = null,
            MaxCharactersFromEntities = MaxBytes,
            IgnoreComments = true,
            IgnoreWhitespace = true,
        };
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(svgBytes, writable: false), settings);
            while (reader.Read())
                if (reader.NodeType == XmlNodeType.Element && reader.Depth >= MaxDepth)
                    return true;
        }
        catch (XmlException) { }
        return false;
    }

    static (float Width, float Height)? ReadSize(Stream stream)
    {
        try
        {
            var settings = new XmlReaderSettings
            {
                DtdProcessing = DtdProcessing.Ignore,
                XmlResolver = null,
                IgnoreComments = true,
                IgnoreWhitespace = true,
            };
            using var reader = XmlReader.Create(stream, settings);
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element)
                    continue;
                if (reader.LocalName != "svg")
                    return null;
                float? w = ParseLength(reader.GetAttribute("width"));
                float? h = ParseLength(reader.GetAttribute("height"));
                float[]? vb = ParseViewBox(reader.GetAttribute("viewBox"));
                if (w is null && h is null && vb is null)
                    return null;
                if (w is null || h is null)
                {
                    if (vb is null)
                        return null;
                    // Only one of the two given: keep the viewBox's aspect ratio.
                    if (w is null && h is null) { w = vb[2]; h = vb[3]; }
                    else if (w is null) w = h!.Value * vb[2] / vb[3];
                    else h = w.Value * vb[3] / vb[2];
                }
                return w > 0 && h > 0 ? (w.Value, h!.Value) : null;
            }
            return null;
        }
        catch (XmlException)
        {
            return null;
        }
    }

    static float? ParseLength(string? s)
    {
        if (string.IsNullOrWhiteSpace(s))
            return null;
        s = s.Trim();
        if (s.EndsWith('%'))
            return null;
        if (s.EndsWith("px", StringComparison.OrdinalIgnoreCase))
            s = s[..^2];
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v > 0 ? v : null;
    }

    static float[]? ParseViewBox(string? s)
    {
        if (string.IsNullOrWhiteSpace(s))
            return null;
        var parts = s.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4)
            return null;
        var v = new float[4];
        for (int i = 0; i < 4; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]))
                return null;
        return v[2] > 0 && v[3] > 0 ? v : null;
    }

    static string FirstLine(string s)
    {
        int i = s.IndexOfAny(['\r', '\n']);
        return i < 0 ? s : s[..i];
    }
}
