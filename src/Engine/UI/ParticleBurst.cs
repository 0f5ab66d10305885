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
        if (parts.Length != count) parts = new P[count];
        var rnd = World.Random;
        // calmer motion: the stars spread and spin less, for the same life
        float motion = World.Motion.Amplitude, speed = this.speed * motion, spin = this.spin * motion;
        for (int i = 0; i < count; i++)
        {
            float a = (i + rnd.Range(-0.3f, 0.3f)) / count * MathF.Tau;
            float s = speed * (1 + rnd.Range(-speedJitter, speedJitter));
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
    float motionGravity = 1f;

    protected internal override void OnUpdate()
    {
        if (alive == 0) return;
        float dt = Time.UnscaledDeltaTime;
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
            float s = p.size * (k < 0.15f ? k / 0.15f : 1 - (k - 0.15f) * 0.6f);
            var c = p.tint with { A = p.tint.A * alpha * (k > 0.6f ? (1 - k) / 0.4f : 1) };
            ParticleDrawing.EmitSprite(list, m, sprite, p.pos, s, p.angle, c, SceneObject);
        }
    }
}
