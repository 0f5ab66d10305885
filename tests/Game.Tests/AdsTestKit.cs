using Xunit;
using System.Numerics;
using Engine;
using Nuvo.Ads;
using Nuvo.Common;
using Nuvo.Platform;

namespace Game.Tests;

/// <summary>A headless world with the ads layer over the sandbox network: instant loads, full
/// fill, a reachability switch and a hand-driven clock for the test ads on screen.</summary>
sealed class AdsWorld : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly LogRecorder Log = new();
    public readonly int MainThread = Environment.CurrentManagedThreadId;
    public bool Online = true;
    public double AdClock { get; set; }
    public readonly AdmobConfig Config;
    public readonly SandboxAdsSetting Sandbox;

    public AdsWorld(Action<AdmobConfig>? config = null, Action<SandboxAdsSetting>? sandbox = null, bool realTime = false)
    {
        World.StandInTime.FollowsWorld = !realTime;
        World.Log.AddSink(Log.Sink);
        Config = new AdmobConfig
        {
            enableLog = true,
            appID = "test-app",
            useInterstitialAd = true, interID = "test-inter",
            useRewardVideoAd = true, rewardVideoID = "test-rewarded",
            bannerID = "test-banner", aoaID = "test-aoa",
            inter_interval = 30, rv_interval = 30,
        };
        config?.Invoke(Config);
        Sandbox = new SandboxAdsSetting { initLatency = 0, loadLatency = 0, fillRate = 1, interCloseDelay = 3, rewardedDuration = 5 };
        sandbox?.Invoke(Sandbox);
        World.Resources.Register(AdmobConfig.AssetNameIOS, Config);
        World.Resources.Register(SandboxAdsSetting.AssetName, Sandbox);
        InternetManager.Reachability = () => Online;
        Network.Clock = () => AdClock;
    }

    public World World => Host.World;
    public SandboxAdNetwork Network => SandboxAdNetwork.Current;
    public AdsManager Ads => AdsManager.Instance;
    public AdsAdmob Admob => Ads.AdmobControl;
    internal SandboxAdOverlay Overlay => (SandboxAdOverlay)Network.Presenter;

    /// <summary>One frame, after every callback the sandbox has in flight has been delivered.</summary>
    public void Frame(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Assert.True(Network.WaitIdle(TimeSpan.FromSeconds(5)), "sandbox callbacks did not arrive");
            Host.Step();
        }
    }

    public bool FrameUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>A tap (down in one frame, up in the next) at a window point.</summary>
    public void Tap(Vector2 screen)
    {
        Host.PressPointer(screen);
        Frame();
        Host.ReleasePointer();
        Frame();
    }

    public int Pref(string key) => World.Prefs.GetInt(key);

    public IEnumerable<string> Infos(string prefix) => Log.Infos.Where(l => l.StartsWith(prefix, StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();
}

/// <summary>Presents full-screen ads without a screen: the viewer at once watches to the end (or
/// not) and closes, or the show fails.</summary>
sealed class InstantPresenter(SandboxAdNetwork network) : ISandboxAdPresenter
{
    public bool Earn = true;
    public int Presented;

    public void Present(SandboxFullScreenAd ad)
    {
        Presented++;
        ad.Emit(ad.RaiseOpened);
        ad.Emit(ad.RaiseImpression);
        if (ad.Format == SandboxAdFormat.Rewarded && Earn) ad.Emit(() => ad.RaiseReward(new SandboxReward("reward", 1)));
        network.EndShow(ad);
        ad.Emit(ad.RaiseClosed);
    }

    public void UpdateBanner(SandboxBannerView banner) { }
}

/// <summary>A sound device that remembers whether the game's sounds are paused and every voice it
/// made, so a test can hear at what volume each plays.</summary>
sealed class RecordingAudio : IAudioDevice
{
    public bool Suspended;
    public readonly List<(AudioClip Clip, IAudioVoice Voice)> Voices = new();
    public bool IsAvailable => true;
    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var v = new SilentAudio().CreateVoice(clip);
        Voices.Add((clip, v));
        return v;
    }
    public void Update() { }
    public void SetSuspended(bool suspended) => Suspended = suspended;
}
