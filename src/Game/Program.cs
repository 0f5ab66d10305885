using Engine;
using Engine.Raylib;
using Engine.Raylib.Assets;
using Game.Content;

namespace Game;

/// <summary>Starts the game in a desktop window. Developer flags: --inspect PATH (writes what is
/// on screen as JSON a few times per second), --frame-log PATH (a CSV line per frame: times,
/// allocation, GC pauses, resident memory), --toolkit (the controls' showcase),
/// --scene NAME (one panel template alone, e.g. UI/HomePanel), --frames N (quit after N frames),
/// --size WxH, --quit-at-first-screen (ends the run once the intro has been shown: start-up
/// timing), --bake-art FOLDER (the build's step that makes the pictures a first start reads
/// instead of drawing them); see <see cref="CommandLine"/>. Exit codes: 0 closed normally, 1 no window or a
/// failed start, 2 a bad command line.</summary>
public static class Program
{
    /// <summary>The window's title.</summary>
    public const string WindowTitle = "Nuvo Slushy & Rolls";
    /// <summary>The data folder's name in the user's data home: saves are found there, so it never changes.</summary>
    public const string DataFolderName = "nuvo-slushy";

    /// <summary>Where the game keeps its saved state; <paramref name="environment"/> reads
    /// environment variables (the process's when null).</summary>
    internal static string DataFolder(Func<string, string?>? environment = null) => World.DefaultDataFolder(DataFolderName, environment);

    public static int Main(string[] args)
    {
        if (CommandLine.Parse(args, out string error) is not { } flags)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (flags.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (flags.BakeArt != null)
        {
            var log = new Logger();
            log.AddSink(Logger.ConsoleSink(colours: false));
            return ArtLibrary.Bake(Path.Combine(GameBoot.AssetsFolder(), "art"), flags.BakeArt, flags.Height, log) == 0 ? 0 : 1;
        }

        var dataFolder = DataFolder();
        switch (DataFolderLock.TryAcquire(dataFolder, out var folderLock, out var lockProblem))
        {
            case DataFolderLock.Outcome.Busy:
                Console.Error.WriteLine($"The game is already running with the data folder {dataFolder}: use that window, or close it before starting again.");
                return 3;
            case DataFolderLock.Outcome.Unavailable:
                Console.Error.WriteLine($"warning: the data folder {dataFolder} cannot be locked ({lockProblem}); starting anyway");
                break;
        }
        using var holdsFolder = folderLock;

        var options = new DesktopOptions
        {
            Title = WindowTitle,
            DataFolder = dataFolder,
            Width = flags.Width,
            Height = flags.Height,
            MaxFrames = flags.Frames,
            CreateAudio = DesktopPlatform.Audio,
        };
        // Before the first worker: the C heap's settings hold for the threads created after them.
        Engine.Raylib.Platform.NativeHeap.Configure();
        SettingsJson.WarmUp();
        var assets = GameBoot.AssetsFolder();
        // The art folder is read (which pictures the cache holds as they are now) while the window opens.
        var prebuilt = GameBoot.PrebuiltArtFolder();
        var artScan = ArtLibrary.Prescan(Path.Combine(assets, "art"), dataFolder, Math.Max(options.Height, options.MinHeight),
            flags.Toolkit || flags.Scene != null ? null : MenuTemplates.IntroArt, prebuilt);
        int code = DesktopHost.Run(options, world =>
        {
            if (flags.FrameLog != null && FrameLog.Open(flags.FrameLog, world.Log) is { } frameLog)
            {
                world.FrameLog = frameLog;
                if (world.Graphics is Engine.Raylib.Rendering.RaylibGraphics raylib) frameLog.TextureBytes = () => raylib.ResidentBytes;
                frameLog.NativeBytes = Engine.Raylib.Platform.NativeHeap.InUseBytes;
            }
            // The sounds are made (or read back) on worker threads while the artwork loads.
            Sounds.Prepare(Path.Combine(world.DataFolder, "cache", "sound"));
            // The pictures are made in the background after the sounds, each burst's memory handed
            // back before the next: side by side they set a first start's peak.
            var soundsDone = DesktopPlatform.CompactAfter(world, Task.WhenAll(Sounds.Ready, DesktopPlatform.FirstFrame(world)), "sounds");
            var art = ArtLibrary.Load(world, Path.Combine(assets, "art"), scan: artScan, after: soundsDone, prebuiltFolder: prebuilt);
            GameBoot.RegisterContent(world, assets);
            DesktopPlatform.Install(world, flags.Inspect);
            DesktopPlatform.CompactAfter(world, art.Made, "art", () => art.MadeInBackground > 0);
            FirstScreenProbe.Install(world, flags.QuitAtFirstScreen);
            if (flags.Toolkit) Toolkit.Open(world);
            else if (flags.Scene != null) SceneBrowser.Open(world, flags.Scene);
            else world.Scenes.LoadNow(SceneTemplates.FirstScene);
        });
        artScan.Settle();
        return code;
    }
}
