using System.Numerics;

namespace Engine;

/// <summary>A fading ribbon of dots behind a point that moves (the finger while cutting).</summary>
public sealed class Trail : Component, IDrawable
{
    readonly Vector3[] points = new Vector3[48];
    readonly float[] ages = new float[48];
    int head, count;
    public Sprite? sprite;
    public float width = 38f, lifetime = 0.28f, minDistance = 6f;
    public Color color = new(1, 1, 1, 0.85f);

    /// <summary>Drops the drawn path.</summary>
    public void Clear() { count = 0; head = 0; }

    protected internal override void OnUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < count; i++) ages[(head - 1 - i + points.Length) % points.Length] += dt;
        while (count > 0 && ages[(head - count + points.Length) % points.Length] > lifetime) count--;
        // The world point of this object, kept in the parent's space.
        var p = Transform.Parent == null ? Transform.Position : Transform.Parent.InverseTransformPoint(Transform.Position);
        if (count > 0)
        {
            var last = points[(head - 1 + points.Length) % points.Length];
            if (Vector2.Distance(new(last.X, last.Y), new(p.X, p.Y)) < minDistance) return;
        }
        points[head] = p; ages[head] = 0;
        head = (head + 1) % points.Length;
        count = Math.Min(count + 1, points.Length);
    }

    public void Draw(DrawList list, in Matrix4x4 m, float alpha)
    {
        if (count < 2) return;
        // drawn in the parent's space: undo this object's own local matrix
        if (!Matrix4x4.Invert(Transform.LocalMatrix, out var inv)) return;
        var pm = inv * m;
        for (int i = 0; i < count; i++)
        {
            int idx = (head - 1 - i + points.Length) % points.Length;
            float k = Math.Clamp(ages[idx] / lifetime, 0, 1);
            var p = points[idx];
            ParticleDrawing.EmitSprite(list, pm, sprite, new Vector2(p.X, p.Y), width * (1 - k * 0.7f), 0, color with { A = color.A * alpha * (1 - k) }, SceneObject);
        }
    }
}
