namespace Engine.Raylib;

/// <summary>How the desktop window and its world are set up.</summary>
public sealed class DesktopOptions
{
    /// <summary>The window's title: the game's name.</summary>
    public string Title { get; init; } = "";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public int MinWidth { get; init; } = 800;
    public int MinHeight { get; init; } = 600;
    /// <summary>Preferences, caches and logs: the game's folder from
    /// <see cref="World.DefaultDataFolder"/>, or a temporary one for tests and benchmarks.</summary>
    public required string DataFolder { get; init; }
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
