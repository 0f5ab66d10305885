using Engine;

namespace Nuvo.Platform;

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
