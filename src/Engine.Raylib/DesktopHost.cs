using System.Diagnostics;
using System.Numerics;
using Engine.Raylib.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>How the desktop window and its world are set up.</summary>
public sealed class DesktopOptions
{
    public string Title { get; init; } = "Nuvo";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public int MinWidth { get; init; } = 800;
    public int MinHeight { get; init; } = 600;
    /// <summary>Preferences, caches and logs; null for the user's data folder.</summary>
    public string? DataFolder { get; init; }
    public int? Seed { get; init; }
    /// <summary>No frame-rate cap and no vsync (benchmarks).</summary>
    public bool Uncapped { get; init; }
    /// <summary>Builds the sound device once the window is open; null or a failure leaves the game silent.</summary>
    public Func<World, IAudioDevice?>? CreateAudio { get; init; }
    /// <summary>The game's typeface; null picks the first installed rounded font.</summary>
    public string? FontPath { get; init; }
    public int FontPixelSize { get; init; } = 64;
    /// <summary>Stop after this many frames (0: until the window is closed).</summary>
    public int MaxFrames { get; init; }
    /// <summary>Write log lines to the console.</summary>
    public bool ConsoleLog { get; init; } = true;

    /// <summary>Rounded typefaces we look for, best first.</summary>
    public static readonly string[] PreferredFonts =
    [
        "/usr/share/fonts/opentype/dosis/Dosis-Bold.otf",
        "/usr/share/fonts/opentype/comic-neue/ComicNeue-Bold.otf",
        "/usr/share/fonts/truetype/comic-neue/ComicNeue-Bold.ttf",
    ];
}

/// <summary>
/// Runs a world in a desktop window. Each frame: the window size becomes
/// <see cref="World.Screen"/>, the mouse (left button) or first touch point feeds the primary
/// pointer before the frame runs, <see cref="World.Step"/> updates and draws (the renderer's
/// draw begins the window's frame; end-of-frame work may still read it), and the present hook
/// swaps buffers. F11 toggles a borderless full-screen window; closing the window quits the
/// world and unloads everything.
/// </summary>
public static class DesktopHost
{
    /// <summary>Opens the window, runs <paramref name="setup"/>, then runs frames until the
    /// window closes. Returns the process exit code.</summary>
    public static int Run(DesktopOptions options, Action<World> setup)
    {
        using var session = DesktopSession.Open(options);
        if (session == null) return 1;
        try { setup(session.World); }
        catch (Exception e)
        {
            session.World.Log.Error($"start-up failed: {e}");
            return 1;
        }
        while (!session.ShouldClose) session.Frame();
        return 0;
    }

    /// <summary>A small scene that shows what the backend can draw: colour quads, a texture
    /// with one colour per corner, translucent layers, a clipped group, a masked group with a
    /// nested mask inside, and text. Objects are named so a test can find them.</summary>
    public static void Demo(World world, IReadOnlyList<Sprite>? art = null)
    {
        world.MakeCurrent();
        var g = world.Graphics;
        var canvas = Canvas.Create("Demo");
        var root = canvas.Transform;

        Image Box(string name, Transform parent, float x, float y, float w, float h, Color color, Sprite? sprite = null)
        {
            var o = new SceneObject(name, ui: true);
            o.Transform.SetParent(parent, false);
            var rt = o.RectTransform!;
            rt.Anchor = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = new Vector2(w, h);
            rt.AnchoredPosition = new Vector2(x, y);
            var img = o.AddComponent<Image>();
            img.color = color;
            img.sprite = sprite;
            return img;
        }

        var bg = Box("Background", root, 0, 0, 0, 0, Color.Hex("#FFF4E0"));
        bg.Rect.Stretch();

        // Corners: red top-left, green top-right, blue bottom-left, yellow bottom-right.
        var corners = new byte[64 * 64 * 4];
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                (byte r, byte gg, byte b) = (x < 32, y < 32) switch
                {
                    (true, true) => ((byte)255, (byte)0, (byte)0),
                    (false, true) => ((byte)0, (byte)255, (byte)0),
                    (true, false) => ((byte)0, (byte)0, (byte)255),
                    _ => ((byte)255, (byte)255, (byte)0),
                };
                int i = (y * 64 + x) * 4;
                corners[i] = r; corners[i + 1] = gg; corners[i + 2] = b; corners[i + 3] = 255;
            }
        var cornerSprite = new Sprite("demo/corners", g.CreateTexture("demo/corners", 64, 64, corners), new Vector2(64, 64));
        Box("Corners", root, -700, 300, 300, 300, Color.White, cornerSprite);

        // Half-transparent red paint (straight alpha) over white must come out pink, not dark.
        var soft = new byte[16 * 16 * 4];
        for (int i = 0; i < 16 * 16; i++) { soft[i * 4] = 255; soft[i * 4 + 3] = 128; }
        var softSprite = new Sprite("demo/soft", g.CreateTexture("demo/soft", 16, 16, soft), new Vector2(16, 16));
        Box("SoftBase", root, -300, 300, 300, 300, Color.White);
        Box("Soft", root, -300, 300, 200, 200, Color.White, softSprite);

        // A half-transparent white plain quad over plum.
        Box("Plum", root, 100, 300, 300, 300, Color.Hex("#4A2340"));
        Box("Veil", root, 100, 300, 200, 200, new Color(1, 1, 1, 0.5f));

        // A clipped group: the green child is larger than the clipping parent.
        var clip = Box("Clip", root, 550, 300, 300, 200, Color.Hex("#C9B3FF"));
        clip.SceneObject.AddComponent<RectMask2D>();
        Box("ClipChild", clip.Transform, 100, 0, 400, 100, Color.Hex("#2E9E5B"));

        // A masked group: a disc, inside it a horizontal bar mask, then a sibling after the bar.
        var disc = new byte[128 * 128 * 4];
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                float dx = x + 0.5f - 64, dy = y + 0.5f - 64;
                float a = Math.Clamp(62f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                int i = (y * 128 + x) * 4;
                disc[i] = disc[i + 1] = disc[i + 2] = 255; disc[i + 3] = (byte)(a * 255);
            }
        var discSprite = new Sprite("demo/disc", g.CreateTexture("demo/disc", 128, 128, disc, keepAlpha: true), new Vector2(128, 128));
        var masked = Box("Masked", root, -500, -200, 400, 400, Color.White, discSprite);
        masked.SceneObject.AddComponent<Mask>();
        Box("MaskedFill", masked.Transform, 0, 0, 400, 400, Color.Hex("#8FD3FF"));
        var bar = Box("Bar", masked.Transform, 0, 0, 600, 100, Color.White);
        bar.SceneObject.AddComponent<Mask>();
        Box("BarFill", bar.Transform, 0, 0, 600, 600, Color.Hex("#FF4F8B"));
        // Crosses the bar's row (drawn after the bar's mask is undone) and sticks out of the disc.
        Box("AfterBar", masked.Transform, 120, 0, 60, 380, Color.Hex("#FFE07A"));

        // Text in the default font.
        var label = new SceneObject("Label", ui: true);
        label.Transform.SetParent(root, false);
        label.RectTransform!.SizeDelta = new Vector2(900, 140);
        label.RectTransform.AnchoredPosition = new Vector2(350, -100);
        var text = label.AddComponent<Text>();
        text.text = "Nuvo slushy! 123 \u00e9\u00fc";
        text.fontSize = 96;
        text.color = Color.Hex("#4A2340");

        // Whatever artwork is given, in a row along the bottom.
        if (art != null)
        {
            int n = Math.Min(art.Count, 12);
            for (int i = 0; i < n; i++)
            {
                var s = art[i];
                float scale = MathF.Min(1f, 140f / MathF.Max(s.NativeSize.X, s.NativeSize.Y));
                Box("Art " + s.Name, root, -880 + i * 160, -440, s.NativeSize.X * scale, s.NativeSize.Y * scale, Color.White, s);
            }
        }
    }
}

/// <summary>An open desktop window with its world (the host's loop, and tests that step frames
/// themselves).</summary>
public sealed class DesktopSession : IDisposable
{
    readonly DesktopOptions options;
    readonly Stopwatch clock = Stopwatch.StartNew();
    double lastFrame;
    int targetFps = int.MinValue;
    bool closed;

    DesktopSession(DesktopOptions options, World world, RaylibGraphics graphics)
    {
        this.options = options; World = world; Graphics = graphics;
    }

    public World World { get; }
    public RaylibGraphics Graphics { get; }
    public int Frames { get; private set; }
    public bool ShouldClose => closed || World.QuitRequested || RL.WindowShouldClose() || (options.MaxFrames > 0 && Frames >= options.MaxFrames);

    /// <summary>Opens the window and makes the world; null (with one error line) when no window
    /// can be opened.</summary>
    public static DesktopSession? Open(DesktopOptions options)
    {
        var world = World.Create(new World.Options
        {
            DataFolder = options.DataFolder,
            Seed = options.Seed ?? Environment.TickCount,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
        });
        if (options.ConsoleLog) world.Log.AddSink(Logger.ConsoleSink(colours: !Console.IsErrorRedirected));

        // The font atlas needs no window: it is drawn on a worker while the window opens.
        var fontPath = options.FontPath ?? DesktopOptions.PreferredFonts.FirstOrDefault(File.Exists) ?? DesktopOptions.PreferredFonts[0];
        var atlas = Task.Run(() =>
        {
            try { return (FontAtlas.Build(fontPath, options.FontPixelSize, out var error), error); }
            catch (Exception e) { return ((FontAtlas?)null, (string?)e.Message); }
        });

        // Raylib cannot be asked: without a display it goes on into GL calls and crashes.
        using var display = Platform.DisplayCheck.Run();
        if (display.Problem is { } problem)
        {
            world.Log.Error("desktop: " + problem);
            world.Dispose();
            return null;
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        // The display can refuse a window for a moment (right after another one closed, under a
        // virtual screen): try a few times before giving up.
        for (int attempt = 0; attempt < 4; attempt++)
        {
            RL.InitWindow(Math.Max(options.Width, options.MinWidth), Math.Max(options.Height, options.MinHeight), options.Title);
            if (RL.IsWindowReady()) break;
            Thread.Sleep(250);
        }
        if (!RL.IsWindowReady())
        {
            world.Log.Error("desktop: no window could be opened (is there a display?)");
            world.Dispose();
            return null;
        }
        RL.SetWindowMinSize(options.MinWidth, options.MinHeight);
        if (options.Uncapped)
        {
            // Drivers may sync to the display by default; clearing the flag sets a swap interval of 0.
            RL.SetWindowState(ConfigFlags.VSyncHint);
            RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
        RL.SetExitKey(KeyboardKey.Null);

        var graphics = new RaylibGraphics(world.Log);
        world.Graphics = graphics;
        world.Log.Info($"graphics: {graphics.Renderer}, OpenGL {graphics.GlVersion}, stencil {graphics.StencilBits} bits");
        var (fontAtlas, fontError) = atlas.GetAwaiter().GetResult();
        world.Fonts.Default = graphics.LoadFont(fontPath, fontAtlas, fontError) ?? graphics.BuiltinFont();
        world.Video = Video.FfmpegVideoBackend.Create(world.Log);

        if (options.CreateAudio != null)
        {
            try
            {
                if (options.CreateAudio(world) is { } audio) world.Audio = audio;
            }
            catch (Exception e)
            {
                world.Log.Error($"desktop: the sound device failed to start, the game stays silent: {e.Message}");
            }
        }

        var session = new DesktopSession(options, world, graphics);
        world.Hooks.BeforeFrame += session.BeforeFrame;
        world.Hooks.Present += graphics.Present;
        session.UpdateScreen();
        return session;
    }

    void UpdateScreen()
    {
        // The window manager keeps the minimum size; without one (a bare X server) we do.
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if ((w < options.MinWidth || h < options.MinHeight) && !RL.IsWindowFullscreen() && !RL.IsWindowMinimized())
            RL.SetWindowSize(Math.Max(w, options.MinWidth), Math.Max(h, options.MinHeight));
        World.Screen.Width = Math.Max(1, RL.GetScreenWidth());
        World.Screen.Height = Math.Max(1, RL.GetScreenHeight());
    }

    readonly ApplicationFocus focus = new();

    void BeforeFrame()
    {
        focus.Feed(World, RL.IsWindowMinimized(), RL.IsWindowFocused());
        Vector2 pos;
        bool held;
        if (RL.GetTouchPointCount() > 0) { pos = RL.GetTouchPosition(0); held = true; }
        else
        {
            pos = RL.GetMousePosition();
            held = RL.IsMouseButtonDown(MouseButton.Left);
            // A press and its release both between two frames (a quick tap in a slow frame)
            // would never be seen as held: play it as a press now; the next frame sees it lifted.
            if (!held && RL.IsMouseButtonPressed(MouseButton.Left)) held = true;
        }
        World.Pointer.Feed(pos, held);
        World.Keys.Feed(backPressed, spacePressed);
        World.Audio.Update();
    }

    bool backPressed, fullScreenPressed, spacePressed;

    /// <summary>Reads the presses since the last frame from the window's queue of pressed keys: a
    /// key pressed and released between two frames is gone from the key states, but not from
    /// the queue.</summary>
    void ReadKeyPresses()
    {
        backPressed = RL.IsKeyPressed(KeyboardKey.Escape) || RL.IsKeyPressed(KeyboardKey.Back);
        fullScreenPressed = RL.IsKeyPressed(KeyboardKey.F11);
        spacePressed = RL.IsKeyPressed(KeyboardKey.Space);
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
        {
            if (key == (int)KeyboardKey.Escape || key == (int)KeyboardKey.Back) backPressed = true;
            else if (key == (int)KeyboardKey.F11) fullScreenPressed = true;
            else if (key == (int)KeyboardKey.Space) spacePressed = true;
        }
    }

    /// <summary>Runs one frame: input, update, draw, present.</summary>
    public void Frame()
    {
        ReadKeyPresses();
        if (fullScreenPressed) RL.ToggleBorderlessWindowed();
        UpdateScreen();
        int fps = options.Uncapped ? 0 : World.TargetFrameRate > 0 ? World.TargetFrameRate : 60;
        if (fps != targetFps) { RL.SetTargetFPS(fps); targetFps = fps; }

        double now = clock.Elapsed.TotalSeconds;
        float dt = Frames == 0 ? 1f / 60f : (float)(now - lastFrame);
        lastFrame = now;
        long presented = Graphics.Presented;
        try { World.Step(dt); }
        catch (Exception e) { World.Log.Error($"frame failed: {e}"); }
        // A frame that failed before presenting still has to reach the window (and poll input).
        if (Graphics.Presented == presented) Graphics.Present();
        Frames++;
    }

    /// <summary>Quits the world, unloads textures and closes the window.</summary>
    public void Dispose()
    {
        if (closed) return;
        closed = true;
        try { World.Quit(); }
        catch (Exception e) { World.Log.Error($"quit failed: {e.Message}"); }
        if (World.Audio is IDisposable audio)
        {
            try { audio.Dispose(); }
            catch (Exception e) { World.Log.Error($"sound device close failed: {e.Message}"); }
        }
        Graphics.Dispose();
        RL.CloseWindow();
        World.Dispose();
    }
}
