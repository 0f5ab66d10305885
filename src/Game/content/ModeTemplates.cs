using System.Numerics;
using Engine;

namespace Game.Content;

/// <summary>The panels of the two play modes.</summary>
public static class ModeTemplates
{
    public static void Register(World w)
    {
        w.Resources.Register("UI/IngamePanel", new Template("IngamePanel", () => Mode<IngamePanel>("IngamePanel", "scene/bg/pickcup")));
        w.Resources.Register("UI/IngameCream", new Template("IngameCream", () => Mode<IngameCream>("IngameCream", "scene/bg/cream_make")));
    }

    static SceneObject Mode<T>(string name, string bg) where T : Panel, new()
    {
        var root = Ui.Stretch(null, name);
        root.AddComponent<T>();
        Ui.Background(root.Transform, "Background", Art.Get(bg));
        var back = MenuTemplates.Button(root.Transform, "ButtonBack", "ui/btn_back", new Vector2(120, -110), anchor: new Vector2(0, 1));
        back.onClick.AddListener(() =>
        {
            root.GetComponent<T>()?.Hide();
            Menu.Show<SelectModePanel>();
        });
        return root;
    }
}
