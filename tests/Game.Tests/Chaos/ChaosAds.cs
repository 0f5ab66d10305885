using Engine;
using Nuvo.Ads;
using Nuvo.Common;
using Nuvo.Platform;

namespace Game.Tests.Chaos;

/// <summary>
/// The ads of a chaos session that meets them: the sandbox network on, with a fill rate below 1
/// so that some requests come back empty, its loads and test ads running on the stand-in clock
/// (which follows the host's frames, so a seed still replays exactly). A session without ads keeps
/// the house source that never has one.
/// </summary>
public sealed class ChaosAds
{
    readonly Play play;

    ChaosAds(Play play) { this.play = play; }

    /// <summary>Switches the world's ads on; the seed picks the pause between interstitials, from
    /// none (an ad at every request that finds one loaded) to the shipped one.</summary>
    public static ChaosAds Install(Play play, Random rng)
    {
        var w = play.World;
        InternetManager.Reachability = static () => true;
        float interval = new[] { 0f, 5f, 30f }[rng.Next(3)];
        w.Resources.Register(AdmobConfig.AssetNameIOS, new AdmobConfig
        {
            appID = "chaos-app",
            useInterstitialAd = true, interID = "chaos-inter",
            useRewardVideoAd = true, rewardVideoID = "chaos-rewarded",
            inter_interval = interval, rv_interval = interval,
        });
        w.Resources.Register(AdmobConfig.AssetNameAndroid, w.Resources.Load<AdmobConfig>(AdmobConfig.AssetNameIOS)!);
        w.Resources.Register(SandboxAdsSetting.AssetName, new SandboxAdsSetting
        {
            initLatency = 0.2f, loadLatency = 0.5f, fillRate = 0.6f, interCloseDelay = 3f, rewardedDuration = 5f,
        });
        _ = AdsManager.Instance;
        return new ChaosAds(play);
    }

    static SandboxAdOverlay? Overlay => SandboxAdNetwork.Current.Overlay;

    /// <summary>A full-screen ad covers the game.</summary>
    public static bool Showing(World w) => w.Frozen;

    /// <summary>The solver's way out of a test ad: wait until its close button works (a rewarded
    /// video also until its reward came), then tap that button. False when no ad was in the way.</summary>
    public bool CloseIfShown(ChaosTrace trace)
    {
        var overlay = Overlay;
        if (overlay == null || !overlay.IsShowing) return false;
        bool rewarded = SandboxAdNetwork.Current.Showing?.Format == SandboxAdFormat.Rewarded;
        trace.Add(rewarded ? "solver watches the rewarded test ad" : "solver waits for the test ad's close button");
        play.Until(() => !overlay.IsShowing || overlay.CloseEnabled && (!rewarded || overlay.StatusText.StartsWith("Reward earned", StringComparison.Ordinal)), 30f);
        if (!overlay.IsShowing) return true;
        var at = overlay.CloseButtonScreenCenter;
        play.Host.PressPointer(at);
        play.Step();
        play.Host.ReleasePointer();
        play.Step(2);
        return true;
    }
}
