using Engine;
using Nuvo.Common;

namespace Nuvo.Ads;

/// <summary>The house-ad settings asset ("ZelkAds config").</summary>
[Serializable]
public class ZelkAdsConfig
{
    public const string AssetName = "ZelkAds config";
    public bool enableLog;
    public bool isBlockAds;
}

/// <summary>The ad server's answer to "ad-get": the impression budget of house ads.</summary>
[Serializable]
public class AdGetData
{
    public int ad_count;
}

/// <summary>
/// The house-ad source beside the mobile ads SDK. Without its settings asset it stays idle: no
/// default ad, no server contact, nothing to show; its show operations then answer their
/// callbacks at once.
/// </summary>
public class ZelkAdsManager : SafeCallBack
{
    sealed class Slot { public ZelkAdsConfig? config; public bool loaded; }

    protected AdGetData? adsStats;
    protected bool isInforAdsAble, isAdsAssetsAble, isDefaultAssetsAble;
    public Action? updateAdsAssets;

    /// <summary>The settings asset, loaded on first use; none when it is missing.</summary>
    public static ZelkAdsConfig? Config
    {
        get
        {
            var s = World.Current.Statics.Box<Slot>();
            if (!s.loaded)
            {
                s.loaded = true;
                s.config = LoadSource.LoadObject<ZelkAdsConfig>(ZelkAdsConfig.AssetName);
            }
            return s.config;
        }
    }

    static bool EnableLog => Config?.enableLog ?? false;

    public virtual void Setup()
    {
        var config = Config;
        if (config == null)
        {
            World.Log.Warning("Not found: Zelk Ads config");
            return;
        }
        if (config.isBlockAds) return;
        // The ad-server client and the asset cache are not part of this build: the source stays idle.
        AdsManager.Log(ConstValue.ZelkAds, "House-ad server client not available; house ads stay off", config.enableLog);
    }

    public virtual bool IsDefaultAssetsAble => isDefaultAssetsAble;
    public virtual AdGetData? AdsStats => adsStats;
    public virtual bool IsInforAdsAble => isInforAdsAble;
    public virtual bool IsAdsAssetsAble { get => isAdsAssetsAble; set => isAdsAssetsAble = value; }
    public Action? UpdateAdsAssets { get => updateAdsAssets; set => updateAdsAssets = value; }

    /// <summary>The settings do not block ads and at least one server ad is complete.</summary>
    public virtual bool HasAdsFromServer => Config is { isBlockAds: false } && isAdsAssetsAble;
    public bool HasAds => IsDefaultAssetsAble || HasAdsFromServer;

    /// <summary>Fetches the ad list and downloads its assets; nothing to do while idle.</summary>
    public virtual void RequestInforAndDownloadAdsAssets() { }

    /// <summary>True when a house interstitial is now showing; otherwise the callback has already
    /// been answered with false.</summary>
    public virtual bool ShowInterstitial(Action<bool>? onShowAdFinished)
    {
        if (Config is { isBlockAds: true })
        {
            onShowAdFinished?.Invoke(false);
            return false;
        }
        AdsManager.Log(ConstValue.Interstitial, "Show failed: ad not ready. Invoke callback.", EnableLog);
        onShowAdFinished?.Invoke(false);
        RequestInforAndDownloadAdsAssets();
        return false;
    }

    /// <summary>True when a house video is now showing; otherwise <paramref name="onClosed"/> (or,
    /// when the settings block ads, <paramref name="onSuccess"/>) has already been called.</summary>
    public virtual bool ShowRewardVideo(Action? onSuccess, Action? onClosed)
    {
        if (Config is { isBlockAds: true })
        {
            onSuccess?.Invoke();
            return false;
        }
        AdsManager.Log(ConstValue.RewardVideo, "Show failed: ad not ready. Invoke onClosed callback.", EnableLog);
        onClosed?.Invoke();
        RequestInforAndDownloadAdsAssets();
        return false;
    }
}
