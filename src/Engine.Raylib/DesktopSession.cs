using System.Diagnostics;
using System.Numerics;
using Engine.Raylib.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>An open desktop window with its world (the host's loop, and tests that step frames
/// themselves).</summary>
public sealed class DesktopSession : IDisposable
{
    readonly DesktopOptions options;
    readonly Stopwatch clock = Stopwatch.StartNew();
    double lastFrame;
    readonly Platform.FramePacer pacer = new();
    int framesPerSecond;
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

        // Before the GL renderer allocates anything: its textures come and go with the scenes.
        Platform.NativeHeap.Configure();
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

        // A serving's objects lived through the young collections while it was played, so they
        // end up in the old generation, which only a full collection clears. A full sweep alone
        // frees them but keeps the pages: the collector held some 20 MB more than the game
        // used, and a little more after every serving. Compacting everything once hands those
        // pages back; the game's heap is small (about 13 MB live), so this costs a few
        // milliseconds in a quiet frame at the cups.
        world.Heaps.Collect = () =>
        {
            long start = Stopwatch.GetTimestamp();
            Platform.NativeHeap.CompactManaged();
            var info = GC.GetGCMemoryInfo();
            world.Log.Info($"heaps: settled in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms, {info.HeapSizeBytes >> 20} MB managed, {info.TotalCommittedBytes >> 20} MB committed");
        };
        world.Heaps.TrimNative = Platform.NativeHeap.TrimInBackground;
        var session = new DesktopSession(options, world, graphics);
        world.Hooks.BeforeFrame += session.BeforeFrame;
        world.Hooks.Present += graphics.Present;
        world.Hooks.Pace += session.Pace;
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
        framesPerSecond = options.Uncapped ? 0 : World.TargetFrameRate > 0 ? World.TargetFrameRate : 60;

        double now = clock.Elapsed.TotalSeconds;
        float dt = Frames == 0 ? 1f / 60f : (float)(now - lastFrame);
        lastFrame = now;
        long presented = Graphics.Presented;
        try { World.Step(dt); }
        catch (Exception e) { World.Log.Error($"frame failed: {e}"); }
        // A frame that failed before presenting still has to reach the window (and poll input).
        if (Graphics.Presented == presented) { Graphics.Present(); Pace(); }
        Frames++;
    }

    void Pace() => pacer.Wait(framesPerSecond);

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
