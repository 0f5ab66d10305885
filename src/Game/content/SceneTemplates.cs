using Engine;
using Nuvo.Common;

namespace Game.Content;

/// <summary>The two scenes of the game: the first scene, with start-up, and the game scene with
/// the shared resources, the sound manager and the panel manager (see <see cref="ScenePieces"/>).</summary>
public static class SceneTemplates
{
    public const string FirstScene = "FirstScene", GameScene = "GameScene";

    public static void Register(World w)
    {
        w.Scenes.Register(FirstScene, () =>
        {
            var o = new SceneObject("FirstSceneInit");
            var init = o.AddComponent<FirstSceneInit>();
            init.nextScene = GameScene;
        });
        w.Scenes.Register(GameScene, BuildGameScene);
    }

    public static void BuildGameScene()
    {
        ScenePieces.BuildShared();
        new SceneObject("IdleHint").AddComponent<IdleHint>();
        ScenePieces.BuildPanels().AddComponent<BackKey>();
        new SceneObject("FirebaseManager").AddComponent<FirebaseManager>();
        ScenePieces.BuildAds();
        GameAnalytics.Sink = (name, parameter, value) =>
            Nuvo.Platform.SandboxAnalytics.Current.LogEvent(name, new Nuvo.Platform.AnalyticsParameter(parameter, value));
    }
}
