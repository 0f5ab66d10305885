using System.Numerics;

namespace Engine;

/// <summary>A font rasterised into an atlas at <see cref="PixelSize"/>; text of any size scales it.
/// <see cref="Glyph.Offset"/> is from the pen position on the baseline to the glyph's top-left,
/// y down.</summary>
public sealed class Font
{
    readonly Dictionary<char, Glyph> glyphs;

    public Font(string name, float pixelSize, float ascent, float lineHeight, Texture? atlas, Dictionary<char, Glyph> glyphs, Glyph fallback)
    {
        Name = name; PixelSize = pixelSize; Ascent = ascent; LineHeight = lineHeight; Atlas = atlas; this.glyphs = glyphs; Fallback = fallback;
    }

    public string Name { get; }
    public float PixelSize { get; }
    public float Ascent { get; }
    public float LineHeight { get; }
    public Texture? Atlas { get; }
    public Glyph Fallback { get; }

    public Glyph Get(char c) => glyphs.TryGetValue(c, out var g) ? g : Fallback;

    /// <summary>A font without atlas with fixed metrics: text is measured and laid out but drawn
    /// as nothing (headless runs, or no font file).</summary>
    public static Font Metrics(string name = "metrics", float pixelSize = 64)
    {
        var g = new Glyph(Vector4.Zero, new Vector2(pixelSize * 0.55f, pixelSize * 0.75f), new Vector2(0, -pixelSize * 0.75f), pixelSize * 0.6f);
        return new Font(name, pixelSize, pixelSize * 0.8f, pixelSize * 1.2f, null, new Dictionary<char, Glyph>(), g);
    }

    public float Measure(string text, float size)
    {
        float s = size / PixelSize, w = 0, best = 0;
        foreach (var ch in text)
        {
            if (ch == '\n') { best = MathF.Max(best, w); w = 0; continue; }
            w += Get(ch).Advance * s;
        }
        return MathF.Max(best, w);
    }
}
