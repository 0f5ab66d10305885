using System.Numerics;

namespace Engine.Raylib;

/// <summary>What the backend can draw, in one scene that the window tests photograph.</summary>
public static class DemoScene
{
    /// <summary>A small scene that shows what the backend can draw: colour quads, a texture
    /// with one colour per corner, translucent layers, a clipped group, a masked group with a
    /// nested mask inside, and text. Objects are named so a test can find them.</summary>
    public static void Build(World world, IReadOnlyList<Sprite>? art = null)
    {
        world.MakeCurrent();
        var g = world.Graphics;
        var canvas = Canvas.Create("Demo");
        var root = canvas.Transform;

        Image Box(string name, Transform parent, float x, float y, float w, float h, Color color, Sprite? sprite = null)
        {
            var o = new SceneObject(name, ui: true);
            o.Transform.SetParent(parent, false);
            var rt = o.RectTransform!;
            rt.Anchor = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = new Vector2(w, h);
            rt.AnchoredPosition = new Vector2(x, y);
            var img = o.AddComponent<Image>();
            img.color = color;
            img.sprite = sprite;
            return img;
        }

        var bg = Box("Background", root, 0, 0, 0, 0, Color.Hex("#FFF4E0"));
        bg.Rect.Stretch();

        // Corners: red top-left, green top-right, blue bottom-left, yellow bottom-right.
        var corners = new byte[64 * 64 * 4];
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                (byte r, byte gg, byte b) = (x < 32, y < 32) switch
                {
                    (true, true) => ((byte)255, (byte)0, (byte)0),
                    (false, true) => ((byte)0, (byte)255, (byte)0),
                    (true, false) => ((byte)0, (byte)0, (byte)255),
                    _ => ((byte)255, (byte)255, (byte)0),
                };
                int i = (y * 64 + x) * 4;
                corners[i] = r; corners[i + 1] = gg; corners[i + 2] = b; corners[i + 3] = 255;
            }
        var cornerSprite = new Sprite("demo/corners", g.CreateTexture("demo/corners", 64, 64, corners), new Vector2(64, 64));
        Box("Corners", root, -700, 300, 300, 300, Color.White, cornerSprite);

        // Half-transparent red paint (straight alpha) over white must come out pink, not dark.
        var soft = new byte[16 * 16 * 4];
        for (int i = 0; i < 16 * 16; i++) { soft[i * 4] = 255; soft[i * 4 + 3] = 128; }
        var softSprite = new Sprite("demo/soft", g.CreateTexture("demo/soft", 16, 16, soft), new Vector2(16, 16));
        Box("SoftBase", root, -300, 300, 300, 300, Color.White);
        Box("Soft", root, -300, 300, 200, 200, Color.White, softSprite);

        // A half-transparent white plain quad over plum.
        Box("Plum", root, 100, 300, 300, 300, Color.Hex("#4A2340"));
        Box("Veil", root, 100, 300, 200, 200, new Color(1, 1, 1, 0.5f));

        // A clipped group: the green child is larger than the clipping parent.
        var clip = Box("Clip", root, 550, 300, 300, 200, Color.Hex("#C9B3FF"));
        clip.SceneObject.AddComponent<RectMask2D>();
        Box("ClipChild", clip.Transform, 100, 0, 400, 100, Color.Hex("#2E9E5B"));

        // A masked group: a disc, inside it a horizontal bar mask, then a sibling after the bar.
        var disc = new byte[128 * 128 * 4];
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                float dx = x + 0.5f - 64, dy = y + 0.5f - 64;
                float a = Math.Clamp(62f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                int i = (y * 128 + x) * 4;
                disc[i] = disc[i + 1] = disc[i + 2] = 255; disc[i + 3] = (byte)(a * 255);
            }
        var discSprite = new Sprite("demo/disc", g.CreateTexture("demo/disc", 128, 128, disc, keepAlpha: true), new Vector2(128, 128));
        var masked = Box("Masked", root, -500, -200, 400, 400, Color.White, discSprite);
        masked.SceneObject.AddComponent<Mask>();
        Box("MaskedFill", masked.Transform, 0, 0, 400, 400, Color.Hex("#8FD3FF"));
        var bar = Box("Bar", masked.Transform, 0, 0, 600, 100, Color.White);
        bar.SceneObject.AddComponent<Mask>();
        Box("BarFill", bar.Transform, 0, 0, 600, 600, Color.Hex("#FF4F8B"));
        // Crosses the bar's row (drawn after the bar's mask is undone) and sticks out of the disc.
        Box("AfterBar", masked.Transform, 120, 0, 60, 380, Color.Hex("#FFE07A"));

        // Text in the default font.
        var label = new SceneObject("Label", ui: true);
        label.Transform.SetParent(root, false);
        label.RectTransform!.SizeDelta = new Vector2(900, 140);
        label.RectTransform.AnchoredPosition = new Vector2(350, -100);
        var text = label.AddComponent<Text>();
        text.text = "Sample text! 123 \u00e9\u00fc";
        text.fontSize = 96;
        text.color = Color.Hex("#4A2340");

        // Whatever artwork is given, in a row along the bottom.
        if (art != null)
        {
            int n = Math.Min(art.Count, 12);
            for (int i = 0; i < n; i++)
            {
                var s = art[i];
                float scale = MathF.Min(1f, 140f / MathF.Max(s.NativeSize.X, s.NativeSize.Y));
                Box("Art " + s.Name, root, -880 + i * 160, -440, s.NativeSize.X * scale, s.NativeSize.Y * scale, Color.White, s);
            }
        }
    }
}
