using Engine;

namespace Nuvo.Platform;

// A sandbox mobile-ads network that runs inside the game: it loads test ads after a latency,
// fills or fails by its settings, shows them in the game's window, and raises every callback
// and event on worker threads, as a real network SDK does. Nothing leaves this machine.

/// <summary>The network's entry points that are not tied to one ad.</summary>
public static class SandboxAds
{
    /// <summary>Starts the network; <paramref name="onComplete"/> comes on a worker thread.</summary>
    public static void Initialize(Action<SandboxInitStatus>? onComplete) => SandboxAdNetwork.Current.Initialize(onComplete);
    public static void SetRequestConfiguration(SandboxRequestConfiguration configuration) => SandboxAdNetwork.Current.RequestConfiguration = configuration;
    /// <summary>The game is frozen under every full-screen sandbox ad anyway; kept for parity.</summary>
    public static void SetAppPauseWhileAdShows(bool pause) => SandboxAdNetwork.Current.PauseAppWhileShowing = pause;
}
