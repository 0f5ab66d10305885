/*
 * Tests the game's ad layer against a sandbox ad network: loading and retrying, showing, rewards,
 * banners, blocking and paid events. Each test builds its own AdsWorld with the settings it needs,
 * runs frames until the ads it wants have loaded, then shows them and works the overlay with taps.
 * Results are read from the log, the state flags and the callbacks that Calls records. Two clocks
 * matter: frames drive loads and callbacks, while the tests set AdClock by hand to get past an
 * ad's countdown.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Nuvo.Ads;
using Nuvo.Platform;
using Xunit;

namespace Game.Tests;

/// <summary>
/// xUnit does not run test classes of one collection in parallel with each other. These tests use
/// static state such as Time, SandboxAdNetwork.Current and SandboxAnalytics.Current, which parallel
/// runs could disturb.
/// </summary>
[Collection(WorkerThreads.Name)]
public sealed class AdsAdmobTests : IDisposable
{
    /// <summary>
    /// Null until the test body assigns it, which is why Dispose uses the null-conditional call: a
    /// test can fail before its world exists.
    /// </summary>
    AdsWorld w = null!;
    public void Dispose() => w?.Dispose();

    [Fact]
    public void Failed_loads_wait_by_the_back_off_table_held_at_600_and_a_success_resets_it()
    {
        w = new AdsWorld(cfg => cfg.useRewardVideoAd = false);
        w.Host.FrameTime = 0.25f;
        // 1000 is far more than the loads made here, so each one fails until the count is set back
        // to 0.
        w.Network.FailNextLoads(1000);
        // The value is discarded; the read is there for what the getter sets going.
        _ = w.Ads;
        const string tag = "[Ads.Admob.Interstitial] ";
        // The first message comes before any load, so the seventeenth follows the sixteenth
        // failure. The sixteen waits before it add up to 3477 s, or 13908 frames of 0.25 s, and
        // the limit has to leave room for that.
        Assert.True(w.FrameUntil(() => w.Infos(tag + "Will Request after").Count() >= 17, 20000));

        var waits = w.Infos(tag + "Will Request after").Take(17)
            .Select(l => Regex.Match(l, @"after (\d+)s, retry=(\d+)")).Select(m => (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))).ToArray();
        int[] table = { 0, 2, 5, 10, 20, 60, 60, 120, 120, 240, 240, 400, 400, 600, 600, 600, 600 };
        Assert.Equal(table, waits.Select(x => x.Item1));
        // The retry number is the index into the table and stops at 13, the first entry of 600: it
        // runs 0, 1, up to 13, then 13 again.
        Assert.Equal(Enumerable.Range(0, 17).Select(i => Math.Min(i, 13)), waits.Select(x => x.Item2));

        // Each attempt really waits its delay (of real time) after the previous failure.
        var starts = w.Log.Entries.Where(e => e.Message == tag + "Request starting...").Select(e => e.Time).Take(16).ToArray();
        // Starts at 1 because the first request has no earlier one to measure from. The second
        // must start 2 to 2.6 s after the first; the extra 0.6 s covers just over two frames of
        // 0.25 s.
        for (int i = 1; i < starts.Length; i++)
            Assert.InRange(starts[i] - starts[i - 1], table[i], table[i] + 0.6);
        Assert.Equal(16, w.Log.Errors.Count(e => e == tag + "OnAdFailedToLoad: Internal error (planned failure of the sandbox)."));

        w.Network.FailNextLoads(0);
        // A wait of 600 s may still be running, which is 2400 frames, so a short limit would give
        // up before the next attempt.
        Assert.True(w.FrameUntil(() => w.Admob.HasInter, 4000));
        w.Network.Presenter = new InstantPresenter(w.Network);
        w.Admob.ShowInterstitial(null);
        Assert.True(w.FrameUntil(() => w.Infos(tag + "Will Request after 0s, retry=0").Any()));
    }

    [Fact]
    public void Offline_requests_wait_for_the_network_and_load_as_soon_as_it_is_back()
    {
        w = new AdsWorld(cfg => cfg.useRewardVideoAd = false);
        w.Online = false;
        _ = w.Ads;
        w.Frame(120);
        // 120 frames offline give one waiting message and one scheduled request: the request is
        // held, not failed and retried, so the back-off does not grow.
        Assert.Equal(1, w.Log.Count("[Ads.Admob.Interstitial] Request: Waiting for internet..."));
        Assert.DoesNotContain("[Ads.Admob.Interstitial] Request starting...", w.Log.Infos);
        Assert.False(w.Admob.HasInter);
        Assert.Single(w.Infos("[Ads.Admob.Interstitial] Will Request"));

        w.Online = true;
        w.Frame();
        Assert.Contains("[Ads.Admob.Interstitial] Request starting...", w.Log.Infos);
        Assert.True(w.FrameUntil(() => w.Admob.HasInter, 5));
    }

    /// <summary>
    /// Hands out callbacks that write down their name and the frame they ran in, so a test can
    /// check order, count and timing from one list. Each callback also asserts that it runs on the
    /// world's main thread.
    /// </summary>
    sealed class Calls
    {
        readonly AdsWorld w;
        public readonly List<string> list = new();
        public Calls(AdsWorld w) { this.w = w; }
        public Action Add(string what) => () => Record(what);
        public Action<bool> Inter => ok => Record("inter " + ok);
        void Record(string what)
        {
            Assert.Equal(w.MainThread, Environment.CurrentManagedThreadId);
            // An interstitial that answers true in frame 42 is stored as "inter True@42". Names
            // cuts at the first @ and FrameOf parses what follows, so a name must not contain that
            // sign.
            list.Add(what + "@" + Time.FrameCount);
        }
        public IEnumerable<string> Names => list.Select(s => s[..s.IndexOf('@')]);
        public int FrameOf(int i) => int.Parse(list[i][(list[i].IndexOf('@') + 1)..], CultureInfo.InvariantCulture);
    }

    [Fact]
    public void An_interstitial_freezes_the_game_and_answers_once_on_the_main_thread_the_frame_after_it_closes()
    {
        w = new AdsWorld();
        var audio = new RecordingAudio();
        w.World.Audio = audio;
        Assert.True(w.FrameUntil(() => w.Admob.HasInter));
        var calls = new Calls(w);
        // The game is already paused when the ad is asked for. The answer must still arrive, and
        // the scale is 1 once the ad is over.
        Time.TimeScale = 0;
        w.Admob.ShowInterstitial(calls.Inter);
        Assert.True(w.Overlay.IsShowing);
        Assert.True(w.World.Frozen);
        Assert.True(audio.Suspended);

        // The close button works only after the delay, counted on the sandbox's real clock.
        w.Frame(3);
        Assert.Equal("Close in 3", w.Overlay.CloseText);
        w.Tap(w.Overlay.CloseButtonScreenCenter);
        Assert.True(w.Overlay.IsShowing);
        // Just past the 3 s shown on the button, so the same tap that had no effect before now
        // closes the ad.
        w.AdClock = 3.01;
        w.Tap(w.Overlay.CloseButtonScreenCenter);
        Assert.False(w.Overlay.IsShowing);
        Assert.False(w.World.Frozen);
        Assert.False(audio.Suspended);
        // Read before another frame runs. The list is still empty here, which shows that closing
        // does not call back directly; the answer is expected in frame closedAt + 1.
        int closedAt = Time.FrameCount;
        Assert.Empty(calls.list);

        // Running five frames, not one, would also bring a second answer to light.
        w.Frame(5);
        Assert.Equal(new[] { "inter True" }, calls.Names);
        Assert.Equal(closedAt + 1, calls.FrameOf(0));
        Assert.Equal(1f, Time.TimeScale);
        var lines = w.Infos("[Ads.Admob.Interstitial] ").ToList();
        int opened = lines.IndexOf("[Ads.Admob.Interstitial] Interstitial ad opening.");
        int closed = lines.IndexOf("[Ads.Admob.Interstitial] Interstitial ad closed.");
        Assert.True(opened >= 0 && closed > opened);
        Assert.Contains(lines, l => l.StartsWith("[Ads.Admob.Interstitial] Interstitial ad received a paid event. (currency: USD, value: ", StringComparison.Ordinal));
        // The reload started at once: a new ad is ready.
        Assert.True(w.FrameUntil(() => w.Admob.HasInter, 5));
    }

    /// <summary>
    /// The watched case moves the ad clock to 5.2, past the 5 s the reward needs; the other leaves
    /// it alone and closes early. Closed is reported in both cases, and success comes before it
    /// only in the first.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "success", "closed" })]
    [InlineData(false, new[] { "closed" })]
    public void A_rewarded_video_grants_its_reward_before_it_closes_only_when_watched_to_the_end(bool watch, string[] expected)
    {
        w = new AdsWorld();
        Assert.True(w.FrameUntil(() => w.Admob.HasRewardVideo));
        var calls = new Calls(w);
        w.Admob.ShowRewardVideo(calls.Add("success"), calls.Add("closed"));
        w.Frame(2);
        if (watch)
        {
            w.AdClock = 5.2;
            w.Frame(2);
            Assert.StartsWith("Reward earned", w.Overlay.StatusText);
        }
        else Assert.StartsWith("Reward in 5 s", w.Overlay.StatusText);
        // Even an earned reward is held back while the ad is open; both callbacks come after the
        // close tap.
        Assert.Empty(calls.list);
        w.Tap(w.Overlay.CloseButtonScreenCenter);
        w.Frame(3);
        Assert.Equal(expected, calls.Names);
        Assert.Equal(watch ? 1 : 0, w.Log.Count("Here OnRewardEarnedReward"));
        Assert.True(w.FrameUntil(() => w.Admob.HasRewardVideo, 5));
    }

    [Fact]
    public void Failed_shows_app_open_ads_and_loaded_rewards_reach_game_code_once_on_the_main_thread()
    {
        w = new AdsWorld(cfg => cfg.useAOA = true);
        var calls = new Calls(w);
        w.Admob.OnRewardAdLoaded += calls.Add("reward loaded");
        Assert.True(w.FrameUntil(() => w.Admob.HasInter && w.Admob.HasRewardVideo && w.Admob.IsAOAAvailable));
        Assert.Equal(new[] { "reward loaded" }, calls.Names);
        Assert.Contains("Adapter " + SandboxResponseInfo.AdapterName + " is Ready", w.Log.Infos);

        // The interstitial uses up the first planned failure and the rewarded video the second, so
        // the app open ad after them is shown normally.
        w.Network.FailNextShows(2);
        w.Admob.ShowInterstitial(calls.Inter);
        w.Frame(2);
        w.Admob.ShowRewardVideo(calls.Add("success"), calls.Add("closed"));
        w.Frame(4);
        // A failed interstitial still answers True, while a failed rewarded video answers closed
        // without success. The second "reward loaded" is the replacement ad arriving.
        Assert.Equal(new[] { "reward loaded", "inter True", "closed", "reward loaded" }, calls.Names);
        Assert.Contains("[Ads.Admob.RewardedVideo] OnAdFailedToShow: Failed to show (planned failure of the sandbox).", w.Log.Errors);

        w.Admob.ShowAppOpenAd(calls.Add("app open"), calls.Add("app open failed"));
        Assert.True(w.Overlay.IsShowing);
        w.Tap(w.Overlay.CloseButtonScreenCenter);
        w.Frame(3);
        Assert.Equal(new[] { "reward loaded", "inter True", "closed", "reward loaded", "app open" }, calls.Names);
        // One load at the start and one more after the ad was shown.
        Assert.Equal(2, w.Log.Count("Loading the app open ad."));
        Assert.Contains("App open ad full screen content closed.", w.Log.Infos);
    }

    [Fact]
    public void Blocked_ads_grant_rewards_without_an_ad_refuse_interstitials_and_load_nothing()
    {
        w = new AdsWorld(cfg => cfg.isBlockAds = true);
        w.Frame(10);
        var calls = new Calls(w);
        w.Admob.ShowRewardVideo(calls.Add("success"), calls.Add("closed"));
        w.Admob.ShowInterstitial(calls.Inter);
        // No frame has run since the two calls, so blocked requests answer inside the call itself.
        // The reward is granted with success alone, and the ten frames that follow must not add a
        // late closed.
        Assert.Equal(new[] { "success", "inter False" }, calls.Names);
        w.Frame(10);
        Assert.Equal(2, calls.list.Count);
        Assert.Equal(1, w.Log.Count("Here 1"));
        Assert.False(w.Admob.HasInter);
        Assert.DoesNotContain(w.Log.Infos, l => l.Contains("Request starting", StringComparison.Ordinal));

        // Switching the block on at run time stops further loads the same way.
        w.Dispose();
        w = new AdsWorld(cfg => cfg.useRewardVideoAd = false);
        Assert.True(w.FrameUntil(() => w.Admob.HasInter));
        w.Admob.IsBlockAds = true;
        // An ad was ready just before, so the false comes from the block and not from a missing
        // ad.
        Assert.False(w.Admob.HasInter);
        Assert.False(w.Ads.HasInters);
    }

    [Fact]
    public void A_banner_asked_for_before_it_exists_is_shown_when_it_loads()
    {
        w = new AdsWorld(cfg => { cfg.useBannerAd = true; cfg.autoShowBanner = false; cfg.showBannerOnBottom = true; });
        w.Frame(5);
        Assert.Null(w.Admob.BannerView);
        Assert.Equal(0f, w.Ads.GetBannerHeight());

        // Set only after five frames have run; the error checked below confirms that the banner's
        // load was the one that failed.
        w.Network.FailNextLoads(1);
        w.Ads.ShowBanner();
        // The wish to show is remembered through the failed load, so the retry puts the banner up
        // without a second call.
        Assert.True(w.Admob.WaitToShowBanner);
        Assert.True(w.FrameUntil(() => w.Admob.IsBannerShowing, 400));
        Assert.Contains("[Ads.Admob.Banner] OnAdFailedToLoad: Internal error (planned failure of the sandbox).", w.Log.Errors);
        w.Frame(2);
        Assert.True(w.Admob.BannerView!.IsOnScreen);
        Assert.NotNull(w.Overlay.BannerStrip);
        Assert.Equal(50f, w.Ads.GetBannerHeight());
        Assert.Contains("[Ads.Admob.Banner] OnAdOpened...", w.Log.Infos);

        w.Ads.HideBanner();
        Assert.Null(w.Overlay.BannerStrip);
        Assert.False(w.Admob.IsBannerShowing);
        // Hiding keeps the banner: it is back at once, with no frame or load in between.
        // Destroying it also takes its height back to 0.
        w.Ads.ShowBanner();
        Assert.NotNull(w.Overlay.BannerStrip);
        w.Ads.DestroyBanner();
        Assert.Null(w.Overlay.BannerStrip);
        Assert.Equal(0f, w.Ads.GetBannerHeight());
    }

    [Fact]
    public void Set_up_logs_its_flags_and_paid_events_reach_analytics_with_five_parameters()
    {
        w = new AdsWorld();
        w.World.Resources.Register(Nuvo.FirebaseLib.FA.GAManager.AssetName, new Nuvo.FirebaseLib.FA.GAManager());
        Assert.True(w.FrameUntil(() => w.Admob.HasRewardVideo));
        Assert.Contains("<color=green>Ads log []:</color> Start Initializing: appID = test-app, useBanner=False, useInterstitial=True, useRewardVideo=True", w.Log.Infos);
        Assert.True(SandboxAdNetwork.Current.RequestConfiguration.TagForChildDirectedTreatment); // a children's game, on every platform

        // Called directly instead of through a shown ad, so the exact values can be followed into
        // the analytics record.
        w.Admob.HandleAdPaidEvent(new SandboxAdValue(1234, "EUR", SandboxPrecision.Precise), "test-rewarded");
        // Single throws unless there is just one record, so a paid event logged twice fails here.
        var e = SandboxAnalytics.Current.ReadAll().Single();
        Assert.Equal("paid_ad_impression", (string?)e["name"]);
        var p = e["parameters"]!.AsObject();
        // Compares the keys as a sequence, so their order counts as well as their number.
        Assert.Equal(new[] { "valuemicros", "currency", "precision", "adunitid", "network" }, p.Select(kv => kv.Key));
        Assert.Equal(1234L, (long)p["valuemicros"]!);
        Assert.Equal("EUR", (string?)p["currency"]);
        Assert.Equal(3, (int)p["precision"]!);
        Assert.Equal("test-rewarded", (string?)p["adunitid"]);
        Assert.Equal(SandboxResponseInfo.AdapterName, (string?)p["network"]);
    }

    [Fact]
    public void Missing_settings_are_reported_and_every_request_still_answers()
    {
        w = new AdsWorld();
        // Removed before this test first reads w.Ads, so the ad layer is asked to show ads with no
        // settings to find.
        w.World.Resources.Unregister(AdmobConfig.AssetNameIOS);
        var calls = new Calls(w);
        w.Ads.ShowInterstitial(calls.Inter);
        w.Ads.ShowRewardVideo(calls.Add("success"), calls.Add("closed"));
        w.Frame(3);
        Assert.Equal(new[] { "inter False", "closed" }, calls.Names);
        Assert.Contains("Create <color=yellow>Admob config ios</color> SO", w.Log.Errors);
        Assert.Contains("Not found: Zelk Ads config", w.Log.Warnings);

        // The idle house source has nothing and answers at once.
        var house = w.Ads.ZelkAdsControl;
        Assert.False(house.HasAdsFromServer || house.IsDefaultAssetsAble || house.HasAds);
        Assert.Null(house.AdsStats);
        // The house source returns false and also calls the callbacks, with no frame in between. A
        // caller that answered again on false would answer twice.
        Assert.False(house.ShowInterstitial(calls.Inter));
        Assert.False(house.ShowRewardVideo(calls.Add("success"), calls.Add("closed")));
        Assert.Equal(new[] { "inter False", "closed", "inter False", "closed" }, calls.Names);
    }
}
