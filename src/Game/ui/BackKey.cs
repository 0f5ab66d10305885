using Engine;

/// <summary>
/// The back key (Escape) acts on what the player sees, never on a stale entry of the panel
/// stack (panels that hide themselves stay in it): it closes the popup on top, or presses the
/// visible screen's own back button (so a mode is left the same way as by tapping its back
/// button), or goes from the mode selection back home. On the home screen and the intro it does
/// nothing: a child's stray key press never quits the game.
/// </summary>
public class BackKey : Component
{
    protected override void OnUpdate()
    {
        if (!World.Keys.BackPressed) return;
        // the grown-ups' gate is drawn over everything: back closes it and nothing else
        if (ParentalGate.OwnsBackKey) { ParentalGate.Current?.Close(); return; }
        // A promotion screen covers everything and takes the key itself.
        if (Nuvo.CrossPromoIAA.PromoScreen.OwnsBackKey) return;
        // A house ad covers everything: the key does what its close button would, nothing else.
        if (Nuvo.Ads.Format.AdsFormatBase.OnShow is { } houseAd)
        {
            houseAd.OnBack();
            return;
        }
        var top = TopPanel();
        switch (top)
        {
            case SettingPopup s: s.OnClose(); break;
            case RateUsPopup r: r.Hide(); break;
            case IngamePanel or IngameCream:
                var back = top.SceneObject.Transform.FindDeep("ButtonBack")?.SceneObject.GetComponent<ButtonBase>();
                back?.OnPointerClick(World.Events.Data);
                break;
            case SelectModePanel select:
                select.Hide();
                HUDSystem.Instance.Show<HomePanel>(null, HUDSystem.ShowType.KeepCurrent);
                break;
            case HomePanel or IntroPanel or null: break;
            default: top.Hide(); break;
        }
    }

    /// <summary>The visible panel drawn last (on top).</summary>
    Panel? TopPanel()
    {
        var t = Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var c = t.GetChild(i).SceneObject;
            if (!c.ActiveSelf) continue;
            var p = c.GetComponent<Panel>();
            if (p != null && p.IsAlive) return p;
        }
        return null;
    }
}
