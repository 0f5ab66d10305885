using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Nuvo.Ads;
using Nuvo.Ads.Format;
using Nuvo.Common;
using Nuvo.Platform;

namespace Game.Tests.Chaos;

/// <summary>
/// The ads of a chaos session that meets them: the sandbox network on, with a fill rate below 1
/// so that some requests come back empty, its loads and test ads running on the stand-in clock
/// (which follows the host's frames, so a seed still replays exactly), and the house source on,
/// downloading the seeded campaigns from an in-process server. Every request is answered before
/// the frame after the one that sent it, so the house ads too arrive in the same frame on every
/// run. A session without ads keeps the house source that never has one.
/// </summary>
public sealed class ChaosAds
{
    readonly Play play;
    readonly ZelkAdsManager house;

    ChaosAds(Play play, ZelkAdsManager house) { this.play = play; this.house = house; }

    /// <summary>Switches the world's ads on; the seed picks the pause between interstitials, from
    /// none (an ad at every request that finds one loaded) to the shipped one.</summary>
    public static ChaosAds Install(Play play, Random rng)
    {
        var w = play.World;
        // Online whatever the machine's network: every answer comes from inside this process.
        InternetManager.Reachability = static () => true;
        float interval = new[] { 0f, 5f, 30f }[rng.Next(3)];
        w.Resources.Register(AdmobConfig.AssetNameIOS, new AdmobConfig
        {
            appID = "chaos-app",
            useInterstitialAd = true, interID = "chaos-inter",
            useRewardVideoAd = true, rewardVideoID = "chaos-rewarded",
            inter_interval = interval, rv_interval = interval,
        });
        w.Resources.Register(SandboxAdsSetting.AssetName, new SandboxAdsSetting
        {
            initLatency = 0.2f, loadLatency = 0.5f, fillRate = 0.6f, interCloseDelay = 3f, rewardedDuration = 5f,
        });
        HousePromoServer.Install(w);
        return new ChaosAds(play, AdsManager.Instance.ZelkAdsControl);
    }

    /// <summary>Lets the house source's last file work end before the world's folder goes.</summary>
    public void Settle()
    {
        try { house.DefaultReplacement?.Wait(TimeSpan.FromSeconds(10)); }
        catch (AggregateException) { }
    }

    static SandboxAdOverlay? Overlay => SandboxAdNetwork.Current.Overlay;

    /// <summary>A full-screen ad covers the game: a sandbox test ad (the world frozen) or a house
    /// screen (the game paused beneath it).</summary>
    public static bool Showing(World w) => w.Frozen || AdsFormatBase.OnShow != null;

    /// <summary>The solver's way out of a test ad: wait until its close button works (a rewarded
    /// video also until its reward came), then tap that button. False when no ad was in the way.</summary>
    public bool CloseIfShown(ChaosTrace trace)
    {
        double t0 = play.World.Time.UnscaledTime;
        // A tap on a house ad asks the grown-ups' gate, drawn over the house screen: close it first.
        if (ParentalGate.Current is { IsOpen: true, buttonClose: { } gateClose })
        {
            trace.Add("solver closes the grown-ups' gate over the ad");
            play.Tap(gateClose);
            play.Step(2);
        }
        bool closed = CloseSandbox(trace) | CloseHouse(trace);
        TimeUnderAds += play.World.Time.UnscaledTime - t0;
        return closed;
    }

    /// <summary>Game time the solver spent waiting for ads to let it go on.</summary>
    public double TimeUnderAds { get; private set; }

    bool CloseSandbox(ChaosTrace trace)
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

    /// <summary>The house screens: the interstitial once its count-down let its close button
    /// work, the video once it is complete (after resuming it when the chaos opened its "stop
    /// watching?" question).</summary>
    bool CloseHouse(ChaosTrace trace)
    {
        switch (AdsFormatBase.OnShow)
        {
            case InterstitialsAdsFormat inter:
                trace.Add("solver waits for the house interstitial's close button");
                play.Until(() => !inter.IsShowing || inter.IsCloseable, 30f);
                if (inter.IsShowing && inter.closeBtn != null) play.Tap(inter.closeBtn);
                play.Step(2);
                return true;
            case VideoRewardAdsFormat video:
                trace.Add("solver watches the house video");
                if (video.stopAdsPopup is { IsOpen: true, resumeBtn: { } resume }) { play.Tap(resume); play.Step(); }
                play.Until(() => !video.IsShowing || video.State == RewardVideoState.Complete, 45f);
                if (video.IsShowing && video.closeBtn != null) play.Tap(video.closeBtn);
                play.Step(2);
                return true;
            default:
                return false;
        }
    }
}
