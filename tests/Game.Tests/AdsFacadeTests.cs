/*
 * Puts full-screen ad requests through AdsManager and checks which source shows, what the
 * callbacks receive and which counters end up in the prefs. Each test calls Make first, which
 * builds a world with the sandbox network, an InstantPresenter for mobile ads and a TestHouseAds
 * as the house source. A request that finds an ad is counted within the call, while a shown ad's
 * events arrive as frames run, so some results are checked before stepping and the rest after.
 */
using Engine;
using Nuvo.Ads;
using Xunit;

namespace Game.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another. The facade, the network and the game
/// clock are reached through static members, so tests running side by side could disturb each
/// other.
/// </summary>
[Collection(WorkerThreads.Name)]
public sealed class AdsFacadeTests : IDisposable
{
    AdsWorld w = null!;
    InstantPresenter presenter = null!;
    TestHouseAds house = null!;

    /// <summary>
    /// The config callback runs inside the AdsWorld constructor, before the config is registered,
    /// so settings have to be chosen here. The presenter and the house source go in before any
    /// frame is stepped.
    /// </summary>
    void Make(Action<AdmobConfig>? config = null)
    {
        w = new AdsWorld(config);
        presenter = new InstantPresenter(w.Network);
        w.Network.Presenter = presenter;
        var ads = w.Ads;
        house = ads.SceneObject.AddComponent<TestHouseAds>();
        ads.UseHouseSource(house);
    }

    public void Dispose() => w?.Dispose();

    [Fact]
    public void An_interstitial_blocks_the_next_one_for_inter_interval_seconds_of_game_clock()
    {
        Make();
        Assert.True(w.FrameUntil(() => w.Ads.HasInters));
        int answers = 0;
        w.Ads.ShowInterstitial(ok => { Assert.True(ok); answers++; });
        // Checked before any frame is stepped: the request is counted inside the call, not when
        // the ad closes.
        Assert.Equal(1, w.Pref(ConstValue.ShowAdCountKey));
        Assert.True(w.FrameUntil(() => answers == 1));

        // A new ad is loaded at once, but the pause holds while the game clock stands still...
        Time.TimeScale = 0;
        w.FrameUntil(() => w.Admob.HasInter);
        Time.TimeScale = 0;
        w.Host.StepSeconds(60);
        Assert.True(w.Admob.HasInter);
        Assert.False(w.Ads.HasInters);
        // ...and ends once 30 s of game time have passed.
        Time.TimeScale = 1;
        // 29.5 s stays under the 30 s of inter_interval; the 0.6 s below brings the sum to 30.1 s,
        // just past it.
        w.Host.StepSeconds(29.5f);
        Assert.False(w.Ads.HasInters);
        w.Host.StepSeconds(0.6f);
        Assert.True(w.Ads.HasInters);

        // A rewarded video postpones interstitials by rv_interval, and AddNextTimeInter(0) lifts it.
        w.Ads.ShowRewardVideo(null, null);
        w.Host.StepSeconds(10);
        Assert.False(w.Ads.HasInters);
        w.Ads.AddNextTimeInter(0);
        w.Host.Step();
        Assert.True(w.Ads.HasInters);
    }

    public enum Source { Mobile, House, None }

    // S, C, Z, ad_count, server ads, cached default ad, mobile ad loaded -> who shows, S and Z after.
    public static IEnumerable<object[]> Rotation => new object[][]
    {
        new object[] { false, 0, 0, 0, 5, true, false, true, Source.Mobile, 1, 0 },
        new object[] { false, 2, 0, 0, 5, true, false, true, Source.House, 3, 1 },
        new object[] { false, 5, 0, 1, 5, true, false, true, Source.House, 6, 2 },
        new object[] { false, 3, 0, 1, 5, true, false, true, Source.Mobile, 4, 1 },
        new object[] { false, 2, 1, 0, 5, true, false, true, Source.Mobile, 3, 0 },
        new object[] { false, 2, 1, 0, 5, true, false, false, Source.House, 3, 1 },
        new object[] { false, 2, 0, 5, 5, true, false, true, Source.Mobile, 3, 5 },
        new object[] { false, 2, 0, 5, 5, true, false, false, Source.House, 3, 6 },
        new object[] { false, 2, 0, 0, 5, false, true, true, Source.Mobile, 3, 0 },
        new object[] { false, 2, 0, 0, 5, false, true, false, Source.House, 3, 1 },
        new object[] { false, 4, 0, 0, 5, false, false, false, Source.None, 4, 0 },
        new object[] { true, 0, 0, 0, 5, true, false, true, Source.Mobile, 1, 0 },
        new object[] { true, 2, 0, 0, 5, true, false, true, Source.House, 3, 1 },
        new object[] { true, 2, 1, 0, 5, true, false, false, Source.House, 3, 1 },
        new object[] { true, 2, 0, 0, 5, false, true, true, Source.Mobile, 3, 0 },
        new object[] { true, 2, 0, 5, 5, true, false, true, Source.Mobile, 3, 5 },
        new object[] { true, 4, 0, 0, 5, false, false, false, Source.None, 4, 0 },
    };

    /// <summary>
    /// In these rows the house source gets its turn when S + 1 divides by 3, the server has ads, Z
    /// is below ad_count and C is 0. With S = 2 and Z = 0 the house shows, S becomes 3 and Z
    /// becomes 1; with Z = 5 of 5 the mobile ad shows and Z stays 5. Z rises for house ads only,
    /// also when they stand in for a missing mobile ad. With no ad at all, both counters stay.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rotation))]
    public void Every_third_ad_goes_to_the_house_source_and_each_source_falls_back_to_the_other(
        bool rewarded, int s, int c, int z, int adCount, bool server, bool cachedDefault, bool mobileLoaded, Source expected, int sAfter, int zAfter)
    {
        // Zero intervals keep the pause from refusing a request. Only the format under test is
        // switched on, and only in rows with a mobile ad, so mobileLoaded alone decides whether
        // one gets loaded.
        Make(cfg => { cfg.useInterstitialAd = mobileLoaded && !rewarded; cfg.useRewardVideoAd = mobileLoaded && rewarded; cfg.inter_interval = cfg.rv_interval = 0; });
        house.server = server; house.hasAds = cachedDefault; house.adCount = adCount;
        w.World.Prefs.SetInt(ConstValue.ShowAdCountKey, s);
        w.World.Prefs.SetInt(ConstValue.ClickZelkAdCountKey, c);
        w.World.Prefs.SetInt(ConstValue.ShowZelkAdCountKey, z);
        if (mobileLoaded) Assert.True(w.FrameUntil(() => rewarded ? w.Admob.HasRewardVideo : w.Admob.HasInter));
        else w.Frame(3);

        var calls = new List<string>();
        if (rewarded) w.Ads.ShowRewardVideo(() => calls.Add("success"), () => calls.Add("closed"));
        else w.Ads.ShowInterstitial(ok => calls.Add("inter " + ok));
        if (expected == Source.None)
            Assert.Equal(new[] { rewarded ? "closed" : "inter False" }, calls);
        w.Frame(5);

        Assert.Equal(expected == Source.Mobile ? 1 : 0, presenter.Presented);
        Assert.Equal(expected == Source.House ? 1 : 0, rewarded ? house.rewardShown : house.interShown);
        string[] answer = rewarded ? (expected == Source.None ? new[] { "closed" } : new[] { "success", "closed" }) : new[] { expected == Source.None ? "inter False" : "inter True" };
        // Comparing the whole list also catches a second answer and a reward reported after the
        // close.
        Assert.Equal(answer, calls);
        Assert.Equal(sAfter, w.Pref(ConstValue.ShowAdCountKey));
        Assert.Equal(zAfter, w.Pref(ConstValue.ShowZelkAdCountKey));
        Assert.Equal(c, w.Pref(ConstValue.ClickZelkAdCountKey));
    }

    [Fact]
    public void With_nothing_anywhere_requests_answer_at_once_and_leave_the_counters_and_the_pause_alone()
    {
        Make(cfg => { cfg.useInterstitialAd = false; cfg.useRewardVideoAd = false; });
        w.Frame(3);
        int inter = 0, success = 0, closed = 0;
        for (int i = 0; i < 3; i++)
        {
            w.Ads.ShowInterstitial(ok => { Assert.False(ok); inter++; });
            w.Ads.ShowRewardVideo(() => success++, () => closed++);
            w.Ads.ShowInterstitial(null);
            w.Ads.ShowRewardVideo(null, null);
        }
        Assert.Equal((3, 0, 3), (inter, success, closed));
        w.Frame(5);
        Assert.Equal((3, 0, 3), (inter, success, closed));
        // The key must be absent, which is stricter than a count of 0.
        Assert.False(w.World.Prefs.HasKey(ConstValue.ShowAdCountKey));
        // The pause was not started: a house ad that turns up is allowed at once.
        house.hasAds = true;
        Assert.True(w.Ads.HasInters);
    }

    [Fact]
    public void Bootstrap_keeps_the_one_facade_under_its_persistent_object_and_loaded_rewards_are_announced()
    {
        Make();
        int available = 0;
        w.Ads.OnRewardAvailable += () => { Assert.Equal(w.MainThread, Environment.CurrentManagedThreadId); available++; };
        Assert.True(w.FrameUntil(() => available == 1));
        // The facade already exists here, so Bootstrap has to adopt that instance under its own
        // object instead of making a second one.
        var boot = new SceneObject("Boot").AddComponent<Bootstrap>();
        Assert.Same(w.Ads, AdsManager.Instance);
        Assert.Same(boot.Transform, w.Ads.Transform.Parent);
        Assert.Equal(w.World.Scenes.Persistent, boot.SceneObject.Scene);
    }

    [Fact]
    public void A_mobile_ad_that_fails_to_appear_still_counts_and_still_answers_once()
    {
        Make(cfg => cfg.inter_interval = 0);
        Assert.True(w.FrameUntil(() => w.Ads.HasInters));
        w.Network.FailNextShows(1);
        var answers = new List<bool>();
        w.Ads.ShowInterstitial(answers.Add);
        Assert.Equal(1, w.Pref(ConstValue.ShowAdCountKey));
        w.Frame(5);
        // The answer is true although nothing appeared, so a caller cannot take it as proof that
        // an ad was seen.
        Assert.Equal(new[] { true }, answers);
        Assert.Equal(0, presenter.Presented);
    }
}
