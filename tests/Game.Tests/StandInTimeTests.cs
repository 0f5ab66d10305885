using Engine;
using Nuvo.Platform;
using Xunit;

namespace Game.Tests;

/// <summary>Under the headless host the stand-ins for outside SDKs take their time from the
/// world's frames, so what a test sees never depends on how fast or loaded the machine is.</summary>
public sealed class StandInTimeTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void A_test_ad_loads_after_its_latency_in_frames_whatever_the_real_time_and_its_clock_runs_while_frozen()
    {
        host.World.Resources.Register(SandboxAdsSetting.AssetName, new SandboxAdsSetting { loadLatency = 0.5f, fillRate = 1 });
        Nuvo.Common.InternetManager.Reachability = () => true;
        int answers = 0, answerThread = -1;
        SandboxInterstitialAd.Load("unit", new SandboxAdRequest(), (ad, error) =>
        {
            answerThread = Environment.CurrentManagedThreadId;
            if (ad != null && error == null) Interlocked.Increment(ref answers);
        });
        Thread.Sleep(700); // longer than the latency, in real time only
        host.Step(29);     // 29 frames of 1/60 s: not yet half a second
        Assert.Equal(0, Volatile.Read(ref answers));
        host.Step(2);
        Assert.Equal(1, Volatile.Read(ref answers)); // in the frame it came due, not later
        Assert.NotEqual(Environment.CurrentManagedThreadId, answerThread); // on a worker thread, as an SDK answers

        var network = SandboxAdNetwork.Current;
        double before = network.Clock(), game = host.World.Time.UnscaledTime;
        host.World.Frozen = true; // under a full-screen ad the game's clocks stand still, the ad's runs on
        host.Step(60);
        Assert.Equal(before + 1.0, network.Clock(), 3);
        Assert.Equal(game, host.World.Time.UnscaledTime);
    }
}
