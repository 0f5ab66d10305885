namespace Engine;

/// <summary>Everything the game's static accessors reach: scenes, clocks, routines, tweens,
/// input, preferences, resources, logger, random source, data folder, URL opener and the
/// registry behind every static accessor. The statics read the current world through an
/// <see cref="AsyncLocal{T}"/>, so worker-thread continuations see their world and every test
/// builds a fresh one, runs in parallel, and leaks nothing.</summary>
public sealed class World : IDisposable
{
    static readonly AsyncLocal<World?> current = new(static change => onThisThread = change.CurrentValue);

    /// <summary>The current world of the flow running on this thread, kept equal to
    /// <see cref="current"/> by its change notifications (they come on every set and whenever the
    /// runtime switches a thread to another flow's context, as for the thread's culture). Reading
    /// it is a thread-local load; reading the flow's value itself searches the execution
    /// context, which every event dispatch and static accessor would otherwise pay.</summary>
    [ThreadStatic] static World? onThisThread;

    public static World Current => onThisThread ?? NoWorld();
    public static World? CurrentOrNull => onThisThread;

    // Out of line, so the getter stays small enough to inline into every static accessor.
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    static World NoWorld() => throw new InvalidOperationException("No world is current here: create one with World.Create.");

    public sealed class Options
    {
        /// <summary>Folder for preferences, caches and logs: the game's (see
        /// <see cref="DefaultDataFolder"/>), or a temporary one in tests.</summary>
        public required string DataFolder { get; init; }
        public int Seed { get; init; } = Environment.TickCount;
        /// <summary>Hook failures and lifecycle misuse throw instead of being logged (tests).</summary>
        public bool Strict { get; init; }
        public IUrlOpener? UrlOpener { get; init; }
        /// <summary>Screen size in pixels before a backend reports one.</summary>
        public int ScreenWidth { get; init; } = 1280;
        public int ScreenHeight { get; init; } = 720;
    }

    World(Options o)
    {
        Strict = o.Strict;
        DataFolder = o.DataFolder;
        Log = new Logger();
        Time = new Clock();
        Log.UseClock(() => Time.UnscaledTime);
        StandInTime = new StandInClock(Log);
        Random = new RandomSource(o.Seed);
        Lifecycle = new Lifecycle(this);
        Scenes = new Scenes(this);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenEngine(this);
        Prefs = new Preferences(System.IO.Path.Combine(DataFolder, "preferences.json"), Log);
        Resources = new Resources(this);
        Pointer = new PointerState();
        Screen = new ScreenInfo(o.ScreenWidth, o.ScreenHeight);
        Camera = new Camera(Screen);
        Graphics = new HeadlessGraphics(Screen);
        Renderer = new Renderer(this);
        Events = new EventSystem(this);
        Audio = new SilentAudio();
        UrlOpener = o.UrlOpener ?? new RecordingUrlOpener();
    }

    /// <summary>Makes a new world and makes it current for this flow of execution.</summary>
    public static World Create(Options options)
    {
        var w = new World(options);
        current.Value = w;
        return w;
    }

    public void MakeCurrent() => current.Value = this;

    public bool Strict { get; }
    public string DataFolder { get; }
    public Logger Log { get; }
    public Clock Time { get; }
    /// <summary>The time of the stand-ins for outside SDKs (see <see cref="StandInClock"/>).</summary>
    public StandInClock StandInTime { get; }
    public RandomSource Random { get; }
    public Lifecycle Lifecycle { get; }
    public Scenes Scenes { get; }
    public RoutineScheduler Routines { get; }
    public TweenEngine Tweens { get; }
    public Preferences Prefs { get; }
    public Resources Resources { get; }
    public PointerState Pointer { get; }
    public KeyState Keys { get; } = new();
    public ScreenInfo Screen { get; }
    public Camera Camera { get; }
    public FontLibrary Fonts { get; } = new();
    /// <summary>The graphics device: headless until a desktop backend installs itself.</summary>
    public IGraphicsDevice Graphics { get; set; }
    public Renderer Renderer { get; }
    public EventSystem Events { get; }
    /// <summary>The sound device: silent until a desktop backend installs itself.</summary>
    public IAudioDevice Audio { get; set; }
    /// <summary>The music and effects levels every source plays at.</summary>
    public AudioMixer Mixer { get; } = new();
    /// <summary>How strongly things shake, punch and fly (1 = as designed; the game lowers it for
    /// players who want calmer motion). Durations never depend on it.</summary>
    public MotionSettings Motion { get; } = new();
    public IUrlOpener UrlOpener { get; set; }
    /// <summary>The video decoders: deterministic stand-ins until a desktop backend installs its own.</summary>
    public IVideoBackend Video { get; set; } = new StandInVideoBackend();
    /// <summary>Target frames per second asked for by the game (the desktop host honours it).</summary>
    public int TargetFrameRate { get; set; } = -1;
    /// <summary>The backend's telemetry switches, kept so start-up can turn them off.</summary>
    public TelemetrySwitches Telemetry { get; } = new();

    /// <summary>The registry behind the game's static accessors (singletons, static fields).</summary>
    public StaticRegistry Statics { get; } = new();

    /// <summary>The game's event hub, in a field of its own: every event the game dispatches
    /// reaches it first, and the registry behind the other statics is a locked lookup.</summary>
    public object? EventHub { get; set; }

    /// <summary>Systems that take part in every frame (the UI event system, the renderer).</summary>
    public FrameHooks Hooks { get; } = new();

    /// <summary>Set while a full-screen ad covers the game: no updates, no input.</summary>
    public bool Frozen { get; set; }

    /// <summary>
    /// One frame, in this order (the only place it is written):
    /// stand-in work that has come due (headless) → pending start hooks → fixed steps (0..n steps of 0.02 s of scaled time, pending starts
    /// before each) → pointer events → every-frame hooks → routines → tweens and delayed calls →
    /// late hooks → destroy queue → scene load → a heap settle that has come due → draw → end-of-frame waits (a screen capture reads
    /// the drawn frame here, before it is presented) → present → the wait for the frame rate.
    /// </summary>
    public void Step(float realDeltaSeconds)
    {
        MakeCurrent();
        var frameLog = FrameLog;
        frameLog?.BeginFrame();
        // A frozen game (a full-screen ad over it) sees no time pass, like an app in the background.
        Time.BeginFrame(Frozen ? 0 : realDeltaSeconds);
        StandInTime.BeginFrame(realDeltaSeconds);
        Hooks.BeforeFrame?.Invoke();
        if (!Frozen)
        {
            Lifecycle.RunPendingStarts();
            while (Time.TakeFixedStep())
            {
                Lifecycle.RunPendingStarts();
                Time.InFixedStep = true;
                try { Lifecycle.fixedUpdates.ForEach(static c => c.OnFixedUpdate(), Lifecycle, nameof(Component.OnFixedUpdate)); }
                finally { Time.InFixedStep = false; }
            }
            Events.Process();
            Hooks.PointerEvents?.Invoke();
            Lifecycle.updates.ForEach(static c => c.OnUpdate(), Lifecycle, nameof(Component.OnUpdate));
            Routines.Tick();
            Tweens.Tick();
            Lifecycle.lateUpdates.ForEach(static c => c.OnLateUpdate(), Lifecycle, nameof(Component.OnLateUpdate));
            Lifecycle.ProcessDestroyQueue();
            Scenes.ProcessPendingLoad();
            Heaps.Tick();
        }
        frameLog?.UpdateDone();
        Renderer.Render();
        Hooks.Draw?.Invoke();
        if (!Frozen) Routines.TickEndOfFrame();
        Hooks.EndOfFrame?.Invoke();
        frameLog?.DrawDone();
        Hooks.Present?.Invoke();
        Pointer.EndFrame();
        Keys.EndFrame();
        frameLog?.PresentDone();
        Hooks.Pace?.Invoke();
        frameLog?.EndFrame();
    }

    public void Quit() => Lifecycle.BroadcastQuit();

    /// <summary>Asks the host to end the run after the current frame (the desktop closes its window).</summary>
    public void RequestQuit() => QuitRequested = true;
    public bool QuitRequested { get; private set; }
    public void Pause(bool paused) => Lifecycle.BroadcastPause(paused);

    /// <summary>Collects and trims the heaps at a pause the game asks for (see <see cref="HeapSettle"/>).</summary>
    public HeapSettle Heaps { get; } = new();

    /// <summary>Per-frame timings and memory written to a file while set (off by default).</summary>
    public FrameLog? FrameLog { get; set; }

    public void Dispose()
    {
        FrameLog?.Dispose();
        FrameLog = null;
        if (current.Value == this) current.Value = null;
    }

    /// <summary>The folder <paramref name="folderName"/> (the game's own name for it) in the XDG data
    /// home on Linux, in the platform's own application-data folder elsewhere.
    /// <paramref name="environment"/> reads environment variables (the process's when null).</summary>
    public static string DefaultDataFolder(string folderName, Func<string, string?>? environment = null)
    {
        string baseDir;
        if (OperatingSystem.IsLinux())
        {
            var xdg = (environment ?? Environment.GetEnvironmentVariable)("XDG_DATA_HOME");
            baseDir = !string.IsNullOrEmpty(xdg) ? xdg : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        else baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        return System.IO.Path.Combine(baseDir, folderName);
    }
}
