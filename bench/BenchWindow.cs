using System.Numerics;
using Engine;
using Engine.Raylib;
using Engine.Raylib.Assets;
using Engine.Raylib.Rendering;
using Game.Content;
using Game.Tests;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;
using RlTexture = Raylib_cs.Texture2D;

namespace Bench;

/// <summary>
/// A real window for the drawing benchmarks (run under xvfb-run): frames uncapped, no vsync,
/// the world's data in a temporary folder, and the simulated finger instead of the mouse.
/// </summary>
sealed class BenchWindow : IDisposable
{
    readonly string dataFolder;

    public DesktopSession Session { get; }
    public World World => Session.World;

    /// <summary>Where the simulated finger is and whether it is down; fed before every frame.</summary>
    public Vector2 Finger;
    public bool FingerDown;

    BenchWindow(string name, int width, int height)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException(name + " needs a display: run it under xvfb-run");
        dataFolder = Directory.CreateTempSubdirectory(name.ToLowerInvariant() + "-").FullName;
        Session = DesktopSession.Open(new DesktopOptions { Width = width, Height = height, Uncapped = true, ConsoleLog = false, DataFolder = dataFolder, Seed = 1 })
            ?? throw new InvalidOperationException("no window");
        // The finger replaces the mouse: the session's own input hook would feed the (idle)
        // pointer of the virtual display.
        var w = Session.World;
        w.Hooks.BeforeFrame = () =>
        {
            w.Pointer.Feed(Finger, FingerDown);
            w.Audio.Update();
        };
    }

    public static BenchWindow Open(string name, int width = 1280, int height = 720) => new(name, width, height);

    /// <summary>A window with the game's content registered as the game registers it (artwork
    /// rasterised into textures on demand), the shared resources (effects) and the sound
    /// manager, and a root canvas to put a scene on.</summary>
    public static (BenchWindow window, Canvas root) OpenWithGame(string name, int width = 1280, int height = 720)
    {
        var win = Open(name, width, height);
        var world = win.World;
        world.MakeCurrent();
        GameScene.RegisterContent(world, static (w, art) => ArtLibrary.Load(w, art));
        GameScene.BuildShared();
        var root = Canvas.Create("BenchRoot");
        root.SortOrder = 0;
        win.Frames(2);
        return (win, root);
    }

    /// <summary>Steps frames the way the benchmark does (a fixed 1/60 s each).</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Step(BenchWorld.Frame);
    }

    /// <summary>Past the runtime's tiering of the frame's methods (one small allocation of its
    /// own around the first second), so what is measured is the steady frame.</summary>
    public void Warm(int frames = 300) => Frames(frames);

    public void Dispose()
    {
        Session.Dispose();
        try { Directory.Delete(dataFolder, true); } catch (IOException) { }
    }
}

/// <summary>
/// The quads of one engine frame as a plain Raylib program would draw them (DrawTexturePro and
/// DrawRectanglePro in the engine's blending, then EndDrawing): the baseline of the drawing
/// benchmarks. Clips and masks of the draw list are not drawn; <see cref="Skipped"/> counts them.
/// </summary>
sealed class DirectFrame
{
    readonly record struct Quad(RlTexture Texture, bool Plain, RlRect Source, RlRect Dest, Vector2 Origin, float Rotation, RlColor Tint);

    readonly Quad[] quads;
    readonly RlColor clear;

    public int Quads => quads.Length;
    public int Skipped { get; }

    public DirectFrame(World world) : this(world.Renderer.BuildFrame(), world.Renderer.ClearColor) { }

    public DirectFrame(DrawList list, Color c)
    {
        clear = new RlColor((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);
        var result = new List<Quad>();
        int skipped = 0;
        foreach (var cmd in list.Commands)
        {
            if (cmd.Op != DrawOp.Quad) { skipped++; continue; }
            var tex = cmd.Texture?.Handle is GpuTexture g
                ? new RlTexture { Id = g.Id, Width = g.Width, Height = g.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 }
                : default;
            float w = Vector2.Distance(cmd.P1, cmd.P2), h = Vector2.Distance(cmd.P1, cmd.P0);
            var centre = (cmd.P0 + cmd.P2) / 2;
            float rot = MathF.Atan2(cmd.P2.Y - cmd.P1.Y, cmd.P2.X - cmd.P1.X) * 180f / MathF.PI;
            var src = new RlRect(cmd.Uv.X * tex.Width, (1 - cmd.Uv.W) * tex.Height, (cmd.Uv.Z - cmd.Uv.X) * tex.Width, (cmd.Uv.W - cmd.Uv.Y) * tex.Height);
            var col = cmd.Color;
            result.Add(new Quad(tex, cmd.Texture == null, src, new RlRect(centre.X, centre.Y, w, h), new Vector2(w / 2, h / 2), rot,
                new RlColor((byte)(col.R * 255), (byte)(col.G * 255), (byte)(col.B * 255), (byte)(col.A * 255))));
        }
        quads = result.ToArray();
        Skipped = skipped;
    }

    public void Draw()
    {
        RL.BeginDrawing();
        RL.ClearBackground(clear);
        // The blending the engine uses for its premultiplied textures: same cost, same picture.
        RL.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        var d = quads;
        for (int i = 0; i < d.Length; i++)
        {
            ref readonly var q = ref d[i];
            if (q.Plain) RL.DrawRectanglePro(q.Dest, q.Origin, q.Rotation, q.Tint);
            else RL.DrawTexturePro(q.Texture, q.Source, q.Dest, q.Origin, q.Rotation, q.Tint);
        }
        RL.EndBlendMode();
        RL.EndDrawing();
    }

    /// <summary>A frame that clears the window and presents it, drawing nothing: the floor under
    /// every frame (buffer clear and swap under the software renderer).</summary>
    public void DrawNothing()
    {
        RL.BeginDrawing();
        RL.ClearBackground(clear);
        RL.EndDrawing();
    }
}
