using Engine;

namespace Nuvo.Platform;

// A sandbox mobile-ads network that runs inside the game: it loads test ads after a latency,
// fills or fails by its settings, shows them in the game's window, and raises every callback
// and event on worker threads, as a real network SDK does. Nothing leaves this machine.

public enum SandboxAdapterState { NotReady, Ready }

public sealed class SandboxAdapterStatus(SandboxAdapterState state, string description, int latencyMillis)
{
    public SandboxAdapterState InitializationState { get; } = state;
    public string Description { get; } = description;
    public int Latency { get; } = latencyMillis;
}

public sealed class SandboxInitStatus(IReadOnlyDictionary<string, SandboxAdapterStatus> map)
{
    public IReadOnlyDictionary<string, SandboxAdapterStatus> GetAdapterStatusMap() => map;
}

public sealed class SandboxRequestConfiguration
{
    public bool? TagForChildDirectedTreatment { get; set; }
}

/// <summary>A request for one ad; the default one carries nothing.</summary>
public sealed class SandboxAdRequest { }

/// <summary>Why a load or a show failed.</summary>
public sealed class SandboxAdError(int code, string message)
{
    public const int InternalError = 0, InvalidRequest = 1, NetworkError = 2, NoFill = 3, AlreadyShown = 4, ShowInProgress = 5, ShowFailed = 6;
    public int Code { get; } = code;
    public string Message { get; } = message;
    public string Domain => "sandbox.ads";
    public int GetCode() => Code;
    public string GetMessage() => Message;
    public override string ToString() => $"Code: {Code}, Message: {Message}, Domain: {Domain}";
}

public enum SandboxPrecision { Unknown = 0, Estimated = 1, PublisherProvided = 2, Precise = 3 }

/// <summary>What an impression earned.</summary>
public sealed class SandboxAdValue(long valueMicros, string currencyCode, SandboxPrecision precision)
{
    public long Value { get; } = valueMicros;
    public string CurrencyCode { get; } = currencyCode;
    public SandboxPrecision Precision { get; } = precision;
}

/// <summary>Which adapter served an ad.</summary>
public sealed class SandboxResponseInfo(string responseId, string adapterClassName)
{
    public const string AdapterName = "Nuvo.Platform.SandboxAdapter";
    public string ResponseId { get; } = responseId;
    public string GetResponseId() => ResponseId;
    public string GetMediationAdapterClassName() => adapterClassName;
    public override string ToString() => $"{{ ResponseId: {ResponseId}, MediationAdapterClassName: {adapterClassName}, Network: sandbox (test ad) }}";
}

public sealed class SandboxReward(string type, double amount)
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

public enum SandboxAdPosition { Top, Bottom }

/// <summary>A banner size in density-independent units; the smart size spans the screen's width.</summary>
public sealed class SandboxAdSize
{
    SandboxAdSize(int width, int height, bool smart) { Width = width; Height = height; IsSmart = smart; }
    public int Width { get; }
    public int Height { get; }
    public bool IsSmart { get; }
    public static readonly SandboxAdSize Banner = new(320, 50, false);
    public static readonly SandboxAdSize IABBanner = new(468, 60, false);
    public static readonly SandboxAdSize Leaderboard = new(728, 90, false);
    public static readonly SandboxAdSize SmartBanner = new(-1, -1, true);
}

/// <summary>The network's entry points that are not tied to one ad.</summary>
public static class SandboxAds
{
    /// <summary>Starts the network; <paramref name="onComplete"/> comes on a worker thread.</summary>
    public static void Initialize(Action<SandboxInitStatus>? onComplete) => SandboxAdNetwork.Current.Initialize(onComplete);
    public static void SetRequestConfiguration(SandboxRequestConfiguration configuration) => SandboxAdNetwork.Current.RequestConfiguration = configuration;
    /// <summary>The game is frozen under every full-screen sandbox ad anyway; kept for parity.</summary>
    public static void SetAppPauseWhileAdShows(bool pause) => SandboxAdNetwork.Current.PauseAppWhileShowing = pause;
}

public enum SandboxAdFormat { Banner, Interstitial, Rewarded, AppOpen }

/// <summary>Common part of interstitial, rewarded and app-open ads: full-screen content with its
/// events, raised on worker threads in the order they happen.</summary>
public abstract class SandboxFullScreenAd
{
    internal readonly SandboxAdNetwork network;
    readonly SandboxResponseInfo response;
    readonly StandInClock.Sequence events;
    internal volatile bool shown, destroyed;

    private protected SandboxFullScreenAd(SandboxAdNetwork network, string unitId, SandboxAdFormat format)
    {
        this.network = network;
        UnitId = unitId;
        Format = format;
        response = new SandboxResponseInfo(network.NextResponseId(), SandboxResponseInfo.AdapterName);
        events = network.World.StandInTime.NewSequence();
    }

    public string UnitId { get; }
    public SandboxAdFormat Format { get; }

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<SandboxAdError>? OnAdFullScreenContentFailed;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action<SandboxAdValue>? OnAdPaid;

    /// <summary>False once shown, destroyed or while another full-screen ad covers the screen.</summary>
    public bool CanShowAd() => !shown && !destroyed;
    public SandboxResponseInfo GetResponseInfo() => response;
    public void Destroy() => destroyed = true;

    internal Action<SandboxReward>? rewardCallback;

    private protected void ShowCore(Action<SandboxReward>? onReward)
    {
        var refusal = network.TryBeginShow(this);
        if (refusal != null) { Emit(() => RaiseFailed(refusal)); return; }
        rewardCallback = onReward;
        network.Presenter.Present(this);
    }

    /// <summary>Raises an event on a worker thread after the ones emitted before it, so one ad's
    /// events keep their order while different ads' events interleave.</summary>
    internal void Emit(Action raise, int delayMillis = 0) => events.After(delayMillis / 1000.0, network.Tracked(raise));

    internal void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();
    internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
    internal void RaiseFailed(SandboxAdError e) => OnAdFullScreenContentFailed?.Invoke(e);
    internal void RaiseImpression() => OnAdImpressionRecorded?.Invoke();
    internal void RaiseClicked() => OnAdClicked?.Invoke();
    internal void RaisePaid(SandboxAdValue v) => OnAdPaid?.Invoke(v);
    internal void RaiseReward(SandboxReward r) => rewardCallback?.Invoke(r);

    private protected static void LoadCore<T>(SandboxAdFormat format, string unitId, Func<SandboxAdNetwork, T> make, Action<T?, SandboxAdError?>? callback) where T : SandboxFullScreenAd
    {
        var net = SandboxAdNetwork.Current;
        var error = net.DecideLoad(format, unitId);
        var ad = error == null ? make(net) : null;
        net.Run(() => callback?.Invoke(ad, error), net.LoadLatencyMillis);
    }
}

public sealed class SandboxInterstitialAd : SandboxFullScreenAd
{
    SandboxInterstitialAd(SandboxAdNetwork n, string unitId) : base(n, unitId, SandboxAdFormat.Interstitial) { }

    /// <summary>Loads one ad; exactly one callback, on a worker thread, with an ad or an error.</summary>
    public static void Load(string unitId, SandboxAdRequest request, Action<SandboxInterstitialAd?, SandboxAdError?>? callback) =>
        LoadCore(SandboxAdFormat.Interstitial, unitId, n => new SandboxInterstitialAd(n, unitId), callback);

    public void Show() => ShowCore(null);
}

public sealed class SandboxRewardedAd : SandboxFullScreenAd
{
    SandboxRewardedAd(SandboxAdNetwork n, string unitId) : base(n, unitId, SandboxAdFormat.Rewarded) { }

    public static void Load(string unitId, SandboxAdRequest request, Action<SandboxRewardedAd?, SandboxAdError?>? callback) =>
        LoadCore(SandboxAdFormat.Rewarded, unitId, n => new SandboxRewardedAd(n, unitId), callback);

    /// <summary>Shows the video; <paramref name="onUserEarnedReward"/> comes (on a worker thread)
    /// only when it was watched to the end, before the closed event.</summary>
    public void Show(Action<SandboxReward>? onUserEarnedReward) => ShowCore(onUserEarnedReward);
}

public sealed class SandboxAppOpenAd : SandboxFullScreenAd
{
    SandboxAppOpenAd(SandboxAdNetwork n, string unitId) : base(n, unitId, SandboxAdFormat.AppOpen) { }

    public static void Load(string unitId, SandboxAdRequest request, Action<SandboxAppOpenAd?, SandboxAdError?>? callback) =>
        LoadCore(SandboxAdFormat.AppOpen, unitId, n => new SandboxAppOpenAd(n, unitId), callback);

    public void Show() => ShowCore(null);
}

/// <summary>A banner strip at the top or the bottom of the window.</summary>
public sealed class SandboxBannerView
{
    readonly SandboxAdNetwork network;

    public SandboxBannerView(string unitId, SandboxAdSize size, SandboxAdPosition position)
    {
        network = SandboxAdNetwork.Current;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public string UnitId { get; }
    public SandboxAdSize Size { get; }
    public SandboxAdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsVisible { get; private set; }
    public bool IsDestroyed { get; private set; }

    public event Action? OnBannerAdLoaded;
    public event Action<SandboxAdError>? OnBannerAdLoadFailed;
    public event Action? OnAdImpressionRecorded;

    /// <summary>Loads the banner; one of the two load events follows on a worker thread. A banner
    /// is on screen only while it is loaded and shown; it records an impression the first time it
    /// appears after each load.</summary>
    public void LoadAd(SandboxAdRequest request)
    {
        if (IsDestroyed) return;
        var error = network.DecideLoad(SandboxAdFormat.Banner, UnitId);
        network.Run(() =>
        {
            if (error != null) { OnBannerAdLoadFailed?.Invoke(error); return; }
            network.OnMainThread(() =>
            {
                if (IsDestroyed) return;
                IsLoaded = true;
                impressionDue = true;
                Refresh();
            });
            OnBannerAdLoaded?.Invoke();
        }, network.LoadLatencyMillis);
    }

    bool impressionDue;

    public void Show() { if (IsDestroyed) return; IsVisible = true; Refresh(); }
    public void Hide() { if (IsDestroyed) return; IsVisible = false; Refresh(); }
    public void Destroy() { if (IsDestroyed) return; IsDestroyed = true; IsVisible = false; Refresh(); }

    /// <summary>Whether the strip is on screen now.</summary>
    public bool IsOnScreen => IsLoaded && IsVisible && !IsDestroyed;

    void Refresh()
    {
        network.Presenter.UpdateBanner(this);
        if (!IsOnScreen || !impressionDue) return;
        impressionDue = false;
        network.Run(() => OnAdImpressionRecorded?.Invoke());
    }

    /// <summary>Height on screen in window pixels.</summary>
    public float GetHeightInPixels() => network.BannerHeightPixels(Size);
}

/// <summary>What puts sandbox ads on the screen. Called on the main thread.</summary>
internal interface ISandboxAdPresenter
{
    /// <summary>Presents a full-screen ad; calls <see cref="SandboxAdNetwork.EndShow"/> when it is gone.</summary>
    void Present(SandboxFullScreenAd ad);
    void UpdateBanner(SandboxBannerView banner);
}

/// <summary>The sandbox network of one world: settings, failure plan, reachability, the ad on
/// screen and the worker-thread machinery.</summary>
public sealed class SandboxAdNetwork
{
    sealed class Slot { public SandboxAdNetwork? network; }

    readonly World world;
    readonly Lock gate = new();
    readonly Random rng;
    readonly System.Collections.Concurrent.ConcurrentQueue<Action> mainThread = new();
    int failLoadsLeft, failShowsLeft, pending, responseCounter;
    SandboxFullScreenAd? showing;
    ISandboxAdPresenter? presenter;

    SandboxAdNetwork(World world)
    {
        this.world = world;
        Setting = world.Resources.Load<SandboxAdsSetting>(SandboxAdsSetting.AssetName) ?? new SandboxAdsSetting();
        failLoadsLeft = Math.Max(0, Setting.failNextLoads);
        rng = new Random(world.Random.Range(0, int.MaxValue));
        Online = static () => Nuvo.Common.InternetManager.IsInternetAvailable;
        Clock = () => world.StandInTime.Now;
        world.Hooks.BeforeFrame += DrainMainThread;
        world.Log.Info("Sandbox ads: a local stand-in for the mobile ads network. It serves clearly marked test ads inside this window and contacts nothing.");
    }

    /// <summary>The network of the current world, made on first use from its settings asset.</summary>
    public static SandboxAdNetwork Current
    {
        get
        {
            var w = World.Current;
            var slot = w.Statics.Box<Slot>();
            lock (slot) return slot.network ??= new SandboxAdNetwork(w);
        }
    }

    public World World => world;
    public SandboxAdsSetting Setting { get; }
    public SandboxRequestConfiguration RequestConfiguration { get; set; } = new();
    public bool PauseAppWhileShowing { get; set; }
    public bool IsInitialized { get; private set; }
    /// <summary>Whether the device can reach the network; loads fail while it cannot.</summary>
    public Func<bool> Online { get; set; }
    /// <summary>Real seconds that drive the test ads on screen (the game's clocks stand still
    /// under a full-screen ad).</summary>
    public Func<double> Clock { get; set; }
    /// <summary>The full-screen ad on screen, if any.</summary>
    public SandboxFullScreenAd? Showing { get { lock (gate) return showing; } }

    internal ISandboxAdPresenter Presenter
    {
        get => presenter ??= new SandboxAdOverlay(this);
        set => presenter = value;
    }

    internal SandboxAdOverlay? Overlay => presenter as SandboxAdOverlay;

    /// <summary>Makes the next <paramref name="count"/> loads fail.</summary>
    public void FailNextLoads(int count) { lock (gate) failLoadsLeft = Math.Max(0, count); }
    /// <summary>Makes the next <paramref name="count"/> shows fail.</summary>
    public void FailNextShows(int count) { lock (gate) failShowsLeft = Math.Max(0, count); }

    internal int LoadLatencyMillis => (int)MathF.Round(MathF.Max(0, Setting.loadLatency) * 1000f);

    internal void Initialize(Action<SandboxInitStatus>? onComplete)
    {
        var map = new Dictionary<string, SandboxAdapterStatus>
        {
            [SandboxResponseInfo.AdapterName] = new(SandboxAdapterState.Ready, "Sandbox test ads", 0),
        };
        Run(() =>
        {
            IsInitialized = true;
            onComplete?.Invoke(new SandboxInitStatus(map));
        }, (int)(MathF.Max(0, Setting.initLatency) * 1000));
    }

    internal SandboxAdError? DecideLoad(SandboxAdFormat format, string unitId)
    {
        if (string.IsNullOrEmpty(unitId)) return new SandboxAdError(SandboxAdError.InvalidRequest, "Invalid request: empty ad unit id");
        bool online;
        try { online = Online(); } catch (Exception e) { Report(e); online = false; }
        if (!online) return new SandboxAdError(SandboxAdError.NetworkError, "Network error: the device is offline");
        lock (gate)
        {
            if (failLoadsLeft > 0) { failLoadsLeft--; return new SandboxAdError(SandboxAdError.InternalError, "Internal error (planned failure of the sandbox)"); }
            if (rng.NextDouble() >= Setting.fillRate) return new SandboxAdError(SandboxAdError.NoFill, "No fill");
        }
        return null;
    }

    internal SandboxAdError? TryBeginShow(SandboxFullScreenAd ad)
    {
        lock (gate)
        {
            if (ad.destroyed) return new SandboxAdError(SandboxAdError.ShowFailed, "The ad was destroyed");
            if (ad.shown) return new SandboxAdError(SandboxAdError.AlreadyShown, "The ad has already been shown");
            ad.shown = true;
            if (showing != null) return new SandboxAdError(SandboxAdError.ShowInProgress, "Another full-screen ad is already showing");
            if (Setting.failToShow || failShowsLeft > 0)
            {
                if (failShowsLeft > 0) failShowsLeft--;
                return new SandboxAdError(SandboxAdError.ShowFailed, "Failed to show (planned failure of the sandbox)");
            }
            showing = ad;
            return null;
        }
    }

    /// <summary>The presenter is done with the ad on screen.</summary>
    internal void EndShow(SandboxFullScreenAd ad)
    {
        lock (gate) if (showing == ad) showing = null;
    }

    internal SandboxAdValue NextValue()
    {
        long micros;
        lock (gate) micros = Math.Max(0, Setting.paidValueMicros + rng.Next(-500, 501));
        return new SandboxAdValue(micros, Setting.currencyCode, SandboxPrecision.Estimated);
    }

    internal string NextResponseId() => "sandbox-" + Interlocked.Increment(ref responseCounter).ToString(System.Globalization.CultureInfo.InvariantCulture);

    internal float BannerHeightPixels(SandboxAdSize size)
    {
        var s = world.Screen;
        float density = MathF.Max(1f, s.Height / 720f);
        float dpHeight = s.Height / density;
        int dp = size.IsSmart ? (dpHeight <= 400 ? 32 : dpHeight <= 720 ? 50 : 90) : size.Height;
        return dp * density;
    }

    /// <summary>Runs <paramref name="work"/> on a worker thread after a delay.</summary>
    internal void Run(Action work, int delayMillis = 0) => world.StandInTime.After(delayMillis / 1000.0, Tracked(work));

    /// <summary>Wraps scheduled work so it counts as pending and reports its failures. In real
    /// time it is pending from now on; on the world's clock only while it runs, since work
    /// waiting for its frame is not "in flight" (and finishes inside that frame).</summary>
    internal Action Tracked(Action work)
    {
        bool fromNow = !world.StandInTime.FollowsWorld;
        if (fromNow) BeginWork();
        return () =>
        {
            if (!fromNow) BeginWork();
            try { work(); }
            catch (Exception e) { Report(e); }
            finally { EndWork(); }
        };
    }

    /// <summary>Queues network-side work for the main thread (its own bookkeeping, never the
    /// game's callbacks, which the game's own queue carries).</summary>
    internal void OnMainThread(Action a) => mainThread.Enqueue(a);

    void DrainMainThread()
    {
        while (mainThread.TryDequeue(out var a))
        {
            try { a(); } catch (Exception e) { Report(e); }
        }
    }

    internal void BeginWork() => Interlocked.Increment(ref pending);
    internal void EndWork() => Interlocked.Decrement(ref pending);

    /// <summary>Callbacks and events scheduled and not yet delivered.</summary>
    public int PendingWork => Volatile.Read(ref pending);

    /// <summary>Waits (really) until every scheduled callback has been delivered; false on time-out.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        var spin = new SpinWait();
        while (PendingWork > 0)
        {
            if (DateTime.UtcNow > until) return false;
            spin.SpinOnce();
        }
        return true;
    }

    internal void Report(Exception e) => world.Log.Error("Sandbox ads: a callback failed: " + e);
}
