namespace Engine;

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
