/*
 * Plays the house interstitial and the rewarded video frame by frame and checks count-down,
 * closing, reward, clicks, reports and the game's pause. The constructor gives the manager one
 * ready-made ad, so no list or asset is downloaded; tests then show an ad, advance real time with
 * Real and press its buttons through their callbacks. Links go through the parental gate to a
 * recording opener, and reports are read from the client's log and from the requests the server
 * saw. A second class checks that the four screen templates have their fields filled in.
 */
using System.Numerics;
using Engine;
using Nuvo.Ads;
using Nuvo.Ads.Format;
using Nuvo.Common;
using Nuvo.FirebaseLib.FA;
using Xunit;

namespace Game.Tests;

/// <summary>The house interstitial and rewarded video: their count-downs on real time while
/// the game's time scale is 0, their states, the stop question, the reports, the back key.</summary>
[Collection(WorkerThreads.Name)]
public sealed class HouseFormatTests : IDisposable
{
    readonly HouseWorld w = new(screens: true);
    readonly ZelkAdsManager manager;
    readonly ZelkAdsManager.AdAsset asset;
    readonly RecordingUrlOpener opener = new();

    public HouseFormatTests()
    {
        // Replaces the opener so that a passed gate records the link instead of starting a
        // browser.
        w.World.UrlOpener = opener;
        manager = w.StartManagerWithoutAds();
        var video = Path.Combine(w.World.DataFolder, "temp_video_0.mp4");
        File.WriteAllBytes(video, new byte[64]);
        asset = new ZelkAdsManager.AdAsset(new Sprite("icon", null, new Vector2(256, 256)), new Sprite("banner", null, new Vector2(1200, 600)), video, "Bubbly Penguin", "https://games.nuvo.example/bubbly-penguin/install");
        // Setting the list and the flag by hand takes the place of the download, so
        // ShowInterstitial and ShowRewardVideo find an ad at once.
        manager.ListAdAssets = [asset];
        manager.IsAdsAssetsAble = true;
    }

    public void Dispose() => w.Dispose();

    /// <summary>Frames for this many seconds of real time, answering the posts in flight.</summary>
    void Real(float seconds)
    {
        float frame = w.Host.FrameTime;
        // The last frame is taken out of the total and run separately, so the time adds up to the
        // seconds asked for and ends on a full frame. A value no longer than one frame runs just
        // that frame.
        if (seconds > frame) w.Seconds(seconds - frame);
        w.Frame();
    }

    /// <summary>The tracking posts in the order the client sent them (they may reach the server in any order).</summary>
    List<string> Sent() => w.Log.Infos.Where(l => l.StartsWith("<color=green>Ads log [Request-ad-", StringComparison.Ordinal))
        .Select(l => l["<color=green>Ads log [Request-".Length..l.IndexOf(']')]).Where(c => c != "ad-get").ToList();

    /// <summary>
    /// Splitting "/api/v1/ad-click" at the slashes gives an empty part, "api", "v1" and "ad-click",
    /// so index 3 is the command. The fetch of the list is left out, as it is no report.
    /// </summary>
    List<string> Posts() => w.Server.Requests.Where(r => r.PathAndQuery.StartsWith("/api/v1/", StringComparison.Ordinal)).Select(r => r.PathAndQuery.Split('/')[3]).Where(c => c.StartsWith("ad-", StringComparison.Ordinal) && c != "ad-get").ToList();
    /// <summary>
    /// Cuts the log prefix off, leaving the bare event name for comparison.
    /// </summary>
    IEnumerable<string> Events() => w.Log.Infos.Where(l => l.StartsWith("<color=yellow>GA log:</color> ", StringComparison.Ordinal)).Select(l => l["<color=yellow>GA log:</color> ".Length..]);

    [Fact]
    public void The_interstitial_closes_only_once_its_five_seconds_of_real_time_have_run_out_and_then_resumes_the_game()
    {
        // Null until the callback runs, which tells "not called yet" from "called with false".
        bool? done = null;
        var ticks = new List<string>();
        Assert.True(manager.ShowInterstitial(ok => done = ok));
        var inter = manager.InterAds!;
        Assert.Equal(0, Time.TimeScale);
        Assert.Equal("5", inter.closeTimeText!.text);
        Assert.False(inter.checkMarkCloseObj!.ActiveSelf);
        // Each round tries to close 0.1 s before the full second, then completes it. In the last
        // round the try comes at 4.9 s and must still be refused, while at 5.0 s the text reaches
        // 0.
        for (int s = 1; s <= 5; s++)
        {
            Real(0.9f);
            inter.Callback_CloseAds();
            Assert.True(inter.IsShowing, $"closed {s - 0.1f} s in");
            Real(0.1f);
            ticks.Add(inter.closeTimeText.text);
        }
        Assert.Equal(["4", "3", "2", "1", "0"], ticks);
        Assert.True(inter.IsCloseable);
        Assert.True(inter.checkMarkCloseObj.ActiveSelf);
        Assert.False(inter.closeTimeText.SceneObject.ActiveSelf);
        // The end of the count-down only permits closing; the callback waits for the tap.
        Assert.Null(done);
        inter.Callback_CloseAds();
        Assert.True(done);
        Assert.False(inter.SceneObject.ActiveSelf);
        Assert.Equal(1, Time.TimeScale);
        Assert.Equal(0, GamePause.Count);
        // Lets the posts reach the server. Sent keeps the client's order, while the server's list
        // is sorted before comparing because arrival order is not fixed.
        w.Frame(3);
        Assert.Equal(["ad-impression", "ad-count"], Sent());
        Assert.Equal(["ad-count", "ad-impression"], Posts().Order(StringComparer.Ordinal));
        Assert.Equal([GAManager.EventName.Interstitial_Show + "_zelk_ads_"], Events().Where(e => e.Contains("zelk")));
    }

    [Fact]
    public void A_tap_on_the_picture_or_the_download_button_asks_the_gate_and_counts_a_click_only_when_the_link_really_opened()
    {
        Assert.True(manager.ShowInterstitial(null));
        var inter = manager.InterAds!;
        // The tap alone opens only the gate; the link is opened once the gate is passed.
        inter.downloadBtn!.onClick.Invoke();
        Assert.Empty(opener.Opened);
        GateKit.PassNow();
        // The picture leads to the same link as the button, so the opener holds the address twice
        // and the click count is 2.
        inter.bannerImage!.SceneObject.GetComponent<Button>()!.onClick.Invoke();
        GateKit.PassNow();
        Assert.Equal(["https://games.nuvo.example/bubbly-penguin/install", "https://games.nuvo.example/bubbly-penguin/install"], opener.Opened);
        Assert.True(inter.IsShowing);
        Assert.Equal(2, w.World.Prefs.GetInt(ConstValue.ClickZelkAdCountKey));

        // A grown-up closes the gate: nothing opens, nothing counts, the ad stays up.
        inter.downloadBtn.onClick.Invoke();
        GateKit.Open.Close();
        Assert.Equal(2, opener.Opened.Count);
        Assert.True(inter.IsShowing);

        // The opener refuses the link: nothing is counted.
        w.World.UrlOpener = new RefusingOpener();
        inter.downloadBtn.onClick.Invoke();
        GateKit.PassNow();
        Assert.Equal(2, w.World.Prefs.GetInt(ConstValue.ClickZelkAdCountKey));
        w.Frame(3);
        // The closed gate and the refused link add nothing in the other two places either: two
        // posts at the server, two events in the log.
        Assert.Equal(2, Posts().Count(p => p == "ad-click"));
        Assert.True(Events().Count(e => e == GAManager.EventName.Interstitial_Click) == 2, w.AllLog);
        Assert.Contains("The house ad's link was not opened", w.Log.Warnings);
    }

    /// <summary>
    /// Reports failure without opening anything, the case in which a click must not be counted.
    /// </summary>
    sealed class RefusingOpener : IUrlOpener { public bool Open(string url) => false; }

    [Fact]
    public void The_video_closes_from_25_asks_first_pauses_while_asking_and_stop_forfeits_the_reward()
    {
        int success = 0, closed = 0;
        Assert.True(manager.ShowRewardVideo(() => success++, () => closed++));
        var video = manager.VideoRewardAds!;
        Assert.Equal("30 Seconds Remaining", video.close_RemainText!.text);
        Assert.Equal(0.33f, video.close_XIcon!.Alpha, 3);
        // Three whole seconds have gone, 30 - 3 = 27. The extra 0.05 s keeps the check clear of
        // the moment the number changes.
        Real(3.05f); // shows 27
        Assert.Equal("27 Seconds Remaining", video.close_RemainText.text);
        // At 27 the tap must do nothing, not even open the question, as closing starts at 25.
        video.Callback_OnClickCloseAds();
        Assert.False(video.IsPopupOpen);
        Assert.Equal(RewardVideoState.UnCloseable, video.State);
        Real(2f); // 25: closable from here
        Assert.Equal(RewardVideoState.Closeable, video.State);
        Assert.Equal(1f, video.close_XIcon.Alpha);
        Real(1f); // 24
        // The player needs some frames to start. Waiting for it makes the later check that it is
        // no longer playing mean that the question paused it.
        Assert.True(w.Until(() => video.bannerVideo_VideoPlayer!.isPlaying), w.AllLog);
        video.Callback_OnClickCloseAds();
        Assert.True(video.IsPopupOpen);
        Assert.False(video.bannerVideo_VideoPlayer!.isPlaying);
        // Three seconds pass with the question open and the number stays at 24, so the count-down
        // is held along with the picture.
        Real(3f);
        Assert.Equal("24 Seconds Remaining", video.close_RemainText.text);
        video.stopAdsPopup!.ResumeBtn!.onClick.Invoke();
        Assert.False(video.IsPopupOpen);
        Assert.True(video.bannerVideo_VideoPlayer.isPlaying);
        // Counting goes on from 24 after Resume, and one more second gives 23. The time spent on
        // the question is not made up.
        Real(1.05f);
        Assert.Equal("23 Seconds Remaining", video.close_RemainText.text);
        video.Callback_OnClickCloseAds();
        video.stopAdsPopup.StopBtn!.onClick.Invoke();
        // Stopping calls the closed callback once and the success callback not at all.
        Assert.Equal((0, 1), (success, closed));
        Assert.False(video.SceneObject.ActiveSelf);
        Assert.Equal(1, Time.TimeScale);
        // No player may be left running in the backend after the screen is gone.
        Assert.Equal(0, ((StandInVideoBackend)w.World.Video).Running);
    }

    [Fact]
    public void After_thirty_seconds_the_video_gives_way_to_the_banner_and_closing_grants_the_reward_first()
    {
        // Both callbacks write to one list, which shows their order as well as their number.
        var order = new List<string>();
        Assert.True(manager.ShowRewardVideo(() => order.Add("success"), () => order.Add("closed")));
        var video = manager.VideoRewardAds!;
        Assert.True(w.Until(() => video.bannerVideo_VideoPlayer!.isPlaying), w.AllLog);
        // The stand-in's 640x360 picture fills the area's width, kept at 16:9.
        var size = video.bannerVideo_KeepRatio!.RectTrans.SizeDelta;
        Assert.Equal(640f / 360f, size.X / size.Y, 3);
        // Thirty steps of one second and a margin of 0.3 s carry the count-down past zero.
        for (int i = 0; i < 30; i++) Real(1f);
        Real(0.3f);
        Assert.Equal(RewardVideoState.Complete, video.State);
        Assert.False(video.bannerVideo_VideoPlayer!.SceneObject.ActiveSelf);
        Assert.True(video.bannerImage_Image!.SceneObject.ActiveSelf);
        Assert.Equal(1f, video.bannerImage_Image.Alpha, 3);
        Assert.Equal(video.rewardSize, video.close_Cover!.SizeDelta);
        Assert.Equal((true, 1f, 0f), (video.close_RewardText!.SceneObject.ActiveSelf, video.close_RewardText.Alpha, video.close_RemainText!.Alpha));
        // Reaching the end grants nothing yet; the reward comes with the tap that closes the ad.
        Assert.Empty(order);
        video.Callback_OnClickCloseAds();
        Assert.Equal(["success", "closed"], order);
        w.Frame(3);
        Assert.Equal(["ad-impression", "ad-count"], Sent());
        Assert.Equal(["ad-count", "ad-impression"], Posts().Order(StringComparer.Ordinal));
        Assert.Contains(GAManager.EventName.RewardVideo_Show + "_zelk_ads_", Events());
    }

    [Fact]
    public void The_back_key_does_what_the_close_button_would()
    {
        var keys = new SceneObject("Back key").AddComponent<BackKey>();
        // Feeds one key press and runs the frame in which it is handled, so the result can be
        // checked right after the call.
        void Back() { w.World.Keys.Feed(true); w.Frame(); }
        bool? done = null;
        Assert.True(manager.ShowInterstitial(ok => done = ok));
        Real(2f);
        Back();
        Assert.True(manager.InterAds!.IsShowing);
        // 2 s and 3.2 s make 5.2 s, past the five the interstitial needs, so the same key that was
        // ignored before now closes it.
        Real(3.2f);
        Back();
        Assert.True(done);

        int closed = 0;
        Assert.True(manager.ShowRewardVideo(null, () => closed++));
        var video = manager.VideoRewardAds!;
        Back();
        Assert.False(video.IsPopupOpen);
        // After 5.1 s the video shows 25 and can be closed, so the key opens the question, as the
        // close button does.
        Real(5.1f);
        Back();
        Assert.True(video.IsPopupOpen);
        Back(); // the question closes and the video goes on
        Assert.False(video.IsPopupOpen);
        Assert.True(video.IsShowing);
        // with the gate open over the video, the key closes the gate and nothing else
        video.downloadBtn!.onClick.Invoke();
        Assert.NotNull(ParentalGate.Current);
        Back();
        Assert.Null(ParentalGate.Current);
        Assert.False(video.IsPopupOpen);
        Assert.True(video.IsShowing);
        Assert.Empty(opener.Opened);
        // None of the presses ended the video: it is still showing and its closed callback has not
        // run.
        Assert.Equal(0, closed);
        Assert.True(keys.IsAlive);
    }

    [Fact]
    public void Pauses_nest_a_mobile_ad_closing_over_a_house_ad_does_not_resume_the_game_and_the_scale_before_comes_back()
    {
        // A scale other than 1 lets the end of the test tell a return to the old value from a
        // reset to 1.
        Time.TimeScale = 0.5f;
        var outer = new GamePause.Hold();
        outer.Take();
        Assert.True(manager.ShowInterstitial(null));
        // One hold belongs to the test and one to the shown ad; the game stays stopped while
        // either is held.
        Assert.Equal(2, GamePause.Count);
        // The mobile-ads controller "sets the time scale to 1" when its ad closes.
        GamePause.ResetTimeScale();
        // With holds open the reset does not start the game; it only changes the scale that comes
        // back later.
        Assert.Equal(0, Time.TimeScale);
        outer.Release();
        // Releasing the same hold again must change nothing. If it counted, it would take away the
        // ad's hold and the game would run under the ad.
        outer.Release();
        Assert.Equal(0, Time.TimeScale);
        Assert.Equal(1, GamePause.Count);
        Real(5.2f);
        manager.InterAds!.Callback_CloseAds();
        Assert.Equal(0, GamePause.Count);
        // The reset asked for during the pause is what the game returns to.
        Assert.Equal(1f, Time.TimeScale);

        // The sandbox network's freeze stops real time too: the count-down waits under it.
        Assert.True(manager.ShowInterstitial(null));
        w.World.Frozen = true;
        // Six seconds would be enough to finish a five-second count-down, so an ad that still
        // cannot be closed proves that no time was counted.
        Real(6f);
        Assert.False(manager.InterAds.IsCloseable);
        w.World.Frozen = false;
        // After the thaw the full five seconds are still to run, so 5.2 s are needed.
        Real(5.2f);
        Assert.True(manager.InterAds.IsCloseable);
        manager.InterAds.Callback_CloseAds();
        Assert.Equal(1f, Time.TimeScale);
    }
}

/// <summary>The four screens as the designer's templates must be: every field of the format set,
/// the aspect keepers given their reference, in both orientations.</summary>
public sealed class HouseTemplateTests : IDisposable
{
    readonly HouseWorld w = new(screens: true);
    public void Dispose() => w.Dispose();

    [Theory]
    [InlineData(ZelkAdsManager.InterLandscape)]
    [InlineData(ZelkAdsManager.InterPortrait)]
    [InlineData(ZelkAdsManager.VideoLandscape)]
    [InlineData(ZelkAdsManager.VideoPortrait)]
    public void Each_template_carries_its_format_with_every_field_set(string name)
    {
        // Templates are found by name and instantiated as a screen would be, so a wrong name or a
        // missing format component fails here.
        var root = w.World.Resources.Load<Template>(name)!.Instantiate();
        var format = root.GetComponent<AdsFormatBase>()!;
        // Takes the public instance fields, inherited ones included, that can hold a reference.
        // Value types cannot be null, and strings are left out, so an unset text does not fail the
        // test.
        var fields = format.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public)
            .Where(f => !f.FieldType.IsValueType && f.FieldType != typeof(string)).ToList();
        // Assert.All passes on an empty list, so this makes sure there is something to check.
        Assert.NotEmpty(fields);
        Assert.All(fields, f => Assert.True(f.GetValue(format) != null, name + ": " + f.Name));
        Assert.All(root.GetComponentsInChildren<KeepRatio>(true), k => Assert.NotNull(k.sampleRect));
        // The format type must fit the name: the two Video templates carry VideoRewardAdsFormat
        // and the two interstitial ones must not.
        Assert.Equal(name.StartsWith("Video", StringComparison.Ordinal), format is VideoRewardAdsFormat);
    }
}
