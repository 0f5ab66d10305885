using System.Numerics;

namespace Engine;

public enum DrawOp : byte
{
    /// <summary>A textured (or plain, without texture) quad.</summary>
    Quad,
    /// <summary>Clip what follows to a screen rectangle (intersected with the current clip).</summary>
    PushClip,
    PopClip,
    /// <summary>Draw what follows only where the quad's texture is opaque (alpha &gt; 0.5).</summary>
    PushMask,
    PopMask,
}

/// <summary>One drawing step in window pixels (y down). Quad corners: lower-left, upper-left,
/// upper-right, lower-right of the picture.</summary>
public struct DrawCommand
{
    public DrawOp Op;
    public Texture? Texture;
    public Vector2 P0, P1, P2, P3;
    /// <summary>u0, v0 (lower left), u1, v1 (upper right); v up.</summary>
    public Vector4 Uv;
    public Color Color;
    /// <summary>Clip rectangle in pixels for <see cref="DrawOp.PushClip"/>: x, y (top-left), width, height.</summary>
    public Vector4 Clip;
    /// <summary>The object that drew it (for tests and the inspector).</summary>
    public SceneObject? Source;
}

/// <summary>The frame's drawing, in order. Reused every frame: recording allocates nothing once
/// it has grown to the frame's size.</summary>
public sealed class DrawList
{
    DrawCommand[] items = new DrawCommand[1024];
    public int Count { get; private set; }
    public ReadOnlySpan<DrawCommand> Commands => items.AsSpan(0, Count);
    public ref DrawCommand this[int i] => ref items[i];

    public void Clear() => Count = 0;

    public ref DrawCommand Add(DrawOp op)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var c = ref items[Count++];
        c = default;
        c.Op = op;
        return ref c;
    }

    public void Quad(Texture? tex, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector4 uv, Color color, SceneObject? source)
    {
        ref var c = ref Add(DrawOp.Quad);
        c.Texture = tex; c.P0 = p0; c.P1 = p1; c.P2 = p2; c.P3 = p3; c.Uv = uv; c.Color = color; c.Source = source;
    }
}

/// <summary>What the engine needs of a graphics device: textures, a font loader and the
/// capture of the frame just drawn. The desktop backend draws with the GPU; the headless one
/// keeps sizes (and alpha for hit tests) only.</summary>
public interface IGraphicsDevice
{
    /// <summary>A texture from straight-alpha RGBA8 pixels, row 0 at the top.</summary>
    Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba, bool keepAlpha = false);
    void DestroyTexture(Texture texture);
    /// <summary>A texture whose pixels change often (video frames): no mipmaps, transparent until
    /// its first update (what is behind it shows while a video is still opening).</summary>
    Texture CreateStreamingTexture(string name, int width, int height);
    /// <summary>Replaces every pixel of a streaming texture with opaque RGBA8 pixels (row 0 at the
    /// top, exactly width x height x 4 bytes). Copies; the caller keeps its buffer.</summary>
    void UpdateTexture(Texture texture, ReadOnlySpan<byte> rgba);
    /// <summary>Reads the frame drawn so far into a new texture (call from an end-of-frame wait).</summary>
    Texture? CaptureScreen();
    /// <summary>A font from a TrueType/OpenType file, or null with one warning when it cannot be loaded.</summary>
    Font? LoadFont(string path, int pixelSize);
    /// <summary>Draws a frame's list (headless: remembers it).</summary>
    void Render(DrawList list, Color clear);
}

/// <summary>No GPU: textures are sizes and optional alpha; the last drawn list is kept for tests.</summary>
public sealed class HeadlessGraphics : IGraphicsDevice
{
    readonly ScreenInfo screen;
    public HeadlessGraphics(ScreenInfo screen) { this.screen = screen; }
    public DrawList? LastFrame { get; private set; }
    public int Frames { get; private set; }

    public Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba, bool keepAlpha = false)
    {
        var t = new Texture(name, width, height);
        if (keepAlpha && rgba.Length >= width * height * 4)
        {
            var a = new byte[width * height];
            for (int i = 0; i < a.Length; i++) a[i] = rgba[i * 4 + 3];
            t.Alpha = a;
        }
        return t;
    }

    readonly HashSet<Texture> captures = new(ReferenceEqualityComparer.Instance);
    /// <summary>Screen captures made and not destroyed yet (tests see that photos are released).</summary>
    public int LiveCaptures => captures.Count;

    public void DestroyTexture(Texture texture) => captures.Remove(texture);
    public Texture CreateStreamingTexture(string name, int width, int height) => new(name, width, height);

    /// <summary>Texture updates so far (tests read it to see that frames were delivered).</summary>
    public int TextureUpdates { get; private set; }
    /// <summary>The first pixel of the last update, RGBA packed big-endian (tests read the frame shown).</summary>
    public uint LastUpdatePixel { get; private set; }

    public void UpdateTexture(Texture texture, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length < texture.Width * texture.Height * 4) throw new ArgumentException($"texture '{texture.Name}' needs {texture.Width}x{texture.Height} pixels");
        TextureUpdates++;
        if (rgba.Length >= 4) LastUpdatePixel = (uint)(rgba[0] << 24 | rgba[1] << 16 | rgba[2] << 8 | rgba[3]);
    }

    public Texture? CaptureScreen()
    {
        var t = new Texture("capture", screen.Width, screen.Height);
        captures.Add(t);
        return t;
    }
    public Font? LoadFont(string path, int pixelSize) => Font.Metrics(Path.GetFileNameWithoutExtension(path), pixelSize);
    public void Render(DrawList list, Color clear) { LastFrame = list; Frames++; }
}
