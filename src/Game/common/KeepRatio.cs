using System.Numerics;
using Engine;

namespace Nuvo.Common;

/// <summary>
/// Sizes its own rectangle to show content of <see cref="Size"/> without distortion against a
/// reference rectangle: filling its width, its height, fitting inside it or covering it. A zero
/// or negative content or reference size leaves the rectangle as it is (nothing to keep the
/// ratio of, and no division by zero).
/// </summary>
public class KeepRatio : Component
{
    public enum Mode { FullSample = 0, FullObject = 1, FullWidth = 2, FullHeight = 3 }

    public RectTransform? sampleRect;
    public Mode mode;
    public Vector2 size;
    public bool playAwake = true;
    RectTransform? rectTrans;

    public RectTransform? SampleRect { get => sampleRect; set => sampleRect = value; }
    public Mode Mode1 { get => mode; set => mode = value; }
    public Vector2 Size { get => size; set => size = value; }
    public bool PlayAwake { get => playAwake; set => playAwake = value; }
    public RectTransform RectTrans => rectTrans ??= (RectTransform)Transform;

    protected override void OnStart()
    {
        if (playAwake) Resize();
    }

    public void Resize()
    {
        var rt = RectTrans;
        rt.Anchor = new Vector2(0.5f, 0.5f);
        if (sampleRect == null) return;
        var sample = sampleRect.Rect.Size;
        if (Fit(mode, size, sample) is { } fitted) rt.SizeDelta = fitted;
    }

    /// <summary>The content's size in the reference for <paramref name="mode"/>, or null when
    /// either size has no area.</summary>
    public static Vector2? Fit(Mode mode, Vector2 content, Vector2 sample)
    {
        float w = sample.X, h = sample.Y;
        if (!(content.X > 0 && content.Y > 0 && w > 0 && h > 0)) return null;
        Vector2 FullWidth() => new(w, w / content.X * content.Y);
        Vector2 FullHeight() => new(h / content.Y * content.X, h);
        return mode switch
        {
            Mode.FullWidth => FullWidth(),
            Mode.FullHeight => FullHeight(),
            Mode.FullObject => content.X / content.Y <= w / h ? FullHeight() : FullWidth(),
            _ => content.Y / content.X <= h / w ? FullHeight() : FullWidth(),
        };
    }
}
