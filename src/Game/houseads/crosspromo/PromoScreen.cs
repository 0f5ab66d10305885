using System.Collections;
using System.Numerics;
using Engine;
using Nuvo.Common;
using Nuvo.Platform;

namespace Nuvo.CrossPromoIAA;

/// <summary>
/// What the two promotion screens share: their close and link buttons, the close button's
/// count-down ring, the analytics of show, click and close, pausing the game's sounds and clock,
/// and the caller's completion, which runs exactly once per show (after the screen's own close
/// handlers), whether the screen is closed or left through the link.
/// <list type="bullet">
/// <item>A show while the screen is already up answers its caller at once and leaves the first
/// show and its completion alone.</item>
/// <item>The link opens the promoted game's store page through the world's link opener; the
/// click counts only when the opener took it. Launching an installed game needs the phone's
/// system and is not done here.</item>
/// <item>The game's time scale goes back to what it was before the show, not to 1, so a screen
/// shown over a paused game leaves it paused.</item>
/// <item>The back key does what the close button would: nothing until the button is usable.</item>
/// </list>
/// </summary>
public abstract class PromoScreen : Component
{
    public const float CloseDelay = 0.5f;
    public const float CloseTime = 5f;
    /// <summary>Width of the video surface in canvas units; its height follows the clip.</summary>
    public const float VideoWidth = 2208f;

    sealed class Showing { public PromoScreen? screen; public int backKeyFrame = -1; }

    public readonly List<Action> OnAdClicked = new();
    public readonly List<Action> OnAdClosed = new();
    public readonly List<Action> OnAdDidRecordImpression = new();
    public Button? buttonClose;
    public Button? openLink;
    public Image? fillCloseButton;
    public RawImage? videoImage;
    public VideoClip? videoClipPhone, videoClipTablet;
    public Texture? texturePhone, textureTablet;
    public string packageName = new CrossPromoSetting().packageName;
    public AudioSource[] audioSources = [];

    readonly List<AudioSource> pausedSources = new();
    Action? completion;
    Routine? closeRoutine;
    readonly Nuvo.Common.GamePause.Hold clock = new();
    string storeUrl = new CrossPromoSetting().storeUrl;

    protected abstract string ShowEvent { get; }
    protected abstract string ClickEvent { get; }
    protected abstract string CloseEvent { get; }

    /// <summary>The store's web page of an app: {0} is its package id.</summary>
    public string PlayStoreUrl => new CrossPromoSetting { storeUrl = storeUrl }.StorePage;

    /// <summary>The promotion screen now up in this world, if any (the back key goes to it).</summary>
    public static PromoScreen? OnShow => World.CurrentOrNull?.Statics.Box<Showing>().screen is { IsAlive: true } s && s.SceneObject.ActiveInHierarchy ? s : null;

    /// <summary>True while a promotion screen is up or took this frame's back key: the game's
    /// own back key handling leaves the key alone then.</summary>
    public static bool OwnsBackKey => OnShow != null || World.CurrentOrNull?.Statics.Box<Showing>().backKeyFrame == Time.FrameCount;

    public bool IsShowing => SceneObject.ActiveSelf && completionPending;
    bool completionPending;

    protected override void OnCreate()
    {
        if (World.Resources.Load<CrossPromoSetting>(CrossPromoSetting.AssetName) is { } setting)
        {
            storeUrl = setting.storeUrl;
            if (!string.IsNullOrWhiteSpace(setting.packageName)) packageName = setting.packageName;
        }
        buttonClose?.onClick.AddListener(CloseInterstitials);
        openLink?.onClick.AddListener(OnOpenLink);
        OnAdDidRecordImpression.Add(() => LogEvent(ShowEvent));
        OnAdClicked.Add(() => LogEvent(ClickEvent));
        OnAdClosed.Add(() => LogEvent(CloseEvent));
    }

    protected override void OnDestroy()
    {
        ReleaseClock();
        var box = World.Statics.Box<Showing>();
        if (box.screen == this) box.screen = null;
    }

    static void LogEvent(string name)
    {
        if (!InternetManager.IsInternetAvailable) return;
        SandboxAnalytics.Current.LogEvent(name, new AnalyticsParameter(name, 1));
    }

    /// <summary>Starts a show: false (after answering the caller) when one is already up.</summary>
    protected bool BeginShow(Action? onComplete)
    {
        if (IsShowing)
        {
            World.Log.Warning($"{GetType().Name}: already showing; the second caller is answered at once");
            onComplete?.Invoke();
            return false;
        }
        SceneObject.SetActive(true);
        completion = onComplete;
        completionPending = true;
        World.Statics.Box<Showing>().screen = this;
        return true;
    }

    /// <summary>The show event, the stopped clock and the close button's count-down.</summary>
    protected void EndShow()
    {
        Run(OnAdDidRecordImpression);
        HoldClock();
        if (closeRoutine != null) this.StopRoutine(closeRoutine);
        closeRoutine = this.StartRoutine(CloseButtonCountdown());
    }

    IEnumerator CloseButtonCountdown()
    {
        yield return Wait.RealSeconds(CloseDelay);
        float t = 0;
        while (true)
        {
            t += World.Time.UnscaledDeltaTime;
            if (fillCloseButton != null) fillCloseButton.fillAmount = Math.Min(1f, t / CloseTime);
            if (t >= CloseTime) break;
            yield return null;
        }
        if (buttonClose != null) buttonClose.interactable = true;
        closeRoutine = null;
    }

    protected void ResetCloseButton()
    {
        if (fillCloseButton != null) fillCloseButton.fillAmount = 0;
        if (buttonClose != null) buttonClose.interactable = false;
    }

    /// <summary>Points the video surface and the player at the clip and render target of the
    /// layout, the surface <see cref="VideoWidth"/> wide and as high as the target's shape asks.</summary>
    protected void SetVideo(VideoPlayer? player, CurrentResolution layout)
    {
        bool tablet = layout == CurrentResolution.TabletScreen;
        var target = tablet ? textureTablet : texturePhone;
        var clip = tablet ? videoClipTablet : videoClipPhone;
        if (videoImage != null)
        {
            videoImage.texture = target;
            if (target is { Width: > 0, Height: > 0 } && videoImage.RectTransform is { } rt)
                rt.SizeDelta = new Vector2(VideoWidth, VideoWidth / ((float)target.Width / target.Height));
        }
        if (player == null) return;
        player.Stop();
        player.source = VideoSource.VideoClip;
        player.clip = clip;
        player.targetTexture = target;
        player.targetImage = null;
    }

    public void PauseSounds()
    {
        if (audioSources.Length == 0) audioSources = World.Scenes.FindObjectsOfType<AudioSource>(includeInactive: true).ToArray();
        foreach (var s in audioSources)
        {
            if (s.IsAlive && s.IsPlaying && !pausedSources.Contains(s)) { s.Pause(); pausedSources.Add(s); }
        }
    }

    /// <summary>Resumes the sounds this screen paused (not ones somebody else had paused).</summary>
    public virtual void ResumeSounds()
    {
        foreach (var s in pausedSources) if (s.IsAlive) s.UnPause();
        pausedSources.Clear();
    }

    // The game's clock stands still through the one pause counter shared with the house ads, so
    // a pause inside a pause never resumes the game early.
    void HoldClock() => clock.Take();

    void ReleaseClock() => clock.Release();

    public void CloseInterstitials()
    {
        if (!IsShowing) return;
        ResumeSounds();
        ReleaseClock();
        RunClose();
        Hide();
    }

    /// <summary>The link: a grown-up passes the gate first. The screen closes and the click counts
    /// only once the gate passed and the store page really opened; a closed or failed gate, or a
    /// page that would not open, leaves the screen up as it was.</summary>
    public void OnOpenLink()
    {
        if (!IsShowing) return;
        string url = CrossPromoSetting.StoreLink(PlayStoreUrl, packageName);
        ParentalGate.OpenLink(url, () =>
        {
            if (!IsShowing) return;
            ResumeSounds();
            RunClose();
            Run(OnAdClicked);
            Hide();
            ReleaseClock();
        }, () => World.Log.Info($"{GetType().Name}: the link stayed closed; the screen stays up"));
    }

    protected override void OnUpdate()
    {
        // an open gate over the screen takes the key: it closes the gate and leaves the screen up
        if (World.Keys.BackPressed && IsShowing && !ParentalGate.OwnsBackKey) OnBack();
    }

    /// <summary>The back key: the close button's action, only while the button is usable.</summary>
    public void OnBack()
    {
        World.Statics.Box<Showing>().backKeyFrame = Time.FrameCount;
        if (buttonClose is { interactable: true }) CloseInterstitials();
    }

    void RunClose()
    {
        Run(OnAdClosed);
        var done = completion;
        completion = null;
        completionPending = false;
        done?.Invoke();
    }

    void Hide()
    {
        var box = World.Statics.Box<Showing>();
        if (box.screen == this) box.screen = null;
        SceneObject.SetActive(false);
    }

    void Run(List<Action> handlers)
    {
        foreach (var h in handlers.ToArray())
        {
            try { h(); }
            catch (Exception e) { World.Log.Error($"{GetType().Name}: a handler failed: {e.Message}"); }
        }
    }
}
