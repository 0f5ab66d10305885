namespace Engine;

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

    public void DestroyTexture(Texture texture) { }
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

    public Texture? CaptureScreen() => new("capture", screen.Width, screen.Height);
    public Font? LoadFont(string path, int pixelSize) => Font.Metrics(Path.GetFileNameWithoutExtension(path), pixelSize);
    public void Render(DrawList list, Color clear) { LastFrame = list; Frames++; }
}
