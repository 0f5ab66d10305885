/*
 * Shows and changes the sound and motion preferences, which live in PlayerData and not in the
 * popup. Each switch handler flips its stored flag, then calls UpdateUISound, which sets the
 * buttons and sliders from the stored values again. OnEnable makes the same call, so each showing
 * starts from the current settings.
 */
using System.Globalization;
using System.Numerics;
using AnimationSheet;
using Engine;
using Nuvo.Common;
using Nuvo;

/// <summary>Music and sound-effect switches, a level for each, and calmer motion: the
/// grown-ups' corner of the game.</summary>
public class SettingPopup : Panel
{
    public ButtonBase? buttonSoundOn, buttonSoundOff, buttonSFXOn, buttonSFXOff, buttonClose;
    public ButtonBase? buttonMotionOn, buttonMotionOff;
    public LevelSlider? sliderMusic, sliderSFX;
    public Transform? content;

    protected override void Start()
    {
        // Both buttons of a pair share one handler that flips the flag, since only the button
        // matching the current state is shown.
        buttonSoundOn?.onClick.AddListener(OnButtonMusic);
        buttonSoundOff?.onClick.AddListener(OnButtonMusic);
        buttonSFXOn?.onClick.AddListener(OnButtonSFX);
        buttonSFXOff?.onClick.AddListener(OnButtonSFX);
        buttonMotionOn?.onClick.AddListener(OnButtonMotion);
        buttonMotionOff?.onClick.AddListener(OnButtonMotion);
        buttonClose?.onClick.AddListener(OnClose);
    }

    protected override void OnEnable() => UpdateUISound();

    public void UpdateUISound()
    {
        if (content != null)
        {
            // Runs after each switch as well as on opening, so the card pops from 0.7 to full size
            // on every tap.
            TweenManager.TweenScale(content, 0.7f, 1f, 0.2f).SetEase(Ease.OutBack);
        }
        bool music = PlayerData.IsMucsic, sfx = PlayerData.IsSoundFX, calm = PlayerData.IsReducedMotion;
        buttonSoundOn?.SceneObject.SetActive(music);
        buttonSoundOff?.SceneObject.SetActive(!music);
        buttonSFXOn?.SceneObject.SetActive(sfx);
        buttonSFXOff?.SceneObject.SetActive(!sfx);
        // The On button stands for reduced motion being on, so it shows when calm is true.
        buttonMotionOn?.SceneObject.SetActive(calm);
        buttonMotionOff?.SceneObject.SetActive(!calm);
        sliderMusic?.Show(PlayerData.MusicLevel);
        sliderSFX?.Show(PlayerData.SoundFXLevel);
    }

    public void OnButtonMusic()
    {
        bool wasOn = PlayerData.IsMucsic;
        PlayerData.IsMucsic = !wasOn;
        if (wasOn) SoundManager.Instance.StopThemeSound();
        else SoundManager.Instance.PlayThemeSound();
        UpdateUISound();
    }

    public void OnButtonSFX()
    {
        PlayerData.IsSoundFX = !PlayerData.IsSoundFX;
        UpdateUISound();
    }

    public void OnButtonMotion()
    {
        PlayerData.IsReducedMotion = !PlayerData.IsReducedMotion;
        UpdateUISound();
    }

    public void OnClose()
    {
        if (content == null) { Hide(); return; }
        // Hide waits for the 0.2 s shrink to finish; without content there is nothing to animate
        // and the popup hides at once.
        content.TweenScale(0.7f, 0.2f).SetEase(Ease.InBack).OnComplete(() => Hide());
    }
}
