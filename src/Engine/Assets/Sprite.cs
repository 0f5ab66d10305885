using System.Numerics;

namespace Engine;

/// <summary>A region of a texture with a size in canvas units (its native size), a pivot and
/// pixels per unit. A sprite without texture draws as a plain rectangle of its image's colour.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture? texture, Vector2 nativeSize)
    {
        Name = name; Texture = texture; NativeSize = nativeSize;
    }

    public string Name { get; }

    Texture? texture;
    Vector4 uv = new(0, 0, 1, 1);
    Action<Sprite>? pending;

    public Texture? Texture
    {
        get { if (pending != null) Resolve(); return texture; }
        set => texture = value;
    }

    /// <summary>u0, v0 (lower left) and u1, v1 (upper right) in [0, 1] of the texture.</summary>
    public Vector4 Uv
    {
        get { if (pending != null) Resolve(); return uv; }
        set => uv = value;
    }

    /// <summary>Leaves the texture and uv to <paramref name="resolve"/>, which runs at the first read
    /// of either (on the main thread, where sprites are read): artwork still being made in the
    /// background is finished, or waited for, only when something first needs it.</summary>
    public void SetPending(Action<Sprite> resolve) => pending = resolve;

    /// <summary>Whether the texture is still to be made.</summary>
    public bool IsPending => pending != null;

    void Resolve()
    {
        var p = pending;
        pending = null;
        p?.Invoke(this);
    }
    public Vector2 NativeSize { get; set; }
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>A sprite covering a whole texture, native size = pixel size / ppu * 100.</summary>
    public static Sprite FromTexture(Texture t, Vector2 pivot, float pixelsPerUnit = 100f) =>
        new(t.Name, t, new Vector2(t.Width, t.Height) * (100f / pixelsPerUnit)) { Pivot = pivot, PixelsPerUnit = pixelsPerUnit };

    public float AlphaAt(float u, float v) =>
        Texture?.AlphaAt(Uv.X + (Uv.Z - Uv.X) * u, Uv.Y + (Uv.W - Uv.Y) * v) ?? 1f;

    public override string ToString() => $"Sprite '{Name}'";
}
