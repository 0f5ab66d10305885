using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Raylib;
using Engine.Raylib.Rendering;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;
using RlTexture = Raylib_cs.Texture2D;

namespace Bench;

/// <summary>
/// One frame of a busy scene in a real window (run under xvfb-run; frames uncapped, no vsync):
/// three full-window layers and 300 sprites of 12 textures, turned, scaled and some
/// translucent. The engine's frame (World.Step: update, scene walk, draw list, Rlgl drawing,
/// present) against the same quads drawn straight through Raylib-cs (DrawTexturePro and
/// DrawRectanglePro, then EndDrawing), the baseline. Under the software renderer both are bound by
/// its fill and swap; on a shared machine LP_NUM_THREADS=1 gives far steadier ratios.
/// </summary>
[MemoryDiagnoser]
public class DrawBench
{
    DesktopSession? session;
    World? world;
    Direct[] direct = [];
    RlColor clear;
    string dataFolder = "";

    readonly record struct Direct(RlTexture Texture, bool Plain, RlRect Source, RlRect Dest, Vector2 Origin, float Rotation, RlColor Tint);

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("DrawBench needs a display: run it under xvfb-run");
        dataFolder = Directory.CreateTempSubdirectory("drawbench-").FullName;
        session = DesktopSession.Open(new DesktopOptions { Width = 1280, Height = 720, Uncapped = true, ConsoleLog = false, DataFolder = dataFolder })
            ?? throw new InvalidOperationException("no window");
        world = session.World;
        BuildScene(world);
        // Past the runtime's tiering of the frame's methods (one 80-byte allocation of its own
        // around the first second), so what is measured is the steady frame.
        for (int i = 0; i < 300; i++) session.Frame();

        // The same frame as a plain Raylib program would draw it.
        var list = world.Renderer.BuildFrame();
        var c = world.Renderer.ClearColor;
        clear = new RlColor((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);
        var quads = new List<Direct>();
        foreach (var cmd in list.Commands)
        {
            if (cmd.Op != DrawOp.Quad) continue;
            var tex = cmd.Texture?.Handle is GpuTexture g
                ? new RlTexture { Id = g.Id, Width = g.Width, Height = g.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 }
                : default;
            float w = Vector2.Distance(cmd.P1, cmd.P2), h = Vector2.Distance(cmd.P1, cmd.P0);
            var centre = (cmd.P0 + cmd.P2) / 2;
            float rot = MathF.Atan2(cmd.P2.Y - cmd.P1.Y, cmd.P2.X - cmd.P1.X) * 180f / MathF.PI;
            var src = new RlRect(cmd.Uv.X * tex.Width, (1 - cmd.Uv.W) * tex.Height, (cmd.Uv.Z - cmd.Uv.X) * tex.Width, (cmd.Uv.W - cmd.Uv.Y) * tex.Height);
            var col = cmd.Color;
            quads.Add(new Direct(tex, cmd.Texture == null, src, new RlRect(centre.X, centre.Y, w, h), new Vector2(w / 2, h / 2), rot,
                new RlColor((byte)(col.R * 255), (byte)(col.G * 255), (byte)(col.B * 255), (byte)(col.A * 255))));
        }
        direct = quads.ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        session?.Dispose();
        try { Directory.Delete(dataFolder, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void RaylibDirect()
    {
        RL.BeginDrawing();
        RL.ClearBackground(clear);
        // The blending the engine uses for its premultiplied textures: same cost, same picture.
        RL.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        var d = direct;
        for (int i = 0; i < d.Length; i++)
        {
            ref readonly var q = ref d[i];
            if (q.Plain) RL.DrawRectanglePro(q.Dest, q.Origin, q.Rotation, q.Tint);
            else RL.DrawTexturePro(q.Texture, q.Source, q.Dest, q.Origin, q.Rotation, q.Tint);
        }
        RL.EndBlendMode();
        RL.EndDrawing();
    }

    [Benchmark]
    public void EngineFrame() => world!.Step(1f / 60f);

    /// <summary>The scene walk alone: the engine's own share of the frame.</summary>
    [Benchmark]
    public int BuildDrawList() => world!.Renderer.BuildFrame().Count;

    static void BuildScene(World world)
    {
        world.MakeCurrent();
        var g = world.Graphics;
        var canvas = Canvas.Create("Bench");
        var rnd = new Random(7);

        // Three full-window layers: an opaque back wall and two translucent ones.
        for (int l = 0; l < 3; l++)
        {
            var tex = g.CreateTexture("layer" + l, 640, 360, Gradient(640, 360, l, layer: true));
            var o = new SceneObject("Layer " + l, ui: true);
            o.Transform.SetParent(canvas.Transform, false);
            o.RectTransform!.Stretch();
            o.AddComponent<Image>().sprite = new Sprite("layer" + l, tex, new Vector2(640, 360));
        }

        var sprites = new Sprite[12];
        for (int i = 0; i < sprites.Length; i++)
        {
            int size = 96 + 32 * (i % 4);
            sprites[i] = new Sprite("s" + i, g.CreateTexture("s" + i, size, size, Gradient(size, size, i, layer: false), keepAlpha: true), new Vector2(size, size));
        }
        var size0 = world.Camera.CanvasSize;
        for (int i = 0; i < 300; i++)
        {
            var o = new SceneObject("Sprite " + i, ui: true);
            o.Transform.SetParent(canvas.Transform, false);
            var rt = o.RectTransform!;
            var s = sprites[rnd.Next(sprites.Length)];
            float scale = 0.5f + (float)rnd.NextDouble();
            rt.SizeDelta = s.NativeSize * scale;
            rt.AnchoredPosition = new Vector2(((float)rnd.NextDouble() - 0.5f) * size0.X, ((float)rnd.NextDouble() - 0.5f) * size0.Y);
            rt.LocalEulerAngles = new Vector3(0, 0, rnd.Next(4) == 0 ? (float)rnd.NextDouble() * 360f : 0f);
            var img = o.AddComponent<Image>();
            img.sprite = s;
            img.color = i % 5 == 0 ? new Color(1, 1, 1, 0.6f) : Color.White;
        }
    }

    /// <summary>A soft disc on a gradient (sprites), or a full-window gradient (layers).</summary>
    static byte[] Gradient(int w, int h, int seed, bool layer)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                float fy = y / (float)h, fx = x / (float)w;
                px[i] = (byte)(255 * (0.5f + 0.5f * MathF.Sin(seed + fx * 3)));
                px[i + 1] = (byte)(255 * fy);
                px[i + 2] = (byte)(255 * (1 - fy));
                float a;
                if (layer) a = seed == 0 ? 1f : 0.35f + 0.3f * fx;
                else
                {
                    float dx = fx - 0.5f, dy = fy - 0.5f;
                    a = Math.Clamp((0.5f - MathF.Sqrt(dx * dx + dy * dy)) * 8f, 0f, 1f);
                }
                px[i + 3] = (byte)(255 * a);
            }
        return px;
    }
}
