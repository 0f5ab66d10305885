using System.Globalization;
using System.Numerics;
using AnimationSheet;
using Engine;
using Nuvo.Common;
using Nuvo;

/// <summary>Shows panels the way every call of the game does: no data, keeping the current one.</summary>
internal static class Menu
{
    public static P? Show<P>() where P : Panel => HUDSystem.Instance.Show<P>(null, HUDSystem.ShowType.KeepCurrent);

    /// <summary>A popup drawn over everything else.</summary>
    public static P? Popup<P>() where P : Panel
    {
        var p = Show<P>();
        p?.Transform.SetAsLastSibling();
        return p;
    }
}

/// <summary>The first screen: black, then a 1.5 s fade-in with the greetings; the first tap after
/// the fade-in fades to black and leaves for the home screen.</summary>
public class IntroPanel : Panel
{
    public ButtonBase? ButtonIntro;
    public Engine.Image? fadeBlack;
    public AudioSource? helloBoy, helloGirl;

    protected override void Start()
    {
        SoundManager.Instance.PlayThemeSound();
        if (fadeBlack == null) return;
        var fade = fadeBlack;
        fade.TweenAlpha(1f, 0f).OnComplete(() =>
            fade.TweenAlpha(0f, 1.5f).SetEase(Ease.Linear).OnComplete(() =>
            {
                helloBoy?.Play();
                helloGirl?.Play();
                ButtonIntro?.onClick.AddListener(OnSkipIntro);
                fade.raycastTarget = false;
            }));
    }

    public void OnSkipIntro()
    {
        if (fadeBlack == null) return;
        fadeBlack.raycastTarget = true;
        fadeBlack.TweenAlpha(1f, 1f).SetEase(Ease.Linear).OnComplete(() =>
        {
            Hide();
            Menu.Show<HomePanel>();
        });
    }
}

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
        Hide();
        Menu.Show<SelectModePanel>();
    }

    public void OnButtonSetting() => Menu.Popup<SettingPopup>();
}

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
            TweenManager.TweenScale(content, 0.7f, 1f, 0.2f).SetEase(Ease.OutBack);
        }
        bool music = PlayerData.IsMucsic, sfx = PlayerData.IsSoundFX, calm = PlayerData.IsReducedMotion;
        buttonSoundOn?.SceneObject.SetActive(music);
        buttonSoundOff?.SceneObject.SetActive(!music);
        buttonSFXOn?.SceneObject.SetActive(sfx);
        buttonSFXOff?.SceneObject.SetActive(!sfx);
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
        content.TweenScale(0.7f, 0.2f).SetEase(Ease.InBack).OnComplete(() => Hide());
    }
}

/// <summary>
/// A level in percent on a slider, with its digits beside it. While the finger moves the level is
/// heard at once; it is saved when the finger lifts, so a drag writes the preferences once.
/// </summary>
public class LevelSlider : Component, IPointerUpHandler
{
    public Slider? slider;
    public Text? digits;
    /// <summary>Filled as far as the level (the bar's rounded ends keep their shape).</summary>
    public Engine.Image? fill;
    public AudioChannel channel;

    protected override void OnStart() => slider?.onValueChanged.AddListener(OnMove);

    /// <summary>Shows a stored level without hearing or saving anything.</summary>
    public void Show(int percent)
    {
        slider?.SetValueWithoutNotify(percent);
        ShowDigits(percent);
    }

    void ShowDigits(int percent)
    {
        if (digits != null) digits.text = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        if (fill != null) fill.fillAmount = percent / 100f;
    }

    static int Percent(float v) => ComfortSettings.Percent((int)MathF.Round(v));

    void OnMove(float v)
    {
        ShowDigits(Percent(v));
        World.Mixer.SetLevel(channel, Percent(v) / 100f);
    }

    public void OnPointerUp(PointerEventData e) => Save();

    public void Save()
    {
        if (slider == null) return;
        int p = Percent(slider.value);
        if (channel == AudioChannel.Music) PlayerData.MusicLevel = p; else PlayerData.SoundFXLevel = p;
    }
}

/// <summary>Asks for a star rating: a high one opens the store page, a low one thanks and
/// closes, maybe-later closes and, the second time, stops the asking for good.</summary>
public class RateUsPopup : Panel
{
    public SceneObject? mainRate, lowRate;
    public SceneObject[] stars = Array.Empty<SceneObject>(), starsFrame2 = Array.Empty<SceneObject>();
    public ButtonBase? maybe;
    public string packageName = "com.nuvo.slushyrolls";
    public string link = "market://details?id=";
    public int starCount;
    Tween pendingStore;

    protected override void Start() => maybe?.onClick.AddListener(MaybeLater);

    /// <summary>The popup is kept and shown again at a later milestone (a low rating leaves the
    /// asking on): every showing starts with the question, no star lit, maybe-later offered.</summary>
    protected override void OnEnable()
    {
        mainRate?.SetActive(true);
        lowRate?.SetActive(false);
        maybe?.SceneObject.SetActive(true);
        ShowFirst(stars, 0);
    }

    /// <summary>Bound to every star button; the tapped star is the selected object, named by its number.</summary>
    public void ButtonStarClicked()
    {
        var selected = World.Events.CurrentSelected;
        if (selected == null || !int.TryParse(selected.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out starCount)) return;
        // a second star taken within the 0.75 s replaces the first choice (one store page at most)
        pendingStore.Kill();
        if (starCount <= 3) LowStar(); else HighStar();
        var name = "Rate_" + starCount.ToString(CultureInfo.InvariantCulture) + "Star";
        GameAnalytics.LogEventDirect(name, name, starCount);
    }

    static void ShowFirst(SceneObject[] list, int n)
    {
        for (int i = 0; i < list.Length; i++) list[i].SetActive(i < n);
    }

    public void LowStar()
    {
        mainRate?.SetActive(false);
        lowRate?.SetActive(true);
        ShowFirst(starsFrame2, starCount);
        this.DelayedCall(2f, () => Hide());
    }

    public void HighStar()
    {
        maybe?.SceneObject.SetActive(false);
        mainRate?.SetActive(true);
        lowRate?.SetActive(false);
        ShowFirst(stars, starCount);
        pendingStore.Kill();
        // A grown-up passes the gate before the store opens; a closed or failed gate leaves the
        // asking as it was, with the question and its maybe-later button back.
        pendingStore = this.DelayedCall(0.75f, () => ParentalGate.Ask(() =>
        {
            PlayerData.HasRateUS = true;
            Hide();
            World.UrlOpener.Open(link + packageName);
        }, () => maybe?.SceneObject.SetActive(true)));
    }

    public void MaybeLater()
    {
        PlayerData.CountMaybeLater += 1;
        Hide();
        if (PlayerData.CountMaybeLater >= 2) PlayerData.HasRateUS = true;
    }
}

/// <summary>A menu character: idles, hops sideways, turns to face the other way, forever.</summary>
public class CharacterIntro : Component
{
    public Engine.Image? anim;
    public int indexChar = 1;
    public SpriteSheetData? spritesData;
    public Routine? imageCorou;
    public bool isJumpLeft = true;

    Vector3 homePosition;
    bool startsLeft;

    protected override void OnStart()
    {
        homePosition = Transform.LocalPosition;
        startsLeft = isJumpLeft;
        spritesData = ResourcesData.Instance.SpriteSheetData;
        PlayAnim();
    }

    /// <summary>Hiding its screen ends the running animation (routines end with their host); when
    /// the screen comes back (the mode selection after every mode) the cycle starts again from the
    /// character's home place and first direction, so no number of visits walks it off screen.</summary>
    protected override void OnEnable()
    {
        if (spritesData == null) return;
        Transform.LocalPosition = homePosition;
        isJumpLeft = startsLeft;
        PlayAnim();
    }

    // Tweens run on inactive targets too: a hop left running behind a hidden screen would move on.
    protected override void OnDisable() => Transform.KillTweens();

    Sprite[] Frames(int entry)
    {
        if (spritesData == null || indexChar >= spritesData.Characters.Count) return Array.Empty<Sprite>();
        var anims = spritesData.Characters[indexChar].anim;
        return entry < anims.Length ? anims[entry].sprites : Array.Empty<Sprite>();
    }

    public void PlayAnim()
    {
        Transform.LocalEulerAngles = isJumpLeft ? Vector3.Zero : new Vector3(0, 180, 0);
        PlayAnimStep1(true, 2, () => PlayAnimStep2(true, 2, () => PlayAnimStep3(false, 1, () =>
        {
            isJumpLeft = !isJumpLeft;
            PlayAnim();
        })));
    }

    Routine? Play(int entry, bool isLoop, int countLoop, Action? onComplete)
    {
        AnimationSheetManager.StopAnimation(this, imageCorou);
        if (anim == null) return null;
        var frames = Frames(entry);
        if (frames.Length == 0)
        {
            // Without frames the cycle still goes on, a little later.
            this.DelayedCall(1f, () => onComplete?.Invoke(), ignoreTimeScale: false);
            return null;
        }
        return AnimationSheetManager.PlayAnimationFPS(anim, frames, 20, isLoop, this, null, onComplete, false, countLoop, AnimationSheet.LoopType.Restart);
    }

    public void PlayAnimStep1(bool isLoop, int countLoop, Action onComplete) => imageCorou = Play(0, isLoop, countLoop, onComplete);

    public void PlayAnimStep2(bool isLoop, int countLoop, Action onComplete)
    {
        var target = Transform.Position + (isJumpLeft ? new Vector3(1, 0, 0) : new Vector3(-1, 0, 0));
        Transform.TweenJump(target, 0.2f, 2, 0.5f).SetEase(Ease.Linear);
        imageCorou = Play(1, isLoop, countLoop, onComplete);
    }

    public void PlayAnimStep3(bool isLoop, int countLoop, Action onComplete) => imageCorou = Play(2, isLoop, countLoop, onComplete);
}
