namespace Engine.Raylib.Assets;

/// <summary>
/// A rasterised picture: <see cref="Rgba"/> holds Width*Height pixels, 4 bytes each, in
/// R, G, B, A order with straight (not premultiplied) alpha, rows top to bottom with no padding.
/// That is the layout Raylib's Image expects for PixelFormat.UncompressedR8G8B8A8.
/// </summary>
public sealed class RasterImage(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;
}
