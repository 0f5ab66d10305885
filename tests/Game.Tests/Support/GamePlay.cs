using Engine;
using Game.Content;

namespace Game.Tests;

/// <summary>A headless world with the game's content registered (artwork as sizes only, no
/// textures), the shared resources, the sound manager and the panel manager, without the intro:
/// a test shows the panel it plays with <c>Menu.Show</c> / <c>HUDSystem.Instance.Show</c>.</summary>
public sealed class GamePlay : IDisposable
{
    public readonly Play Play;

    public GamePlay(string? dataFolder = null, int seed = 7)
    {
        Play = new Play(dataFolder, seed);
        SceneObject.DestroyImmediate(Play.Canvas.SceneObject);
        var w = Play.World;
        var assets = GameBoot.AssetsFolder();
        GameBoot.RegisterArtHeadless(w, assets);
        GameBoot.RegisterContent(w, assets);
        Resources = SceneTemplates.BuildResourcesData();
        Sound = SceneTemplates.BuildSoundManager();
        var hud = new SceneObject("HUDSystem", ui: true);
        hud.AddComponent<Canvas>();
        Hud = hud.AddComponent<HUDSystem>();
        Hud.skipIntro = true;
        Play.Step();
    }

    public World World => Play.World;
    public ResourcesData Resources { get; }
    public SoundManager Sound { get; }
    public HUDSystem Hud { get; }
    public LogRecorder Log => Play.Log;

    public P Show<P>() where P : Panel => HUDSystem.Instance.Show<P>(null, HUDSystem.ShowType.KeepCurrent)
        ?? throw new InvalidOperationException($"{typeof(P).Name} could not be shown");

    public void Dispose() => Play.Dispose();
}
