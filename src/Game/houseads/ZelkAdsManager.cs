using System.Globalization;
using Engine;
using Nuvo.Common;
using Nuvo.FirebaseLib.FCM;

namespace Nuvo.Ads;

/// <summary>
/// The house-ad source beside the mobile ads SDK. With its settings asset it waits for the push
/// token, registers the user record with the ad server ("token") and fetches the list of house
/// ads ("ad-get"), through <see cref="ZelkAdsNetworking"/>. A failed attempt is tried again at the
/// next house-ad request and, so that a server started late is still found, on the back-off
/// table after each failure (0, 2, 5, 10, 20, 60 ... 600 s, held at 600); one warning per failed
/// attempt. While the device has no network (and the server is not on this machine) an attempt
/// waits for one. Without its settings asset, or with no server address, it stays idle: no server
/// contact, nothing to show; its show operations then answer their callbacks at once.
/// </summary>
public partial class ZelkAdsManager : SafeCallBack
{
    sealed class Slot { public ZelkAdsConfig? config; public bool loaded; }

    /// <summary>Seconds to wait before the next attempt, by consecutive failures (held at the last).</summary>
    public static readonly int[] retryTimes = { 0, 2, 5, 10, 20, 60, 60, 120, 120, 240, 240, 400, 400, 600 };

    protected AdGetData? adsStats;
    protected bool isInforAdsAble, isRequestingInfor, isAdsAssetsAble, isRequestingAdsAssets, isDefaultAssetsAble;
    public Action? updateAdsAssets;
    bool isSetUp, retryPending;
    int retryTurn;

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

    static void Log(string msg) => AdsManager.Log(ConstValue.ZelkAds, msg, EnableLog);

    public virtual void Setup()
    {
        var config = Config;
        if (config == null)
        {
            World.Log.Warning("Not found: Zelk Ads config");
            return;
        }
        if (config.isBlockAds) return;
        if (config.URL.Length == 0)
        {
            World.Log.Warning("ZelkAds config has no ad-server address: house ads stay off");
            return;
        }
        isSetUp = true;
        Log(ZelkAdsNetworking.IsSendTracking ? "Send data to ZELK server" : "Not send data to ZELK server");
        LoadDefaultAssets();
        Log("Getting token ...");
        FirebaseMessageManager.Instance.CheckAndGetToken(_ =>
        {
            if (!IsAlive) return;
            // The token's value stays out of the log.
            Log("Get token success: ");
            RequestInforAndDownloadAdsAssets();
        });
    }

    public virtual bool IsDefaultAssetsAble => isDefaultAssetsAble;
    public virtual AdGetData? AdsStats => adsStats;
    public virtual bool IsInforAdsAble => isInforAdsAble;
    public virtual bool IsAdsAssetsAble { get => isAdsAssetsAble; set => isAdsAssetsAble = value; }
    public Action? UpdateAdsAssets { get => updateAdsAssets; set => updateAdsAssets = value; }

    /// <summary>The settings do not block ads and at least one server ad is complete.</summary>
    public virtual bool HasAdsFromServer => Config is { isBlockAds: false } && isAdsAssetsAble;
    public bool HasAds => IsDefaultAssetsAble || HasAdsFromServer;

    /// <summary>Reads the default ad kept on the device from an earlier run. Nothing is kept yet:
    /// the downloads of the ads' pictures and videos, which write it, come with the inventory.</summary>
    protected virtual void LoadDefaultAssets() { }

    /// <summary>Fetches the ad list when it is not there yet, then asks for the ads' assets.</summary>
    public virtual void RequestInforAndDownloadAdsAssets()
    {
        if (!isSetUp) return;
        if (isInforAdsAble) RequestAdsAssets();
        else RequestAdsInfor(RequestAdsAssets);
    }

    /// <summary>Registration and fetch: "token", then "ad-get"; on success the list is kept in
    /// <see cref="adsStats"/> and <paramref name="OnComplete"/> runs. A failure clears the attempt
    /// and plans the next one on the back-off table.</summary>
    public void RequestAdsInfor(Action? OnComplete)
    {
        if (!isSetUp || isRequestingInfor || isInforAdsAble) return;
        var config = Config!;
        isRequestingInfor = true;
        if (!InternetManager.IsInternetAvailable && !ServerOnThisMachine(config))
        {
            AdsManager.LogWarning(ConstValue.ZelkAds, "Request ads infor: Waiting for internet...");
            InternetManager.WaitInternet(this, () =>
            {
                isRequestingInfor = false;
                RequestAdsInfor(OnComplete);
            });
            return;
        }
        Log("Updating user data ...");
        ZelkAdsNetworking.Init(this, config.enableLog, (ok, text) =>
        {
            if (!ok)
            {
                Log("Updating user data fail: " + text);
                AttemptFailed();
                return;
            }
            Log("Updated user data => Requesting ads infor");
            ZelkAdsNetworking.PostData(ConstValue.AdGet, (got, answer) =>
            {
                if (!got)
                {
                    Log("Requesting ads infor fail: " + answer);
                    AttemptFailed();
                    return;
                }
                Log("Requested ads infor");
                isInforAdsAble = true;
                retryTurn = 0;
                adsStats = AdGetData.Parse(answer) ?? new AdGetData();
                Log(Describe(adsStats));
                OnComplete?.Invoke();
            });
        });
    }

    static bool ServerOnThisMachine(ZelkAdsConfig config) =>
        Uri.TryCreate(config.URL, UriKind.Absolute, out var uri) && WebRequest.IsLoopback(uri);

    void AttemptFailed()
    {
        isRequestingInfor = false;
        if (retryPending || !IsAlive) return;
        retryTurn = Math.Min(retryTurn + 1, retryTimes.Length - 1);
        int delay = retryTimes[retryTurn];
        retryPending = true;
        Log(string.Format(CultureInfo.InvariantCulture, "Will request ads infor after {0}s, retry={1}", delay, retryTurn));
        DelayCallback(delay, () =>
        {
            retryPending = false;
            RequestInforAndDownloadAdsAssets();
        });
    }

    /// <summary>One line naming the fetched ads, for the log.</summary>
    static string Describe(AdGetData stats)
    {
        var ads = string.Join(", ", stats.data.Select(static a => string.Format(CultureInfo.InvariantCulture, "#{0} {1} (game {2})", a.id, a.title, a.ad_game_store_id)));
        return string.Format(CultureInfo.InvariantCulture, "Ads infor: ad_count={0}, {1} ads{2}", stats.ad_count, stats.data.Length, ads.Length > 0 ? ": " + ads : "");
    }

    /// <summary>Starts the downloads of the listed ads' icons, banners and videos. The list is
    /// fetched and logged; the downloads come with the inventory.</summary>
    protected virtual void RequestAdsAssets() { }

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
