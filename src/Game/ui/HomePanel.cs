/*
 * Wires the two home buttons in Start: Play swaps home for mode selection, Settings opens over it.
 */
using System.Globalization;
using System.Numerics;
using AnimationSheet;
using Engine;
using Nuvo.Common;
using Nuvo;

/// <summary>Home: Play and Settings.</summary>
public class HomePanel : Panel
{
    public ButtonBase? buttonPlay, buttonSetting;

    protected override void Start()
    {
        buttonPlay?.onClick.AddListener(OnButtonPlay);
        buttonSetting?.onClick.AddListener(OnButtonSetting);
    }

    public void OnButtonPlay()
    {
        // Menu.Show keeps the current panel, so home has to hide itself.
        Hide();
        Menu.Show<SelectModePanel>();
    }

    public void OnButtonSetting() => Menu.Popup<SettingPopup>();
}
