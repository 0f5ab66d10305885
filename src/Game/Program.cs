using System.Globalization;
using Engine;
using Engine.Raylib;
using Engine.Raylib.Assets;
using Game.Content;

namespace Game;

/// <summary>Starts the game in a desktop window. Developer flags: --inspect PATH (writes what is
/// on screen as JSON a few times per second), --frame-log PATH (a CSV line per frame: times,
/// allocation, GC pauses, resident memory), --toolkit (the controls' showcase),
/// --scene NAME (one panel template alone, e.g. UI/HomePanel), --frames N (quit after N frames),
/// --size WxH, --quit-at-first-screen (ends the run once the intro has been shown: start-up timing).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? inspect = null, scene = null, frameLog = null;
        int frames = 0, width = 1280, height = 720;
        bool toolkit = false, quitAtFirstScreen = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--inspect" when i + 1 < args.Length: inspect = args[++i]; break;
                case "--frame-log" when i + 1 < args.Length: frameLog = args[++i]; break;
                case "--scene" when i + 1 < args.Length: scene = args[++i]; break;
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--size" when i + 1 < args.Length:
                    var parts = args[++i].Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                case "--toolkit": toolkit = true; break;
                case "--quit-at-first-screen": quitAtFirstScreen = true; break;
                default: Console.Error.WriteLine($"Unknown option {args[i]}"); return 2;
            }
        }

        var options = new DesktopOptions
        {
            Title = "Nuvo Slushy & Rolls",
            Width = width,
            Height = height,
            MaxFrames = frames,
            CreateAudio = DesktopPlatform.Audio,
        };
        return DesktopHost.Run(options, world =>
        {
            if (frameLog != null) world.FrameLog = FrameLog.Open(frameLog, world.Log);
            var assets = GameBoot.AssetsFolder();
            // The sounds are made (or read back) on worker threads while the artwork loads.
            Sounds.Prepare(Path.Combine(world.DataFolder, "cache", "sound"));
            ArtLibrary.Load(world, Path.Combine(assets, "art"));
            GameBoot.RegisterContent(world, assets);
            DesktopPlatform.Install(world, inspect);
            FirstScreenProbe.Install(world, quitAtFirstScreen);
            if (toolkit) Toolkit.Open(world);
            else if (scene != null) SceneBrowser.Open(world, scene);
            else world.Scenes.LoadNow(SceneTemplates.FirstScene);
        });
    }
}
