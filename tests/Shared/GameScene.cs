using Engine;
using Game.Content;

namespace Game.Tests;

/// <summary>
/// The one way tests, benches and tools set up a world for the game: its data in a folder of its
/// own, the game's content registered as the game registers it at start-up, and the pieces every
/// game scene has (the shared effects, the sound manager, the panel manager). The steps are
/// separate because some worlds need only the first ones (a start-up test loads the game's own
/// first scene; a bench builds its scene under a bare canvas).
/// </summary>
public static class GameScene
{
    /// <summary>A fresh data folder under <paramref name="root"/> (the temporary folder by default).</summary>
    public static string NewDataFolder(string prefix = "nuvo-test-", string? root = null) =>
        Path.Combine(root ?? Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));

    /// <summary>The options of a test world: strict (errors throw) unless a bench asks for the
    /// game's own behaviour, seeded, its data in a fresh folder unless one is given.</summary>
    public static World.Options Options(string? dataFolder = null, int seed = 7, bool strict = true, string prefix = "nuvo-test-") => new()
    {
        DataFolder = dataFolder ?? NewDataFolder(prefix),
        Strict = strict,
        Seed = seed,
    };

    /// <summary>Registers the artwork: as sizes only, without textures, unless
    /// <paramref name="loadArt"/> (called with the art folder) puts it into a real window's textures.</summary>
    public static void RegisterArt(World w, Action<World, string>? loadArt = null)
    {
        var assets = GameBoot.AssetsFolder();
        if (loadArt == null) GameBoot.RegisterArtHeadless(w, assets);
        else loadArt(w, Path.Combine(assets, "art"));
    }

    /// <summary>The artwork and everything else the game registers before its first scene.</summary>
    public static void RegisterContent(World w, Action<World, string>? loadArt = null)
    {
        RegisterArt(w, loadArt);
        GameBoot.RegisterContent(w, GameBoot.AssetsFolder());
    }

    /// <summary>The shared effects and the sound manager, as the game scene builds them.</summary>
    public static (ResourcesData resources, SoundManager sound) BuildShared() => ScenePieces.BuildShared();

    /// <summary>The panel manager on its canvas, without the intro: the caller shows the panel it needs.</summary>
    public static HUDSystem BuildPanels() => ScenePieces.BuildPanels(skipIntro: true);
}
