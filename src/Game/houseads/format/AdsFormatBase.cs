using Engine;
using Nuvo.Common;
using Nuvo.FirebaseLib.FA;

namespace Nuvo.Ads.Format;

/// <summary>
/// Base of the two full-screen house screens: the icon and name of the advertised app, the
/// link a tap opens, the pause of the game beneath, and the impression and click reports.
/// At most one house screen shows at a time (<see cref="OnShow"/>); the back key goes to it.
/// </summary>
public abstract class AdsFormatBase : Component
{
    sealed class Slot { public AdsFormatBase? onShow; }

    public Image? iconImage;
    public Text? nameText;
    /// <summary>The time scale the game returns to; the pause itself is one hold of <see cref="GamePause"/>.</summary>
    public float currentTimeScale = 1f;
    public string urlGame = "";
    readonly GamePause.Hold pause = new();

    /// <summary>The house screen now showing, if any.</summary>
    public static AdsFormatBase? OnShow
    {
        get
        {
            var s = World.Current.Statics.Box<Slot>().onShow;
            return s != null && s.IsAlive && s.SceneObject.ActiveInHierarchy ? s : null;
        }
    }

    public bool IsShowing => OnShow == this;

    protected void MarkShowing(bool on)
    {
        var slot = World.Statics.Box<Slot>();
        if (on) slot.onShow = this;
        else if (slot.onShow == this) slot.onShow = null;
    }

    /// <summary>What the back key does on this screen: what its close button would do.</summary>
    public abstract void OnBack();

    protected void SetAppInfo(Sprite? icon, string name)
    {
        if (iconImage != null) iconImage.sprite = icon;
        if (nameText != null) nameText.text = name;
    }

    public void TrackingShowAds(bool isInterAds, string showPos)
    {
        if (isInterAds) GAManager.Instance.TrackShowInterAds(showPos, ConstValue.ZelkAds);
        else GAManager.Instance.TrackShowRewardVideoAds(showPos, ConstValue.ZelkAds);
        ZelkAdsNetworking.PostData(ConstValue.AdImpression, null);
        ZelkAdsNetworking.PostData(ConstValue.AdCount, null);
    }

    public void TrackingClickAds(bool isInterAds)
    {
        if (isInterAds) GAManager.Instance.TrackClickInterAds();
        else GAManager.Instance.TrackClickVideoRewardAds();
        var prefs = World.Prefs;
        prefs.SetInt(ConstValue.ClickZelkAdCountKey, prefs.GetInt(ConstValue.ClickZelkAdCountKey) + 1);
        ZelkAdsNetworking.PostData(ConstValue.AdClick, null);
    }

    /// <summary>Opens the ad's link once a grown-up passed the gate. The screen stays up either
    /// way; <see cref="OnStoreOpened"/> (the click's reports) runs only when the link really opened,
    /// so a closed or failed gate, or a link the opener refused, counts nothing.</summary>
    public void Callback_OpenStore()
    {
        if (urlGame.Length == 0) return;
        ParentalGate.OpenLink(urlGame, OnStoreOpened, () => World.Log.Warning("The house ad's link was not opened"));
    }

    /// <summary>The ad's link opened: the format reports its click.</summary>
    protected abstract void OnStoreOpened();

    /// <summary>Pauses the game beneath (once per screen, however often it is called).</summary>
    public void PauseGame()
    {
        if (!pause.IsHeld) currentTimeScale = GamePause.TimeScaleAfterPause;
        pause.Take();
    }

    public void ResumeGame() => pause.Release();

    public Tween TweenChangeAlphaImage(Graphic image, float start, float to, float duration, bool isUsingUnscaleTime)
    {
        image.Alpha = start;
        return image.TweenAlpha(to, duration).SetUnscaled(isUsingUnscaleTime);
    }

    protected override void OnDisable() => ResumeGame();
    protected override void OnDestroy() { ResumeGame(); MarkShowing(false); }
}
