/*
 * Plays a short burst of six sprites that drift outward, spin, swell and vanish. Play refills the
 * whole array, OnUpdate ages it on unscaled time until no entry is alive, and Draw derives motion
 * and size from age over life.
 */
using System.Numerics;

namespace Engine;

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
            // Entry 0 sits larger in the centre; the others are spaced 60 degrees apart, give or
            // take 0.4 radians, so they look scattered without bunching up.
            float a = i / (float)parts.Length * MathF.Tau + rnd.Range(-0.4f, 0.4f);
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
            // Grows to 1.2 at k = 0.3, then shrinks linearly to 0 at k = 1; k = 0.65 gives 0.6.
            float pop = k < 0.3f ? k / 0.3f * 1.2f : 1.2f - (k - 0.3f) / 0.7f * 1.2f;
            ParticleDrawing.EmitSprite(list, m, sprite, p.pos * (0.6f + k * 0.6f), p.size * MathF.Max(0, pop), p.angle + k * 90f, tint with { A = tint.A * alpha }, SceneObject);
        }
    }
}
