/*
 * Runs the loading and showing of four ad formats from one settings object. Setup loads the
 * settings and starts the SDK, and OnInitialized begins the first loads. Banner, interstitial and
 * rewarded requests go through BeginRequest to a Load method, whose result handling updates the
 * retry counter and clears the requesting flag; the app-open ad loads directly. A full-screen show
 * stores its callbacks under the ad object, and that ad's later events look them up there to
 * answer the right caller. Setup has to run first, because requests do nothing while config is
 * null.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Nuvo.Common;
using Nuvo.FirebaseLib.FA;
using Nuvo.Platform;

namespace Nuvo.Ads;

/// <summary>
/// The mobile-ads controller: loads its settings, initialises the ads SDK and keeps one banner,
/// one interstitial, one rewarded video and one app-open ad loaded, reloading with a back-off
/// after failures and at once after each show, and waiting for connectivity before a load. SDK
/// callbacks arrive on worker threads; every reaction to them, and every callback of the game,
/// runs on the main thread through the queue of <see cref="SafeCallBack"/>, in arrival order.
/// </summary>
public class AdsAdmob : SafeCallBack
{
    const string TagBanner = "Banner", TagInter = "Interstitial", TagReward = "RewardedVideo";

    /// <summary>
    /// The two callbacks of one rewarded show, kept from ShowRewardVideo until the ad closes or
    /// fails to show.
    /// </summary>
    sealed class PendingReward(Action? success, Action? close)
    {
        public readonly Action? success = success, close = close;
        /// <summary>
        /// Set at the first reward event, so a repeated event for the same show cannot run the
        /// success callback twice.
        /// </summary>
        public bool earned;
    }

    SandboxBannerView? bannerView;
    SandboxInterstitialAd? inter;
    SandboxRewardedAd? rewardVideo;
    SandboxAppOpenAd? appOpenAd;
    /// <summary>
    /// These hold the callbacks of the latest show only; the events answer from the dictionaries
    /// below, which still know the callbacks of an earlier ad.
    /// </summary>
    Action? onRewardSuccess, onRewardClose, onAOASuccess, onAOAFailed;
    Action<bool>? onInterSuccess;
    // The callbacks of each shown ad, so a late event of one ad never answers another's caller.
    readonly Dictionary<SandboxFullScreenAd, Action<bool>?> interCallbacks = new();
    readonly Dictionary<SandboxFullScreenAd, PendingReward> rewardCallbacks = new();
    readonly Dictionary<SandboxFullScreenAd, Action?> aoaCallbacks = new();
    /// <summary>
    /// Each isRequesting flag is true from the start of the back-off delay, through any wait for
    /// internet, until the load reports success or an error, and further requests for that format
    /// are dropped meanwhile. waitToShowBanner remembers a wish to show a banner that has yet to
    /// load.
    /// </summary>
    bool isRequestingBanner, isRequestingInter, isRequestingRewardVideo, waitToShowBanner, isBannerShowing;
    Wait? ieWaitInternet;
    /// <summary>
    /// Delays in seconds, indexed by the format's retry counter: the first try starts at once, the
    /// one after a first failure waits 2, after a second 5, and the last entry repeats from then
    /// on.
    /// </summary>
    readonly int[] retryTimes = { 0, 2, 5, 10, 20, 60, 60, 120, 120, 240, 240, 400, 400, 600 };
    int retryRewardItem, retryInters, retryBanner;
    internal AdmobConfig? config;
    Action? onRewardAdLoaded;

    /// <summary>Raised on the main thread each time a rewarded video has loaded.</summary>
    public event Action OnRewardAdLoaded
    {
        // Delegates are immutable, so the new list is built beside the old one and stored only if
        // the field still holds the list that was read. If another thread changed it in between,
        // the loop reads again, and no subscription is lost.
        add
        {
            Action? cur, next;
            do { cur = Volatile.Read(ref onRewardAdLoaded); next = (Action?)Delegate.Combine(cur, value); }
            while (Interlocked.CompareExchange(ref onRewardAdLoaded, next, cur) != cur);
        }
        remove
        {
            // Same retry loop as in add. Removing the last handler leaves null, which
            // OnRewardLoaded checks for before raising the event.
            Action? cur, next;
            do { cur = Volatile.Read(ref onRewardAdLoaded); next = (Action?)Delegate.Remove(cur, value); }
            while (Interlocked.CompareExchange(ref onRewardAdLoaded, next, cur) != cur);
        }
    }

    public AdmobConfig? Config => config;
    public bool IsInternetAvailable => InternetManager.IsInternetAvailable;
    /// <summary>
    /// Gives 0 while no banner view exists, so layout code can use it without a check.
    /// </summary>
    public float BannerHeight => bannerView?.GetHeightInPixels() ?? 0f;
    public bool IsBannerShowing => isBannerShowing;
    public bool WaitToShowBanner => waitToShowBanner;
    internal SandboxBannerView? BannerView => bannerView;

    /// <summary>Ads of this source switched off; read at every request.</summary>
    public bool IsBlockAds
    {
        // Without settings the getter reports false and the setter does nothing, so a value set
        // before Setup is lost.
        get => config?.isBlockAds ?? false;
        set { if (config != null) config.IsBlockAds = value; }
    }

    public void Setup()
    {
        var name = Master.IsAndroid ? AdmobConfig.AssetNameAndroid : AdmobConfig.AssetNameIOS;
        config = LoadSource.LoadObject<AdmobConfig>(name);
        // With no settings asset the SDK is not started, and config stays null, which turns the
        // later requests into no-ops.
        if (config == null)
        {
            World.Log.Error("Create <color=yellow>" + name + "</color> SO");
            return;
        }
        // The SDK is left uninitialised when ads are blocked at this point. config stays set, so
        // IsBlockAds keeps reporting the block.
        if (config.isBlockAds) return;
        // Test ids are never empty for a format in use, so only configured ids need the check. An
        // empty one is logged and start-up goes on.
        if (!config.useTestID)
        {
            if (config.useBannerAd && config.BannerID.Length == 0) AdsManager.LogError(ConstValue.Banner, "slot id was not config!");
            if (config.useInterstitialAd && config.InterID.Length == 0) AdsManager.LogError(ConstValue.Interstitial, "slot id was not config!");
            if (config.useRewardVideoAd && config.RewardVideoID.Length == 0) AdsManager.LogError(ConstValue.RewardVideo, "slot id was not config!");
            if (config.useAOA && config.AOAID.Length == 0) AdsManager.LogError(ConstValue.RewardInter, "slot id was not config!");
        }
        AdsManager.Log("", "Start Initializing: appID = " + config.AppId
            + string.Format(CultureInfo.InvariantCulture, ", useBanner={0}", config.useBannerAd)
            + string.Format(CultureInfo.InvariantCulture, ", useInterstitial={0}", config.useInterstitialAd)
            + string.Format(CultureInfo.InvariantCulture, ", useRewardVideo={0}", config.useRewardVideoAd), config.enableLog);
        // A children's game: every request is tagged for child-directed treatment, on every platform.
        SandboxAds.SetRequestConfiguration(new SandboxRequestConfiguration { TagForChildDirectedTreatment = true });
        // The status callback goes through SafeCallback so that OnInitialized, which starts loads
        // and touches the unguarded flags and counters, runs on the main thread.
        SandboxAds.Initialize(status => SafeCallback(() => OnInitialized(status)));
        if (!Master.IsAndroid) SandboxAds.SetAppPauseWhileAdShows(true);
    }

    void OnInitialized(SandboxInitStatus status)
    {
        foreach (var (adapter, state) in status.GetAdapterStatusMap())
            World.Log.Info(string.Format(CultureInfo.InvariantCulture, "Adapter {0} is {1}", adapter, state.InitializationState));
        if (config == null) return;
        // Without autoShowBanner no banner is loaded here; the first ShowBanner call finds no view
        // and requests one.
        if (config.autoShowBanner) RequestBanner();
        RequestRewardVideo();
        RequestInterstitial();
        // The switch is tested here because LoadAppOpenAd does not test it, while the other
        // request methods check their own.
        if (config.useAOA) LoadAppOpenAd();
    }

    public SandboxAdRequest CreateAdRequest() => new();

    void Log(string adType, string msg)
    {
        if (config is { enableLog: true }) World.Log.Info("[Ads.Admob." + adType + "] " + msg);
    }

    void LogError(string adType, string msg) => World.Log.Error("[Ads.Admob." + adType + "] " + msg);

    /// <summary>
    /// Runs the callback once the connection is back. The wait condition is created on first use
    /// and shared, but every call starts its own routine, so several formats can wait side by side.
    /// A null callback starts nothing.
    /// </summary>
    public void WaitInternet(Action? callback)
    {
        if (callback == null) return;
        ieWaitInternet ??= Wait.Until(() => IsInternetAvailable);
        this.StartRoutine(WaitThenCall(ieWaitInternet, callback));
    }

    static IEnumerator WaitThenCall(Wait wait, Action callback)
    {
        yield return wait;
        callback();
    }

    /// <summary>Steps 1 to 5 of every request: the back-off delay, then the load once online.</summary>
    bool BeginRequest(string tag, string line, ref int counter, ref bool requesting, Action load)
    {
        // Failures raise the counter without a limit, so it is held to the last index here. With
        // 14 entries, a counter of 14 becomes 13 and the delay is 600 seconds.
        if (counter >= retryTimes.Length) counter = retryTimes.Length - 1;
        int delay = retryTimes[counter];
        // Set before the delay begins, so that calls made during the wait are dropped and do not
        // stack up more loads.
        requesting = true;
        Log(tag, string.Format(CultureInfo.InvariantCulture, line, delay, counter));
        // A lambda cannot capture ref parameters, so the delayed part uses none of them; clearing
        // the flag and changing the counter is left to the format's result handlers.
        DelayCallback(delay, () =>
        {
            // The connection is tested after the delay, because it may have come or gone in the
            // meantime. When offline, the same load is handed to WaitInternet, and the requesting
            // flag stays set.
            if (IsInternetAvailable) { load(); return; }
            LogError(tag, "Request: Waiting for internet...");
            WaitInternet(load);
        });
        return true;
    }

    // ---- Banner ----

    public void RequestBanner()
    {
        // Read afresh on each call, so a block set at run time also stops retries that come
        // through here.
        if (config == null || config.isBlockAds || !config.useBannerAd || isRequestingBanner) return;
        BeginRequest(TagBanner, "Will Request after {0}s, retry={1}", ref retryBanner, ref isRequestingBanner, LoadBanner);
    }

    /// <summary>
    /// Any value without its own case, SmartBanner among them, gives the smart size.
    /// </summary>
    static SandboxAdSize SizeOf(BannerSizeOp op) => op switch
    {
        BannerSizeOp.Banner_320x50 => SandboxAdSize.Banner,
        BannerSizeOp.IABBanner_468x60 => SandboxAdSize.IABBanner,
        BannerSizeOp.Leaderboard_728x90 => SandboxAdSize.Leaderboard,
        _ => SandboxAdSize.SmartBanner,
    };

    void LoadBanner()
    {
        if (config == null) return;
        Log(TagBanner, "Request starting...");
        if (bannerView != null)
        {
            // A banner that was to be on screen carries that wish over to its replacement.
            if (isBannerShowing) { isBannerShowing = false; waitToShowBanner = true; }
            // isBannerShowing has to be cleared before this point, or ShowBanner would return
            // early for the replacement and leave it hidden.
            bannerView.Destroy();
        }
        // The handlers below capture this local and not the field, so each event can tell whether
        // its own view is still the current one.
        var view = new SandboxBannerView(config.BannerID, SizeOf(config.bannerSize), config.showBannerOnBottom ? SandboxAdPosition.Bottom : SandboxAdPosition.Top);
        bannerView = view;
        // Handlers are attached before LoadAd, so that a quick result cannot be missed.
        view.OnBannerAdLoaded += () => SafeCallback(() => OnBannerLoaded(view));
        view.OnBannerAdLoadFailed += error => SafeCallback(() => OnBannerFailed(view, error));
        view.OnAdImpressionRecorded += () => SafeCallback(() => { if (view == bannerView) Log(TagBanner, "OnAdOpened..."); });
        view.LoadAd(CreateAdRequest());
    }

    void OnBannerLoaded(SandboxBannerView view)
    {
        // An event of a replaced or destroyed view must not clear the flag or reset the counter
        // that belong to the current request.
        if (view != bannerView) return;
        Log(TagBanner, "OnAdLoaded.");
        retryBanner = 0;
        isRequestingBanner = false;
        // Shows the banner if the settings ask for it or if a wish was carried over; otherwise the
        // loaded view waits for a ShowBanner call.
        if (config != null && (config.autoShowBanner || waitToShowBanner)) ShowBanner();
    }

    void OnBannerFailed(SandboxBannerView view, SandboxAdError error)
    {
        if (view != bannerView) return;
        LogError(TagBanner, "OnAdFailedToLoad: " + error.GetMessage() + ".");
        isRequestingBanner = false;
        // Raised before the new request so that the longer delay applies: after a first failure
        // the counter is 1 and the retry waits 2 seconds.
        retryBanner++;
        RequestBanner();
    }

    /// <summary>
    /// With a view present, even one still loading, it is shown and marked as showing. Without one,
    /// the wish is stored and a load requested, and OnBannerLoaded calls back here to complete it.
    /// Calls while already showing have no effect.
    /// </summary>
    public void ShowBanner()
    {
        if (isBannerShowing) return;
        if (bannerView != null)
        {
            waitToShowBanner = false;
            isBannerShowing = true;
            bannerView.Show();
            Log(TagBanner, "Show Start.");
            return;
        }
        waitToShowBanner = true;
        RequestBanner();
    }

    public void HideBanner()
    {
        if (bannerView == null) return;
        waitToShowBanner = false;
        // Clearing this lets a later ShowBanner act again; the view itself is kept, so no new load
        // is needed.
        isBannerShowing = false;
        bannerView.Hide();
    }

    public void DestroyBanner()
    {
        if (bannerView == null) return;
        waitToShowBanner = false;
        isBannerShowing = false;
        bannerView.Destroy();
        // Dropping the reference makes the next ShowBanner request a new view, and makes the
        // handlers ignore events still queued for the old one.
        bannerView = null;
    }

    // ---- Interstitial ----

    public bool HasInter
    {
        get
        {
            // Reading this property has a side effect: if no ad can be shown, it starts a load, so
            // polling it also keeps the format supplied. The requesting flag keeps repeated reads
            // from starting more.
            if (config == null || config.isBlockAds) return false;
            if (inter != null && inter.CanShowAd()) return true;
            RequestInterstitial();
            return false;
        }
    }

    public void RequestInterstitial()
    {
        if (config == null || config.isBlockAds || !config.useInterstitialAd || isRequestingInter) return;
        BeginRequest(TagInter, "Will Request after {0}s, retry={1}", ref retryInters, ref isRequestingInter, LoadInterstitial);
    }

    void LoadInterstitial()
    {
        if (config == null) return;
        Log(TagInter, "Request starting...");
        SandboxInterstitialAd.Load(config.InterID, CreateAdRequest(), (ad, error) => SafeCallback(() => OnInterLoaded(ad, error)));
    }

    void OnInterLoaded(SandboxInterstitialAd? ad, SandboxAdError? error)
    {
        if (error != null)
        {
            LogError(TagInter, "OnAdFailedToLoad: " + error.GetMessage() + ".");
            isRequestingInter = false;
            // With retries switched off, the counter stays as it is and the next load comes from a
            // later HasInter read or show call.
            if (config is { requestOnLoadFailed: true }) { retryInters++; RequestInterstitial(); }
            return;
        }
        if (ad == null) { Log(TagInter, "Interstitial ad failed to load."); return; }
        Log(TagInter, "Interstitial ad loaded.");
        inter = ad;
        Log(TagInter, "OnAdLoaded.");
        // A loaded ad ends the run of failures, so the request after the next show has a delay of
        // 0.
        retryInters = 0;
        isRequestingInter = false;
        ad.OnAdFullScreenContentOpened += () => SafeCallback(() => { Log(TagInter, "Interstitial ad opening."); Log(TagInter, "OnAdOpened..."); });
        ad.OnAdFullScreenContentClosed += () => SafeCallback(() =>
        {
            Log(TagInter, "Interstitial ad closed.");
            Engine.Time.TimeScale = 1;
            Log(TagInter, "OnAdClosed.");
            // Answers for the captured ad and not for inter, which may already hold the next ad,
            // since the impression event below starts a load too.
            AnswerInter(ad);
            RequestInterstitial();
        });
        ad.OnAdImpressionRecorded += () => SafeCallback(() =>
        {
            Log(TagInter, "Interstitial ad recorded an impression.");
            Engine.Time.TimeScale = 1;
            // Starts the next load as soon as the impression is counted. If that load is still
            // pending when the ad closes, the request made on closing is dropped by the flag.
            RequestInterstitial();
        });
        ad.OnAdClicked += () => SafeCallback(() => Log(TagInter, "Interstitial ad recorded a click."));
        ad.OnAdFullScreenContentFailed += e => SafeCallback(() =>
        {
            Log(TagInter, "Interstitial ad failed to show with error: " + e.GetMessage());
            AnswerInter(ad);
        });
        ad.OnAdPaid += v => SafeCallback(() => Log(TagInter, string.Format(CultureInfo.InvariantCulture, "{0} (currency: {1}, value: {2}", "Interstitial ad received a paid event.", v.CurrencyCode, v.Value)));
    }

    /// <summary>Queues the show's callback with true, once per show (closed and failed-to-show both end a show).</summary>
    void AnswerInter(SandboxFullScreenAd ad)
    {
        // Remove finds and takes the entry in one step, so the first ending event answers the
        // caller and a second one finds nothing.
        if (!interCallbacks.Remove(ad, out var callback)) return;
        // The field is cleared only if it still holds this show's callback; a newer show may have
        // overwritten it.
        if (onInterSuccess == callback) onInterSuccess = null;
        if (callback != null) SafeCallback(() => callback(true));
    }

    public void ShowInterstitial(Action<bool>? callback)
    {
        // False is given only here, when ads are blocked or not configured. An ad that is not
        // ready gives true further down, so a caller cannot read true as proof that an ad was
        // seen.
        if (config == null || config.isBlockAds) { callback?.Invoke(false); return; }
        if (HasInter)
        {
            var ad = inter!;
            onInterSuccess = callback;
            // Stored before Show, so the entry exists by the time a closed or failed event is
            // handled.
            interCallbacks[ad] = callback;
            Log(TagInter, "Show start..");
            ad.Show();
            return;
        }
        Log(TagInter, "Show failed: ad not ready. Invoke callback.");
        callback?.Invoke(true);
        RequestInterstitial();
    }

    public void DestroyInter()
    {
        inter?.Destroy();
        // Makes HasInter report false and start a new load the next time it is read.
        inter = null;
    }

    // ---- Rewarded video ----

    public bool HasRewardVideo
    {
        get
        {
            // As with HasInter, a read that finds no showable ad also requests one.
            if (config == null || config.isBlockAds) return false;
            if (rewardVideo != null && rewardVideo.CanShowAd()) return true;
            RequestRewardVideo();
            return false;
        }
    }

    public void RequestRewardVideo()
    {
        if (config == null || config.isBlockAds || !config.useRewardVideoAd || isRequestingRewardVideo) return;
        BeginRequest(TagReward, "Request after {0}s, retry={1}", ref retryRewardItem, ref isRequestingRewardVideo, LoadRewardVideo);
    }

    void LoadRewardVideo()
    {
        if (config == null) return;
        Log(TagReward, "Request starting...");
        SandboxRewardedAd.Load(config.RewardVideoID, CreateAdRequest(), (ad, error) => SafeCallback(() => OnRewardLoaded(ad, error)));
    }

    void OnRewardLoaded(SandboxRewardedAd? ad, SandboxAdError? error)
    {
        if (error != null)
        {
            Log(TagReward, "Rewarded ad failed to load with error: " + error.GetMessage());
            World.Log.Error("RewardedVideoOnAdFailedToLoad: " + error.GetMessage());
            isRequestingRewardVideo = false;
            // Same rule as for interstitials: the counter rises before the request, so each
            // failure in a row moves one step along retryTimes.
            if (config is { requestOnLoadFailed: true }) { retryRewardItem++; RequestRewardVideo(); }
            return;
        }
        if (ad == null) { Log(TagReward, "Rewarded ad failed to load."); return; }
        Log(TagReward, "Rewarded ad loaded.");
        Log(TagReward, "OnAdLoaded.");
        retryRewardItem = 0;
        isRequestingRewardVideo = false;
        // Read once into a local, so the null check and the call use the same list even if another
        // thread unsubscribes in between.
        var subscribers = Volatile.Read(ref onRewardAdLoaded);
        if (subscribers != null) SafeCallback(subscribers);
        rewardVideo = ad;
        ad.OnAdFullScreenContentOpened += () => SafeCallback(() =>
        {
            Log(TagReward, "Rewarded ad opening.");
            Log(TagReward, "OnAdOpening...");
            World.Log.Info("Here OnRewardOpening");
        });
        ad.OnAdFullScreenContentClosed += () => SafeCallback(() =>
        {
            Log(TagReward, "Rewarded ad closed.");
            Log(TagReward, "OnAdClosed.");
            // The caller is answered before the next request is made; the closed ad is captured,
            // so a newer rewardVideo does not matter.
            AnswerRewardClosed(ad);
            RequestRewardVideo();
            World.Log.Info("Here OnRewardClosed");
        });
        ad.OnAdImpressionRecorded += () => SafeCallback(() => Log(TagReward, "Rewarded ad recorded an impression."));
        ad.OnAdClicked += () => SafeCallback(() => Log(TagReward, "Rewarded ad recorded a click."));
        ad.OnAdFullScreenContentFailed += e => SafeCallback(() =>
        {
            LogError(TagReward, "OnAdFailedToShow: " + e.GetMessage() + ".");
            // A show that fails ends like a close: the caller gets its close callback with no
            // success before it, and a replacement is requested.
            AnswerRewardClosed(ad);
            RequestRewardVideo();
            World.Log.Info("Here OnRewardFailedToShow");
            Log(TagReward, "Rewarded ad failed to show with error: " + e.GetMessage());
        });
        ad.OnAdPaid += v => SafeCallback(() => Log(TagReward, string.Format(CultureInfo.InvariantCulture, "{0} (currency: {1}, value: {2}", "Rewarded ad received a paid event.", v.CurrencyCode, v.Value)));
    }

    void OnRewardEarned(SandboxFullScreenAd ad, SandboxReward reward)
    {
        Log(TagReward, "Rewarded ad granted a reward: " + reward.Amount.ToString(CultureInfo.InvariantCulture));
        Log(TagReward, "OnEarnedReward successfully.");
        // Grants the reward once per show, and only while the entry exists, that is, until the
        // ad's close or failure has been handled.
        if (rewardCallbacks.TryGetValue(ad, out var pending) && !pending.earned)
        {
            pending.earned = true;
            SafeCallback(pending.success);
        }
        World.Log.Info("Here OnRewardEarnedReward");
    }

    void AnswerRewardClosed(SandboxFullScreenAd ad)
    {
        if (!rewardCallbacks.Remove(ad, out var pending)) return;
        // Both fields are cleared together, and only if the latest show has this same close
        // callback, so a newer show's pair is kept.
        if (onRewardClose == pending.close) { onRewardClose = null; onRewardSuccess = null; }
        SafeCallback(pending.close);
    }

    public void ShowRewardVideo(Action? onSuccess, Action? onClosed)
    {
        // With ads blocked, the reward is granted at once without an ad, and only onSuccess runs.
        // With no ad ready, it is the reverse: only onClosed runs. After a real show, onClosed
        // follows the end of the ad whether or not a reward was earned.
        if (config is { isBlockAds: true })
        {
            onSuccess?.Invoke();
            World.Log.Info("Here 1");
            return;
        }
        if (HasRewardVideo)
        {
            var ad = rewardVideo!;
            onRewardSuccess = onSuccess;
            onRewardClose = onClosed;
            // Stored before Show so that both the reward and the close events find it. The lambda
            // passed to Show captures this ad, which ties the reward to the right entry.
            rewardCallbacks[ad] = new PendingReward(onSuccess, onClosed);
            Log(TagReward, "Show start...");
            ad.Show(reward => SafeCallback(() => OnRewardEarned(ad, reward)));
            return;
        }
        Log(TagReward, "Show failed: ad not ready. Invoke onClosed callback.");
        onClosed?.Invoke();
        RequestRewardVideo();
    }

    // ---- App-open ad ----

    public bool IsAOAAvailable => appOpenAd != null && appOpenAd.CanShowAd();

    public void LoadAppOpenAd()
    {
        if (config == null) return;
        // The held ad is destroyed before its replacement is requested, so IsAOAAvailable is false
        // until the new load succeeds. Each call loads at once, with no back-off, connection check
        // or requesting flag.
        if (appOpenAd != null) { appOpenAd.Destroy(); appOpenAd = null; }
        World.Log.Info("Loading the app open ad.");
        SandboxAppOpenAd.Load(config.AOAID, CreateAdRequest(), (ad, error) => SafeCallback(() => OnAppOpenLoaded(ad, error)));
    }

    void OnAppOpenLoaded(SandboxAppOpenAd? ad, SandboxAdError? error)
    {
        // Either a missing ad or an error counts as failure. It is only logged, and no retry is
        // started here.
        if (ad == null || error != null)
        {
            World.Log.Error("app open ad failed to load an ad with error : " + (error?.ToString() ?? "no ad"));
            return;
        }
        World.Log.Info("App open ad loaded with response : " + ad.GetResponseInfo());
        appOpenAd = ad;
        ad.OnAdPaid += v => SafeCallback(() => World.Log.Info(string.Format(CultureInfo.InvariantCulture, "App open ad paid {0} {1}.", v.Value, v.CurrencyCode)));
        ad.OnAdImpressionRecorded += () => SafeCallback(() => World.Log.Info("App open ad recorded an impression."));
        ad.OnAdClicked += () => SafeCallback(() => World.Log.Info("App open ad was clicked."));
        ad.OnAdFullScreenContentOpened += () => SafeCallback(() => World.Log.Info("App open ad full screen content opened."));
        ad.OnAdFullScreenContentClosed += () => SafeCallback(() =>
        {
            World.Log.Info("App open ad full screen content closed.");
            // onSuccess is answered when the ad closes, not when it opens. Removing the entry
            // keeps a repeated close from answering twice.
            if (aoaCallbacks.Remove(ad, out var success)) SafeCallback(success);
            LoadAppOpenAd();
        });
        ad.OnAdFullScreenContentFailed += e => SafeCallback(() =>
        {
            aoaCallbacks.Remove(ad);
            World.Log.Error("App open ad failed to open full screen content with error : " + e);
        });
    }

    public void ShowAppOpenAd(Action? onSuccess, Action? onClosed)
    {
        onAOASuccess = onSuccess;
        onAOAFailed = onClosed;
        if (!IsAOAAvailable)
        {
            World.Log.Error("App open ad is not ready yet.");
            return;
        }
        World.Log.Info("Showing app open ad.");
        var ad = appOpenAd!;
        // Keyed by the ad, so a later call that overwrites onAOASuccess does not change what this
        // show answers.
        aoaCallbacks[ad] = onAOASuccess;
        ad.Show();
    }

    /// <summary>Reports an ad's revenue to analytics.</summary>
    public void HandleAdPaidEvent(SandboxAdValue args, string unitID)
    {
        // The precision is sent as its enum number, and the network is an empty string when no
        // rewarded ad is held or it names no adapter.
        GAManager.Instance.LogEvent("paid_ad_impression", new[]
        {
            new AnalyticsParameter("valuemicros", args.Value),
            new AnalyticsParameter("currency", args.CurrencyCode),
            new AnalyticsParameter("precision", (int)args.Precision),
            new AnalyticsParameter("adunitid", unitID),
            new AnalyticsParameter("network", rewardVideo?.GetResponseInfo().GetMediationAdapterClassName() ?? ""),
        });
    }
}
