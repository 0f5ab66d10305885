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
        GameScene.RegisterContent(w);
        // The house-ad source stays idle here, as it is without its settings: it would start the
        // push token's worker, which writes into a data folder the test may be deleting. The
        // house-ad client has tests of its own.
        w.Resources.Unregister(Nuvo.Ads.ZelkAdsConfig.AssetName);
        // Scene tests hear the theme from the first frame, as a warm start of the game does.
        Sounds.WaitReady();
        (Resources, Sound) = GameScene.BuildShared();
        Hud = GameScene.BuildPanels();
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
