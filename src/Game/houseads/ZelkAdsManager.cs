using System.Globalization;
using Engine;
using Nuvo.Ads.Format;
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

    /// <summary>Ads taken from a list (a longer list is cut: each ad costs three downloads and a video file).</summary>
    public const int MaxAds = 10;
    /// <summary>Transfers of the ads' assets running at once.</summary>
    public const int MaxDownloads = 2;
    public const string InterPortrait = "Interstitials ads portrait";
    public const string InterLandscape = "Interstitials ads landscape";
    public const string VideoPortrait = "Video reward ads portrait";
    public const string VideoLandscape = "Video reward ads landscape";

    protected AdGetData? adsStats;
    protected bool isInforAdsAble, isRequestingInfor, isAdsAssetsAble, isRequestingAdsAssets, isDefaultAssetsAble;
    public Action? updateAdsAssets;
    protected AdAsset?[]? listAdAssets;
    protected AdAsset? defaultAssets;
    InterstitialsAdsFormat? interAds;
    VideoRewardAdsFormat? videoRewardAds;
    Task<string?>? defaultReplacement;
    HouseAdCache? cache;
    internal readonly DownloadGate downloads = new(MaxDownloads);

    HouseAdCache Cache => cache ??= new HouseAdCache(World.DataFolder, World.Prefs);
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
                s.config?.UseServerFromEnvironment();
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

    /// <summary>Reads the default ad kept on the device from an earlier run (after finishing or
    /// dropping an interrupted update of it and removing leftover files).</summary>
    protected virtual void LoadDefaultAssets()
    {
        foreach (var note in Cache.Recover(MaxAds)) Log(note);
        var icon = FileLib.ConvertBytesToSprite(FileLib.LoadFileOnDisk(ConstValue.DefaultIconPath));
        if (icon == null) Log("Load default asset fail: Icon");
        var banner = FileLib.ConvertBytesToSprite(FileLib.LoadFileOnDisk(ConstValue.DefaultBannerPath));
        if (banner == null) Log("Load default asset fail: Banner");
        string? video = FileLib.CheckFileOnDisk(ConstValue.DefaultVideoClipPath) ? FileLib.ConvertShortPathToFullPath(ConstValue.DefaultVideoClipPath) : null;
        if (video == null) Log("Load default asset fail: Video");
        var prefs = World.Prefs;
        string? title = prefs.HasKey(ConstValue.DefaultTitleKey) ? prefs.GetString(ConstValue.DefaultTitleKey) : null;
        if (title == null) Log("Load default asset fail: Title");
        string? url = prefs.HasKey(ConstValue.DefaultUrlGameKey) ? prefs.GetString(ConstValue.DefaultUrlGameKey) : null;
        if (url == null) Log("Load default asset fail: Url install");
        if (icon == null || banner == null || video == null || title == null || url == null) return;
        defaultAssets = new AdAsset(icon, banner, video, title, url);
        isDefaultAssetsAble = true;
        Log("Load default asset success");
    }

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

    /// <summary>Starts the downloads of the listed ads' icons, banners and videos (the first
    /// <see cref="MaxAds"/> ads of the list; at most <see cref="MaxDownloads"/> transfers at once).</summary>
    protected virtual void RequestAdsAssets()
    {
        if (isRequestingAdsAssets || isAdsAssetsAble || adsStats == null) return;
        Log("Requesting ads assets ...");
        isRequestingAdsAssets = true;
        int count = Math.Min(adsStats.data.Length, MaxAds);
        if (adsStats.data.Length > MaxAds)
            Log(string.Format(CultureInfo.InvariantCulture, "The list has {0} ads: the first {1} are used", adsStats.data.Length, MaxAds));
        // Videos of positions the list no longer has are of no use.
        Cache.RemoveVideosFrom(count);
        listAdAssets ??= new AdAsset?[count];
        for (int order = 0; order < listAdAssets.Length; order++)
        {
            var ad = listAdAssets[order];
            if (ad == null)
            {
                int at = order;
                ad = listAdAssets[order] = new AdAsset(adsStats.data[order], ConstValue.GetVideoClipShortPath(order), this, EnableLog);
                ad.OnAble = () => OnAdAble(ad, at);
            }
            if (!ad.IsDownloading) ad.RequestDownload();
        }
    }

    void OnAdAble(AdAsset ad, int order)
    {
        Log(string.Format(CultureInfo.InvariantCulture, "Request ads assets success: {0}", order));
        if (isAdsAssetsAble) return;
        isAdsAssetsAble = true;
        OverrideDefaultAssets(ad, order);
        updateAdsAssets?.Invoke();
    }

    /// <summary>
    /// Makes <paramref name="adAsset"/> the device's default ad for the next runs. The PNG
    /// encoding and the file work run on a worker (never on the frame); the cache replaces the
    /// five items so that a crash leaves the old default ad or the new one (see
    /// <see cref="HouseAdCache"/>). The ad shown in this run keeps using its own files.
    /// </summary>
    public void OverrideDefaultAssets(AdAsset adAsset, int order)
    {
        Log("Override default assets");
        if (listAdAssets == null || !listAdAssets.Any(static a => a is { Able: true })) return;
        if (defaultReplacement is { IsCompleted: false }) return;
        var icon = FileLib.EncodedSource(adAsset.Icon);
        var banner = FileLib.EncodedSource(adAsset.Banner);
        if (icon == null || banner == null)
        {
            AdsManager.LogError(ConstValue.ZelkAds, "Override default assets fail: the pictures were not downloaded here");
            return;
        }
        var cache = Cache;
        var video = FileLib.Inside(ConstValue.GetVideoClipShortPath(order));
        if (video == null) return;
        string title = adAsset.NameGame, url = adAsset.UrlGame;
        var work = Task.Run(() =>
        {
            var iconPng = FileLib.AsPng(icon);
            var bannerPng = FileLib.AsPng(banner);
            if (iconPng == null || bannerPng == null) return "a picture does not decode";
            return cache.Replace(iconPng, bannerPng, video, title, url, Mp4Header.HouseAdRefusal);
        });
        defaultReplacement = work;
        this.StartRoutine(ReportReplacement(work));
    }

    System.Collections.IEnumerator ReportReplacement(Task<string?> work)
    {
        yield return Wait.Until(() => work.IsCompleted);
        string? why = work.IsCompletedSuccessfully ? work.CompletedResult() : work.Exception?.GetBaseException().Message;
        if (why == null) Log("Override default assets success");
        else AdsManager.LogError(ConstValue.ZelkAds, "Override default assets fail: " + why + " (the earlier default ad is kept)");
    }

    /// <summary>The update of the default ad under way or last done (tests wait on it).</summary>
    public Task? DefaultReplacement => defaultReplacement;

    /// <summary>A complete server ad drawn at random, else the default ad (and a new attempt to
    /// fetch the server's), else none.</summary>
    public virtual AdAsset? GetAdAsset()
    {
        if (isAdsAssetsAble && listAdAssets != null)
        {
            var able = new List<int>();
            for (int i = 0; i < listAdAssets.Length; i++)
                if (listAdAssets[i] is { Able: true }) able.Add(i);
            if (able.Count > 0) return listAdAssets[RandomMaster.RandomInList(able)];
        }
        if (isDefaultAssetsAble)
        {
            RequestInforAndDownloadAdsAssets();
            return defaultAssets;
        }
        return null;
    }

    public AdAsset?[]? ListAdAssets { get => listAdAssets; set => listAdAssets = value; }

    /// <summary>None when the default ad is not cached; otherwise also asks for the server's ads.</summary>
    public AdAsset? GetDefaultAssetIfHas()
    {
        if (!isDefaultAssetsAble) return null;
        RequestInforAndDownloadAdsAssets();
        return defaultAssets;
    }

    /// <summary>The house interstitial screen, built on first use for the screen's orientation.</summary>
    public InterstitialsAdsFormat? InterAds => interAds != null && interAds.IsAlive
        ? interAds
        : interAds = Build<InterstitialsAdsFormat>(Master.IsPortrait ? InterPortrait : InterLandscape);

    /// <summary>The house rewarded-video screen, built on first use for the screen's orientation.</summary>
    public VideoRewardAdsFormat? VideoRewardAds => videoRewardAds != null && videoRewardAds.IsAlive
        ? videoRewardAds
        : videoRewardAds = Build<VideoRewardAdsFormat>(Master.IsPortrait ? VideoPortrait : VideoLandscape);

    // Canvases are roots in this engine, so the screen is a root object that lives as long as
    // the manager (kept across scene loads, destroyed with it).
    T? Build<T>(string templateName) where T : Component
    {
        var template = LoadSource.LoadObject<Template>(templateName);
        var format = template?.Instantiate()?.GetComponent<T>();
        if (format == null)
        {
            World.Log.Error("Cannot load resources path: " + templateName);
            return null;
        }
        format.SceneObject.DontDestroyOnLoad();
        format.SceneObject.SetActive(false);
        return format;
    }

    protected override void OnDestroy()
    {
        if (interAds != null && interAds.IsAlive) SceneObject.Destroy(interAds.SceneObject);
        if (videoRewardAds != null && videoRewardAds.IsAlive) SceneObject.Destroy(videoRewardAds.SceneObject);
    }

    /// <summary>True when a house interstitial is now showing; otherwise the callback has already
    /// been answered with false. A second show while a house screen is open is answered at once.</summary>
    public virtual bool ShowInterstitial(Action<bool>? onShowAdFinished)
    {
        if (Config is not { isBlockAds: false })
        {
            onShowAdFinished?.Invoke(false);
            return false;
        }
        if (AdsFormatBase.OnShow != null)
        {
            AdsManager.Log(ConstValue.Interstitial, "Show failed: a house ad is already showing. Invoke callback.", EnableLog);
            onShowAdFinished?.Invoke(false);
            return false;
        }
        var asset = GetAdAsset();
        var screen = asset != null ? InterAds : null;
        if (asset != null && screen != null)
        {
            AdsManager.Log(ConstValue.Interstitial, "Show start..", EnableLog);
            screen.Show(asset, () => onShowAdFinished?.Invoke(true));
            return true;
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
        var config = Config;
        if (config is { isBlockAds: true })
        {
            onSuccess?.Invoke();
            return false;
        }
        if (config != null && AdsFormatBase.OnShow != null)
        {
            AdsManager.Log(ConstValue.RewardVideo, "Show failed: a house ad is already showing. Invoke onClosed callback.", EnableLog);
            onClosed?.Invoke();
            return false;
        }
        var asset = config != null ? GetAdAsset() : null;
        var screen = asset != null ? VideoRewardAds : null;
        if (asset != null && screen != null)
        {
            AdsManager.Log(ConstValue.RewardVideo, "Show start...", EnableLog);
            screen.Show(asset, watched =>
            {
                if (watched) onSuccess?.Invoke();
                onClosed?.Invoke();
            });
            return true;
        }
        AdsManager.Log(ConstValue.RewardVideo, "Show failed: ad not ready. Invoke onClosed callback.", EnableLog);
        onClosed?.Invoke();
        RequestInforAndDownloadAdsAssets();
        return false;
    }
}
