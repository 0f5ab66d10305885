using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Content;

/// <summary>Opens one panel template alone, with the shared resources, for a look (--scene UI/HomePanel).</summary>
public static class SceneBrowser
{
    public static void Open(World w, string template)
    {
        w.Scenes.Register("Browser", () =>
        {
            ScenePieces.BuildShared();
            var hud = ScenePieces.BuildPanelCanvas();
            var t = w.Resources.Load<Template>(template);
            if (t == null) { w.Log.Error($"No template named {template}"); return; }
            t.Instantiate(hud.Transform);
        });
        w.Scenes.LoadNow("Browser");
    }
}
