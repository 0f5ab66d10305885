using Engine;

namespace Nuvo.Platform;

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
