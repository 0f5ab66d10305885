namespace Engine;

/// <summary>A picture in memory of the graphics device. Keeps a copy of its alpha channel when
/// asked, for alpha hit tests.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height) { Name = name; Width = width; Height = height; }
    public string Name { get; }
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    /// <summary>The backend's own handle.</summary>
    public object? Handle { get; set; }
    /// <summary>Alpha per pixel (row 0 at the top) of an <see cref="AlphaWidth"/> by
    /// <see cref="AlphaHeight"/> grid over the whole texture, or null when not kept.</summary>
    public byte[]? Alpha
    {
        get { if (alphaSource != null) ResolveAlpha(); return alpha; }
        set { alpha = value; alphaWidth = Width; alphaHeight = Height; alphaSource = null; }
    }

    byte[]? alpha;
    int alphaWidth, alphaHeight;
    Func<(byte[] Grid, int Width, int Height)?>? alphaSource;

    public int AlphaWidth { get { if (alphaSource != null) ResolveAlpha(); return alphaWidth; } }
    public int AlphaHeight { get { if (alphaSource != null) ResolveAlpha(); return alphaHeight; } }

    /// <summary>Leaves the alpha copy to <paramref name="source"/>, asked at its first read (a
    /// picture whose pixels are not decoded yet); a null answer keeps none.</summary>
    public void SetAlphaSource(Func<(byte[] Grid, int Width, int Height)?> source) => alphaSource = source;

    /// <summary>Whether the alpha copy is still to be asked of its source.</summary>
    public bool AlphaPending => alphaSource != null;

    void ResolveAlpha()
    {
        var source = alphaSource;
        alphaSource = null;
        if (source?.Invoke() is { } a) SetAlpha(a.Grid, a.Width, a.Height);
    }

    /// <summary>Keeps an alpha copy coarser than the texture (hit tests need no finer grid than a
    /// finger's): <paramref name="width"/> by <paramref name="height"/> cells over the whole texture.</summary>
    public void SetAlpha(byte[] grid, int width, int height)
    {
        if (width <= 0 || height <= 0 || grid.Length < width * height) throw new ArgumentException("the alpha grid is smaller than its size");
        alpha = grid; alphaWidth = width; alphaHeight = height; alphaSource = null;
    }

    /// <summary>Alpha in [0, 1] at normalised coordinates (u right, v up); 1 when not kept.</summary>
    public float AlphaAt(float u, float v)
    {
        if (alphaSource != null) ResolveAlpha();
        var a = alpha;
        int w = alphaWidth, h = alphaHeight;
        if (a == null || w <= 0 || h <= 0) return 1f;
        int x = Math.Clamp((int)(u * w), 0, w - 1);
        int y = Math.Clamp((int)((1 - v) * h), 0, h - 1);
        return a[y * w + x] / 255f;
    }
}
