using Engine;
using Nuvo.FirebaseLib.FA;

namespace Nuvo.Ads.CrossPromo;

/// <summary>The "native" cross-promotion item: the banner of the first server ad, or the
/// designer's picture and link until that ad is complete (an incomplete ad never replaces them
/// with an empty or half-made banner). A tap opens the link through the grown-ups' gate; the
/// click's reports go out only once the link really opened.</summary>
public class NativeCrossPromo : Component
{
    public Image? icon;
    public Button? btn;
    public string url = "";
    /// <summary>The name drawn over the designer's default banner; a server banner carries its
    /// own name, so it goes when one replaces the default.</summary>
    public SceneObject? defaultTitle;
    /// <summary>The house-ad manager the item follows; the game's own when left empty.</summary>
    public ZelkAdsManager? source;

    ZelkAdsManager? subscribed;

    ZelkAdsManager? Source => source ??= AdsManager.Instance.ZelkAdsControl;

    protected override void OnStart()
    {
        btn?.onClick.AddListener(OnClickIcon);
        subscribed = Source;
        if (subscribed != null) subscribed.UpdateAdsAssets += InitNativeAds;
    }

    protected override void OnEnable() => InitNativeAds();

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.UpdateAdsAssets -= InitNativeAds;
        subscribed = null;
    }

    public void InitNativeAds()
    {
        if (!IsAlive) return;
        GAManager.Instance.TrackShowNative();
        var s = Source;
        if (s is not { IsAdsAssetsAble: true } || s.ListAdAssets is not { Length: > 0 } ads) return;
        if (ads[0] is not { Able: true, Banner: { } banner } ad) return;
        if (icon != null) icon.sprite = banner;
        defaultTitle?.SetActive(false);
        url = ad.UrlGame;
    }

    public void OnClickIcon()
    {
        if (url.Length == 0) { World.Log.Warning("Native cross-promotion: it has no link"); return; }
        ParentalGate.OpenLink(url, () =>
        {
            ZelkAdsNetworking.PostData(ConstValue.AdClick, null);
            GAManager.Instance.TrackClickNative();
        });
    }
}
