using System.Numerics;

namespace Engine;

/// <summary>Draws a rigged character in its rectangle (the origin at the rectangle's pivot) and
/// plays its animation state on the game clock.</summary>
public sealed class SkeletonGraphic : Graphic
{
    public SkeletonState AnimationState { get; } = new();
    public float timeScale = 1f;
    Matrix3x2[] world = Array.Empty<Matrix3x2>();

    public SkeletonGraphic() { raycastTarget = false; }

    public SkeletonData? Data
    {
        get => AnimationState.Data;
        set { AnimationState.Data = value; world = new Matrix3x2[value?.Parts.Count ?? 0]; }
    }

    protected internal override void OnUpdate() => AnimationState.Advance(Time.DeltaTime * timeScale);

    /// <summary>The picture named by the last key at or before <paramref name="t"/> (held until the next key names one).</summary>
    static string? PictureAt(SkeletonData.Key[] keys, float t)
    {
        string? pic = null;
        foreach (var k in keys) { if (k.Time > t + 1e-6f) break; if (k.Picture != null) pic = k.Picture; }
        return pic;
    }

    static SkeletonData.Key Sample(SkeletonData.Key[] keys, float t)
    {
        if (keys.Length == 0) return new SkeletonData.Key(0, Vector2.Zero, 0, Vector2.One, null);
        if (t <= keys[0].Time) return keys[0];
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1]; var b = keys[i];
            float u = b.Time > a.Time ? (t - a.Time) / (b.Time - a.Time) : 1;
            return new SkeletonData.Key(t, Vector2.Lerp(a.Offset, b.Offset, u), a.Rotation + (b.Rotation - a.Rotation) * u, Vector2.Lerp(a.Scale, b.Scale, u), a.Picture);
        }
        return keys[^1];
    }

    /// <summary>Poses every part at the state's current time: fills the parts' frames (rig
    /// space, y down; a part's pivot sits at its frame's origin) and their pictures.</summary>
    bool Pose()
    {
        var data = Data;
        if (data == null) return false;
        if (world.Length != data.Parts.Count) world = new Matrix3x2[data.Parts.Count];
        if (currentPicture.Length < data.Parts.Count) currentPicture = new Sprite?[data.Parts.Count];
        var st = AnimationState;
        SkeletonData.Clip? clip = st.Current != null && data.Animations.TryGetValue(st.Current, out var c) ? c : null;
        float t = clip == null ? 0 : st.Loop && clip.Duration > 0 ? st.Time % clip.Duration : MathF.Min(st.Time, clip.Duration);
        foreach (int i in data.EvalOrder)
        {
            var p = data.Parts[i];
            SkeletonData.Key key;
            if (clip != null && clip.Tracks.TryGetValue(i, out var keys)) key = Sample(keys, t) with { Picture = PictureAt(keys, t) };
            else key = new SkeletonData.Key(0, Vector2.Zero, 0, Vector2.One, null);
            var local = Matrix3x2.CreateScale(key.Scale) * Matrix3x2.CreateRotation(key.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p.Position + key.Offset);
            world[i] = p.Parent >= 0 ? local * world[p.Parent] : local;
            p.Pictures.TryGetValue(key.Picture ?? "", out var chosen);
            currentPicture[i] = chosen ?? p.Picture;
        }
        return true;
    }

    /// <summary>The frame of a part at the current animation time (rig space: y down, the
    /// character's origin at 0); null for an unknown part.</summary>
    public Matrix3x2? PartFrame(string part)
    {
        var data = Data;
        int i = data?.Parts.FindIndex(p => p.Name == part) ?? -1;
        if (i < 0 || !Pose()) return null;
        return world[i];
    }

    /// <summary>The picture a part shows at the current animation time.</summary>
    public Sprite? PartPicture(string part)
    {
        var data = Data;
        int i = data?.Parts.FindIndex(p => p.Name == part) ?? -1;
        if (i < 0 || !Pose()) return null;
        return currentPicture[i];
    }

    public override void Draw(DrawList list, in Matrix4x4 m, float alpha)
    {
        var data = Data;
        if (data == null || !Pose()) return;
        var col = color with { A = color.A * alpha };
        var mm = m;
        foreach (var p in data.DrawOrder)
        {
            int i = data.Parts.IndexOf(p);
            var pic = currentPicture[i];
            if (pic == null) continue;
            var w = world[i];
            // picture corners in the part's frame (y down), then rig space, then canvas (y up)
            Vector2 C(float x, float y)
            {
                var r = Vector2.Transform(new Vector2(x - p.Pivot.X, y - p.Pivot.Y), w);
                return Project(new Vector2(r.X, -r.Y), mm);
            }
            var s = p.Size;
            list.Quad(pic.Texture, C(0, s.Y), C(0, 0), C(s.X, 0), C(s.X, s.Y), pic.Uv, col, SceneObject);
        }
    }

    Sprite?[] currentPicture = new Sprite?[64];
}
