/*
 * Breaks a string into lines and draws each glyph as a quad from the font's atlas. A Draw that has
 * text runs Layout first, which refills the lines list, then places those lines by alignment. Font
 * metrics are scaled by fontSize / PixelSize into canvas units, and y grows upwards, so later
 * lines have smaller y.
 */
using System.Numerics;

namespace Engine;

/// <summary>Text in a rectangle, in any size (canvas units), wrapped at word boundaries to the
/// rectangle's width. Without a font of its own it uses the world's default font.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public Font? font;
    public float fontSize = 48f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public float lineSpacing = 1f;
    public bool wrap = true;

    readonly List<(int start, int length, float width)> lines = new();

    public Text() { raycastTarget = false; }

    public Font ActiveFont => font ?? World.Fonts.Default;

    void Layout(Font f, float maxWidth)
    {
        lines.Clear();
        float s = fontSize / f.PixelSize;
        int lineStart = 0, lastSpace = -1;
        float w = 0, wAtSpace = 0;
        // Runs one step past the end so the last line is closed by the same branch as a newline.
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                lines.Add((lineStart, i - lineStart, w));
                lineStart = i + 1; w = 0; lastSpace = -1;
                continue;
            }
            char ch = text[i];
            if (ch == ' ') { lastSpace = i; wAtSpace = w; }
            w += f.Get(ch).Advance * s;
            // Breaks only at a space beyond the line's start, so a single word wider than the
            // rectangle overflows instead of being split.
            if (wrap && w > maxWidth && lastSpace > lineStart)
            {
                lines.Add((lineStart, lastSpace - lineStart, wAtSpace));
                lineStart = lastSpace + 1;
                w = 0;
                // Characters after the space were already passed, so they are measured again for
                // the new line: if "ab cd" overflows at d, the line "ab" is stored and w becomes
                // the width of "cd".
                for (int k = lineStart; k <= i; k++) w += f.Get(text[k]).Advance * s;
                lastSpace = -1;
            }
        }
    }

    public override void Draw(DrawList list, in Matrix4x4 m, float alpha)
    {
        if (string.IsNullOrEmpty(text)) return;
        var f = ActiveFont;
        var r = Rect.Rect;
        Layout(f, r.Width);
        float s = fontSize / f.PixelSize;
        float lineH = f.LineHeight * s * lineSpacing;
        float total = lineH * lines.Count;
        // Relies on the enum counting left, centre, right within top, middle, bottom rows: 5 gives
        // column 2, row 1, which is right and middle.
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch { 0 => r.YMax, 1 => r.Y + r.Height / 2 + total / 2, _ => r.Y + total };
        var c = color with { A = color.A * alpha };
        if (c.A <= 0.002f) return;
        for (int li = 0; li < lines.Count; li++)
        {
            var (start, len, width) = lines[li];
            float x = col switch { 0 => r.X, 1 => r.X + (r.Width - width) / 2, _ => r.XMax - width };
            // Half of the extra line spacing goes above the text and half below.
            float baseline = top - li * lineH - (f.Ascent * s) - (lineH - f.LineHeight * s) / 2;
            for (int i = start; i < start + len; i++)
            {
                var g = f.Get(text[i]);
                // Glyphs without a size draw nothing but still advance x.
                if (g.Size.X > 0 && f.Atlas != null)
                {
                    float gx = x + g.Offset.X * s, gyTop = baseline - g.Offset.Y * s;
                    var gr = new Rect(gx, gyTop - g.Size.Y * s, g.Size.X * s, g.Size.Y * s);
                    list.Quad(f.Atlas, Project(new(gr.X, gr.Y), m), Project(new(gr.X, gr.YMax), m),
                        Project(new(gr.XMax, gr.YMax), m), Project(new(gr.XMax, gr.Y), m), g.Uv, c, SceneObject);
                }
                x += g.Advance * s;
            }
        }
    }

    /// <summary>Width of the text on one line at the current size.</summary>
    public float PreferredWidth => ActiveFont.Measure(text, fontSize);
}
