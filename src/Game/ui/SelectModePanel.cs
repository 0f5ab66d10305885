using System.Globalization;
using System.Numerics;
using AnimationSheet;
using Engine;
using Nuvo.Common;
using Nuvo;

/// <summary>Chooses the drink mode or the ice-cream-roll mode; the mode's panel is shown under
/// full white, 0.3 s after the tap.</summary>
public class SelectModePanel : Panel
{
    public ButtonBase? buttonSlushy, buttonCream, buttonSetting;

    protected override void Start()
    {
        buttonSetting?.onClick.AddListener(OnSetting);
        buttonSlushy?.onClick.AddListener(PlayModeSlushy);
        buttonCream?.onClick.AddListener(PlayModeCream);
    }

    public void OnSetting() => Menu.Popup<SettingPopup>();

    public void PlayModeSlushy() => ResourcesData.Instance.FadeWhite(() => Menu.Show<IngamePanel>(), leaving: this);

    public void PlayModeCream() => ResourcesData.Instance.FadeWhite(() => Menu.Show<IngameCream>(), leaving: this);
}
