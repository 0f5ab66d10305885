/*
 * Animates three sprite effects on unscaled frame time: a burst, a tap twinkle and a trail. The
 * burst and the twinkle stay idle until Play fills their arrays; OnUpdate then ages the entries,
 * and Draw turns each live one into a quad through Effects.EmitSprite. The trail needs no start
 * call, since its OnUpdate records where its own object has moved. Burst and twinkle positions are
 * in the object's local space, trail points in its parent's.
 */
using System.Numerics;

namespace Engine;

/// <summary>A burst of sprites flying out from a point with gravity, spin, shrink and fade (the
/// star effect). <see cref="Play"/> restarts it; particles live in a fixed array, so a burst
/// costs no allocation per frame.</summary>
public sealed class ParticleBurst : Component, IDrawable
{
    struct P { public Vector2 pos, vel; public float age, life, spin, angle, size; public Color tint; }
    P[] parts = Array.Empty<P>();
    int alive;
    public Sprite? sprite;
    public int count = 14;
    public float speed = 700f, speedJitter = 0.45f, gravity = -1400f, life = 0.9f, size = 70f, spin = 360f;
    public Color[] tints = { Color.White };
    public bool IsPlaying => alive > 0;

    /// <summary>Plays at the object's current position (the caller moves it first).</summary>
    public void Play()
    {
        // The array is replaced only when count has changed since the last Play, so a new count
        // takes effect at the next burst.
        if (parts.Length != count) parts = new P[count];
        var rnd = World.Random;
        // calmer motion: the stars spread and spin less, for the same life
        float motion = World.Motion.Amplitude, speed = this.speed * motion, spin = this.spin * motion;
        for (int i = 0; i < count; i++)
        {
            // One equal slice of the circle per particle, shifted by at most 0.3 of a slice, so
            // neighbours never swap places. With 14 particles a slice is about 25.7 degrees and
            // the shift at most 7.7.
            float a = (i + rnd.Range(-0.3f, 0.3f)) / count * MathF.Tau;
            // With the default jitter of 0.45 and full motion, 700 becomes 385 to 1015.
            float s = speed * (1 + rnd.Range(-speedJitter, speedJitter));
            // A fresh struct also puts age back to zero, which is what restarts a burst still in
            // flight. The extra upward velocity makes the burst rise before gravity bends it down.
            parts[i] = new P
            {
                pos = Vector2.Zero,
                vel = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s + new Vector2(0, speed * 0.35f),
                life = life * rnd.Range(0.75f, 1.1f),
                spin = rnd.Range(-spin, spin),
                angle = rnd.Range(0f, 360f),
                size = size * rnd.Range(0.6f, 1.2f),
                tint = tints.Length == 0 ? Color.White : tints[i % tints.Length],
            };
        }
        alive = count;
        motionGravity = motion;
    }
    /// <summary>
    /// The motion factor taken at Play. Gravity is scaled by it like the launch speeds, so the path
    /// keeps its shape and only its size changes, even if the world's setting changes mid-burst.
    /// </summary>
    float motionGravity = 1f;

    protected internal override void OnUpdate()
    {
        if (alive == 0) return;
        float dt = Time.UnscaledDeltaTime;
        // Recounted from zero on each update; when no particle is left, IsPlaying turns false and
        // both OnUpdate and Draw return early.
        alive = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            ref var p = ref parts[i];
            if (p.age >= p.life) continue;
            p.age += dt;
            p.vel.Y += gravity * motionGravity * dt;
            p.pos += p.vel * dt;
            p.angle += p.spin * dt;
            if (p.age < p.life) alive++;
        }
    }

    public void Draw(DrawList list, in Matrix4x4 m, float alpha)
    {
        if (alive == 0) return;
        for (int i = 0; i < parts.Length; i++)
        {
            ref var p = ref parts[i];
            if (p.age >= p.life) continue;
            float k = p.age / p.life;
            // Grows from nothing to full size over the first 15% of life, then shrinks steadily to
            // 0.49 of it at the end (1 - 0.85 * 0.6).
            float s = p.size * (k < 0.15f ? k / 0.15f : 1 - (k - 0.15f) * 0.6f);
            // Full opacity until 60% of life, then a straight fade to zero: at 80% it is 0.5.
            var c = p.tint with { A = p.tint.A * alpha * (k > 0.6f ? (1 - k) / 0.4f : 1) };
            Effects.EmitSprite(list, m, sprite, p.pos, s, p.angle, c, SceneObject);
        }
    }
}

/// <summary>A little twinkle where the finger taps: a few sparkles that pop and fade.</summary>
public sealed class Sparkle : Component, IDrawable
{
    struct P { public Vector2 pos; public float age, life, size, angle; }
    readonly P[] parts = new P[6];
    bool playing;
    public Sprite? sprite;
    public float size = 46f;
    public Color tint = new(1f, 0.95f, 0.6f);

    public void Play()
    {
        var rnd = World.Random;
        for (int i = 0; i < parts.Length; i++)
        {
            float a = i / (float)parts.Length * MathF.Tau + rnd.Range(-0.4f, 0.4f);
            // The first sparkle sits at the centre and is the largest; the other five scatter
            // around it.
            float r = i == 0 ? 0 : rnd.Range(20f, 48f);
            parts[i] = new P { pos = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, life = rnd.Range(0.28f, 0.45f), size = size * (i == 0 ? 1.2f : rnd.Range(0.45f, 0.8f)), angle = rnd.Range(0f, 90f) };
        }
        playing = true;
    }

    protected internal override void OnUpdate()
    {
        if (!playing) return;
        float dt = Time.UnscaledDeltaTime;
        bool any = false;
        // Every entry ages, even a finished one; playing stays true until the longest-lived has
        // ended.
        for (int i = 0; i < parts.Length; i++) { parts[i].age += dt; if (parts[i].age < parts[i].life) any = true; }
        playing = any;
    }

    public void Draw(DrawList list, in Matrix4x4 m, float alpha)
    {
        if (!playing) return;
        foreach (var p in parts)
        {
            if (p.age >= p.life) continue;
            float k = p.age / p.life;
            // Swells to 1.2 times the size at 30% of life, then falls to zero at the end; at 65%
            // it is 0.6.
            float pop = k < 0.3f ? k / 0.3f * 1.2f : 1.2f - (k - 0.3f) / 0.7f * 1.2f;
            // The sparkles drift outward from 0.6 to 1.2 of their radius while turning 90 degrees.
            // Opacity stays constant over life, so the shrinking alone makes them vanish.
            Effects.EmitSprite(list, m, sprite, p.pos * (0.6f + k * 0.6f), p.size * MathF.Max(0, pop), p.angle + k * 90f, tint with { A = tint.A * alpha }, SceneObject);
        }
    }
}

/// <summary>A fading ribbon of dots behind a point that moves (the finger while cutting).</summary>
public sealed class Trail : Component, IDrawable
{
    readonly Vector3[] points = new Vector3[48];
    readonly float[] ages = new float[48];
    /// <summary>
    /// Ring buffer state shared by points and ages: head is the next slot to write, and the count
    /// slots before it are live, newest first going backwards.
    /// </summary>
    int head, count;
    public Sprite? sprite;
    public float width = 38f, lifetime = 0.28f, minDistance = 6f;
    public Color color = new(1, 1, 1, 0.85f);

    /// <summary>Drops the drawn path.</summary>
    public void Clear() { count = 0; head = 0; }

    protected internal override void OnUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        // Adding the length keeps the index from going negative: with head 0, the newest point is
        // in slot 47.
        for (int i = 0; i < count; i++) ages[(head - 1 - i + points.Length) % points.Length] += dt;
        while (count > 0 && ages[(head - count + points.Length) % points.Length] > lifetime) count--;
        // The world point of this object, kept in the parent's space.
        var p = Transform.Parent == null ? Transform.Position : Transform.Parent.InverseTransformPoint(Transform.Position);
        if (count > 0)
        {
            var last = points[(head - 1 + points.Length) % points.Length];
            // Too close to the newest point to add another. Ageing has already run above, so a
            // resting trail still fades away.
            if (Vector2.Distance(new(last.X, last.Y), new(p.X, p.Y)) < minDistance) return;
        }
        points[head] = p; ages[head] = 0;
        head = (head + 1) % points.Length;
        // Once all 48 slots are live, each new point overwrites the oldest.
        count = Math.Min(count + 1, points.Length);
    }

    public void Draw(DrawList list, in Matrix4x4 m, float alpha)
    {
        if (count < 2) return;
        // drawn in the parent's space: undo this object's own local matrix
        if (!Matrix4x4.Invert(Transform.LocalMatrix, out var inv)) return;
        // Vectors are rows here, so the left matrix applies first: the inverse cancels the
        // object's local matrix at the front of m. Without it, the old dots would move along with
        // the object.
        var pm = inv * m;
        for (int i = 0; i < count; i++)
        {
            int idx = (head - 1 - i + points.Length) % points.Length;
            // k runs from 0 for a new dot to 1 at the end of its lifetime, narrowing it to 30% of
            // the width and fading it out.
            float k = Math.Clamp(ages[idx] / lifetime, 0, 1);
            var p = points[idx];
            Effects.EmitSprite(list, pm, sprite, new Vector2(p.X, p.Y), width * (1 - k * 0.7f), 0, color with { A = color.A * alpha * (1 - k) }, SceneObject);
        }
    }
}

internal static class Effects
{
    /// <summary>
    /// Size is the height of the quad; the width follows the sprite's native aspect, or is equal to
    /// it without a usable sprite. Corners are rotated about the centre first and then put through
    /// the matrix.
    /// </summary>
    public static void EmitSprite(DrawList list, in Matrix4x4 m, Sprite? sprite, Vector2 center, float size, float angleDeg, Color c, SceneObject src)
    {
        // Skips quads with no area or next to no opacity.
        if (size <= 0 || c.A <= 0.002f) return;
        float aspect = sprite != null && sprite.NativeSize.Y > 0 ? sprite.NativeSize.X / sprite.NativeSize.Y : 1;
        float hw = size * aspect / 2, hh = size / 2;
        float rad = angleDeg * MathF.PI / 180f, cs = MathF.Cos(rad), sn = MathF.Sin(rad);
        Vector2 R(float x, float y) => center + new Vector2(x * cs - y * sn, x * sn + y * cs);
        Vector2 P(Vector2 q, in Matrix4x4 mm) => new(q.X * mm.M11 + q.Y * mm.M21 + mm.M41, q.X * mm.M12 + q.Y * mm.M22 + mm.M42);
        list.Quad(sprite?.Texture, P(R(-hw, -hh), m), P(R(-hw, hh), m), P(R(hw, hh), m), P(R(hw, -hh), m), sprite?.Uv ?? new Vector4(0, 0, 1, 1), c, src);
    }
}
