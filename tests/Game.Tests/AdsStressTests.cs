using System.Collections.Concurrent;
using Nuvo.Ads;
using Nuvo.Platform;
using Xunit;

namespace Game.Tests;

[Collection(WorkerThreads.Name)]
public sealed class AdsStressTests : IDisposable
{
    /// <summary>Plays every shown ad out on worker threads with a random ending (watched, closed
    /// early, failed to show) and random delays; one ad's events keep their order, different
    /// ads' events interleave freely.</summary>
    sealed class RandomViewer(SandboxAdNetwork network, int seed) : ISandboxAdPresenter
    {
        readonly Random rng = new(seed);
        public int Presented, Failed, Earned;

        public void Present(SandboxFullScreenAd ad)
        {
            Presented++;
            int Delay() => rng.Next(12) == 0 ? 1 : 0;
            if (rng.Next(8) == 0)
            {
                Failed++;
                ad.Emit(() => { network.EndShow(ad); ad.RaiseFailed(new SandboxAdError(SandboxAdError.ShowFailed, "viewer's device refused")); }, Delay());
                return;
            }
            ad.Emit(ad.RaiseOpened, Delay());
            ad.Emit(ad.RaiseImpression, Delay());
            ad.Emit(() => ad.RaisePaid(new SandboxAdValue(1000, "USD", SandboxPrecision.Estimated)), Delay());
            if (rng.Next(4) == 0) ad.Emit(ad.RaiseClicked, Delay());
            if (ad.Format == SandboxAdFormat.Rewarded && rng.Next(3) != 0)
            {
                Earned++;
                ad.Emit(() => ad.RaiseReward(new SandboxReward("reward", 1)), Delay());
            }
            ad.Emit(() => { network.EndShow(ad); ad.RaiseClosed(); }, Delay());
        }

        public void UpdateBanner(SandboxBannerView banner) { }
    }

    // Real worker-thread concurrency is the point here: the network runs on real time, not on
    // the world's frames (which would hand its events over one at a time).
    readonly AdsWorld w = new(cfg => { cfg.inter_interval = 0; cfg.rv_interval = 0; cfg.enableLog = false; }, realTime: true);
    public void Dispose() => w.Dispose();

    enum Kind { Inter, Reward, BlockedReward }

    [Fact]
    public void Ten_thousand_requests_against_events_from_worker_threads_answer_every_callback_exactly_as_promised()
    {
        var viewer = new RandomViewer(w.Network, 7);
        w.Network.Presenter = viewer;
        var rng = new Random(11);
        var answers = new ConcurrentDictionary<int, List<string>>();
        var kinds = new Dictionary<int, Kind>();
        int offMainThread = 0;

        Action Record(int id, string what) => () =>
        {
            if (Environment.CurrentManagedThreadId != w.MainThread) Interlocked.Increment(ref offMainThread);
            answers.GetOrAdd(id, _ => new List<string>()).Add(what);
        };

        const int Requests = 10_000;
        bool blocked = false;
        for (int id = 0; id < Requests; id++)
        {
            if (id % 500 == 0) blocked = id % 1500 == 1000;
            if (w.Admob.IsBlockAds != blocked) w.Admob.IsBlockAds = blocked;
            if (rng.Next(300) == 0) w.Network.FailNextLoads(rng.Next(1, 3));

            if (rng.Next(2) == 0)
            {
                kinds[id] = Kind.Inter;
                var answer = Record(id, "answer");
                w.Ads.ShowInterstitial(_ => answer());
            }
            else if (blocked)
            {
                // With its ads blocked the controller grants the reward without an ad.
                kinds[id] = Kind.BlockedReward;
                w.Admob.ShowRewardVideo(Record(id, "success"), Record(id, "closed"));
            }
            else
            {
                kinds[id] = Kind.Reward;
                w.Ads.ShowRewardVideo(Record(id, "success"), Record(id, "closed"));
            }
            w.Host.Step();
            // Mostly the main thread runs on while events are in flight; now and then it lets
            // the workers catch up, so ads keep loading and showing through the run.
            if (id % 4 == 0) w.Network.WaitIdle(TimeSpan.FromMilliseconds(2));
        }
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (answers.Count < Requests && DateTime.UtcNow < deadline) w.Frame();
        w.Frame(5);

        Assert.Equal(0, offMainThread);
        Assert.Equal(Requests, answers.Count);
        int watched = 0, closedEarly = 0;
        foreach (var (id, kind) in kinds)
        {
            var got = string.Join(",", answers[id]);
            switch (kind)
            {
                case Kind.Inter: Assert.Equal("answer", got); break;
                case Kind.BlockedReward: Assert.Equal("success", got); break;
                default:
                    Assert.True(got is "success,closed" or "closed", $"request {id}: {got}");
                    if (got == "success,closed") watched++; else closedEarly++;
                    break;
            }
        }
        // The run really went through shown ads, earned and unearned rewards and failed shows.
        Assert.True(viewer.Presented > 500, $"only {viewer.Presented} ads were shown");
        Assert.True(viewer.Failed > 40 && viewer.Earned > 100, $"{viewer.Failed} failed, {viewer.Earned} earned");
        Assert.True(watched >= viewer.Earned / 2, $"{watched} rewarded answers for {viewer.Earned} earned rewards");
        Assert.True(closedEarly > 0);
    }
}
