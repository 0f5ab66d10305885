/*
 * Turns a font file into a CPU-side atlas picture plus glyph metrics, without touching the GPU, so
 * it can run off the drawing thread. Build measures the characters, packs a cell for each one with
 * ink, draws them with Skia and reads the pixels back. Its parallel arrays share one index per
 * character, so the packing and drawing loops must walk the same order. RaylibGraphics.LoadFont
 * uploads the result and premultiplies it there.
 */
using System.Numerics;
using Engine.Raylib.Assets;
using SkiaSharp;

namespace Engine.Raylib.Rendering;

/// <summary>A font file rendered into one atlas picture (white glyphs, coverage in alpha, straight
/// alpha) with the metrics <see cref="Engine.Font"/> expects: glyph offsets from the pen on the
/// baseline to the glyph's top-left, y down; uv with v up.</summary>
public sealed class FontAtlas
{
    public required string Name { get; init; }
    public required float PixelSize { get; init; }
    public required float Ascent { get; init; }
    public required float LineHeight { get; init; }
    public required RasterImage Image { get; init; }
    public required Dictionary<char, Glyph> Glyphs { get; init; }
    public required Glyph Fallback { get; init; }

    /// <summary>Printable ASCII and the printable Latin-1 supplement.</summary>
    public static IEnumerable<char> Characters()
    {
        for (char c = ' '; c <= '~'; c++) yield return c;
        for (char c = '\u00A0'; c <= '\u00FF'; c++) yield return c;
    }

    /// <summary>
    /// Transparent border on each side of a cell. Neighbouring glyphs stay at least 4 pixels apart,
    /// which keeps bilinear sampling at a glyph's edge from picking up the next one.
    /// </summary>
    const int Pad = 2;

    /// <summary>Rasterises the font at <paramref name="pixelSize"/>; null with a reason when the
    /// file is missing or not a font.</summary>
    public static FontAtlas? Build(string path, int pixelSize, out string? error)
    {
        error = null;
        // Both ends are accepted: 4 and 512 pass, 3 and 513 fail.
        if (pixelSize is < 4 or > 512) { error = $"font size {pixelSize} is out of range"; return null; }
        if (!File.Exists(path)) { error = "file not found"; return null; }
        using var typeface = SKTypeface.FromFile(path);
        if (typeface == null) { error = "not a font file"; return null; }
        using var font = new SKFont(typeface, pixelSize) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.Slight };

        var chars = Characters().ToArray();
        var ids = new ushort[chars.Length];
        // An id of 0 means the font has no glyph for that character; both loops below test for it.
        font.GetGlyphs(chars, ids);
        var widths = new float[chars.Length];
        var bounds = new SKRect[chars.Length];
        // Bounds are relative to the pen on the baseline with y down, so Top is negative for a
        // glyph that rises above it.
        font.GetGlyphWidths(ids, widths, bounds, null);

        // Shelf packing into a square-ish atlas of power-of-two width.
        float area = 0;
        for (int i = 0; i < chars.Length; i++) area += (bounds[i].Width + 2 * Pad) * (bounds[i].Height + 2 * Pad);
        // The 1.3 leaves room for space lost at shelf ends. An area of 100000 asks for 130000: 256
        // squared is 65536, too small, so the width becomes 512. Only the width is capped at 4096;
        // the height follows from the shelves.
        int atlasW = 256;
        while (atlasW * atlasW < area * 1.3f && atlasW < 4096) atlasW *= 2;
        var place = new (int X, int Y, int W, int H)[chars.Length];
        int x = 0, y = 0, rowH = 0;
        for (int i = 0; i < chars.Length; i++)
        {
            var b = bounds[i];
            // Missing or inkless characters take no room; the zero width tells the drawing loop
            // there is nothing to draw.
            if (ids[i] == 0 || b.Width <= 0 || b.Height <= 0) { place[i] = (0, 0, 0, 0); continue; }
            int w = (int)MathF.Ceiling(b.Width) + 2 * Pad, h = (int)MathF.Ceiling(b.Height) + 2 * Pad;
            // Starts a new shelf below the tallest cell of this one. At x = 240 in a 256 wide
            // atlas, a cell 20 wide would end at 260, so it moves to x = 0.
            if (x + w > atlasW) { x = 0; y += rowH; rowH = 0; }
            place[i] = (x, y, w, h);
            x += w; rowH = Math.Max(rowH, h);
        }
        // At least one row, so a font without any inked glyph still gets a valid surface.
        int atlasH = Math.Max(1, y + rowH);

        var info = new SKImageInfo(atlasW, atlasH, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        if (surface == null) { error = "cannot create the atlas surface"; return null; }
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        var glyphs = new Dictionary<char, Glyph>(chars.Length);
        for (int i = 0; i < chars.Length; i++)
        {
            // Missing characters get no entry, except the space, which keeps its advance even when
            // the font lacks it.
            if (ids[i] == 0 && chars[i] != ' ') continue;
            var (px, py, pw, ph) = place[i];
            var b = bounds[i];
            if (pw == 0)
            {
                glyphs[chars[i]] = new Glyph(Vector4.Zero, Vector2.Zero, Vector2.Zero, widths[i]);
                continue;
            }
            // Pen position inside the atlas cell so the glyph's bounds start Pad pixels in.
            float penX = px + Pad - b.Left, penY = py + Pad - b.Top;
            canvas.DrawText(chars[i].ToString(), penX, penY, SKTextAlign.Left, font, paint);
            // Order is left, bottom, right, top with v up. A cell at y 0, 20 high in an atlas of
            // 200, spans v 0.9 to 1.
            var uv = new Vector4(px / (float)atlasW, 1f - (py + ph) / (float)atlasH, (px + pw) / (float)atlasW, 1f - py / (float)atlasH);
            // Size and offset include the padding, so the quad matches the whole cell. With Left 1
            // and Top -12 the offset is (-1, -14), the exact reverse of the pen's place in the
            // cell.
            glyphs[chars[i]] = new Glyph(uv, new Vector2(pw, ph), new Vector2(b.Left - Pad, b.Top - Pad), widths[i]);
        }
        canvas.Flush();

        // Skia drew premultiplied; reading as Unpremul converts to the straight alpha that
        // LoadFont expects before it premultiplies.
        var rgba = new byte[atlasW * atlasH * 4];
        unsafe
        {
            fixed (byte* p = rgba)
                if (!surface.ReadPixels(new SKImageInfo(atlasW, atlasH, SKColorType.Rgba8888, SKAlphaType.Unpremul), (nint)p, atlasW * 4, 0, 0))
                { error = "cannot read the atlas"; return null; }
        }
        var m = font.Metrics;
        // Skia's ascent is negative upwards, hence the sign: -15, descent 4 and leading 1 give an
        // ascent of 15 and a line height of 20.
        float ascent = -m.Ascent, lineHeight = -m.Ascent + m.Descent + m.Leading;
        // Without a question mark the fallback draws nothing but still advances half the font
        // size.
        var fallback = glyphs.TryGetValue('?', out var q) ? q : new Glyph(Vector4.Zero, Vector2.Zero, Vector2.Zero, pixelSize * 0.5f);
        return new FontAtlas
        {
            Name = Path.GetFileNameWithoutExtension(path), PixelSize = pixelSize, Ascent = ascent, LineHeight = lineHeight,
            Image = new RasterImage(atlasW, atlasH, rgba), Glyphs = glyphs, Fallback = fallback,
        };
    }
}
