using System.Numerics;
using Engine;

namespace Game.Content;

/// <summary>The panels of the two play modes.</summary>
public static class ModeTemplates
{
    public static void Register(World w)
    {
        DrinkTemplates.Register(w);
        CreamTemplates.Register(w);
        DrinkMakeTemplates.Register(w);
    }

    /// <summary>A mode panel not built yet: its background and a way back.</summary>
    public static SceneObject Placeholder<T>(string name, string bg) where T : Panel, new()
    {
        var root = Ui.Stretch(null, name);
        root.AddComponent<T>();
        Ui.Background(root.Transform, "Background", Art.Get(bg));
        var back = MenuTemplates.Button(root.Transform, "ButtonBack", "ui/btn_back", new Vector2(120, -110), anchor: new Vector2(0, 1));
        back.onClick.AddListener(() =>
        {
            void Leave()
            {
                root.GetComponent<T>()?.Hide();
                Menu.Show<SelectModePanel>();
            }
            var ads = Nuvo.Ads.AdsManager.Instance;
            if (ads.HasInters) ads.ShowInterstitial(_ => Leave());
            else Leave();
        });
        return root;
    }
}
