namespace Engine;

/// <summary>Screen size in pixels, as reported by the backend.</summary>
public sealed class ScreenInfo(int width, int height)
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
}
