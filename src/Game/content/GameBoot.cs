using System.Diagnostics;
using AnimationSheet;
using Engine;

namespace Game.Content;

/// <summary>Registers the game's content in a world: settings assets, artwork, sounds, the
/// catalogue, the sprite-sheet characters, the panel templates and the scenes.</summary>
public static class GameBoot
{
    /// <summary>The assets folder: beside the program, or the repository's when run from a build folder.</summary>
    public static string AssetsFolder()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(Path.Combine(beside, "art"))) return beside;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "art"))) return candidate;
        }
        return beside;
    }

    /// <summary>The pictures the build made for windows up to 1080 pixels high (Game.csproj's
    /// BakeArt step), beside the program; null when this build has none.</summary>
    public static string? PrebuiltArtFolder()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "prebuilt", "art");
        return Directory.Exists(folder) ? folder : null;
    }

    /// <summary>Everything but the artwork (which the desktop loads into textures first).</summary>
    public static void RegisterContent(World w, string assets)
    {
        Sounds.Prepare();
        SettingsJson.Use(w);
        w.Resources.AddSettingsFolder(Path.Combine(assets, "settings"));
        w.Resources.RegisterLazy("Data/GameDataSO", () => Catalogue.Build());
        w.Resources.RegisterLazy("Data/SpriteSheetData", () => Characters.BuildSheets());
        Nuvo.Ads.AdsResources.Register(w);
        MenuTemplates.Register(w);
        ModeTemplates.Register(w);
        SceneTemplates.Register(w);
        CrossPromoTemplates.Register(w);
        PromoIconTemplates.Register(w);
    }

    /// <summary>Registers artwork without a graphics device: sprites with their native sizes, no
    /// textures (headless tests and tools).</summary>
    public static void RegisterArtHeadless(World w, string assets)
    {
        var art = Path.Combine(assets, "art");
        if (!Directory.Exists(art)) { w.Log.Error($"Artwork folder not found: {art}"); return; }
        foreach (var file in Directory.EnumerateFiles(art, "*.svg", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(art, file).Replace('\\', '/')[..^4];
            var size = HeadlessSvgSize(file);
            w.Resources.Register("art/" + rel, new Sprite(rel, null, size));
        }
    }

    /// <summary>The size the rasteriser gives the picture, so headless layout matches the window's;
    /// 100 by 100 when the file gives none.</summary>
    static System.Numerics.Vector2 HeadlessSvgSize(string file) =>
        Engine.Raylib.Assets.SvgRasterizer.SvgSize(file) is { } size ? new(size.Width, size.Height) : new(100, 100);
}
