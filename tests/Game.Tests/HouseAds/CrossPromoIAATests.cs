/*
 * Checks the interstitial and rewarded promotion screens: layout, choice of picture or video, the
 * delayed close button, the gate in front of the link, and the analytics they log. Tests show a
 * screen through CrossPromoIAA.Instance, advance simulated time with Step or Wait, and leave by
 * the close button, the back key or the link. A show sets the global Time.TimeScale to 0 and
 * leaving restores it. While one interstitial is up, a further show is answered at once without
 * replacing it, so a test has to leave a screen before showing the next.
 */
using Engine;
using Nuvo.Common;
using Nuvo.CrossPromoIAA;
using Nuvo.Platform;
using Xunit;

namespace Game.Tests;

/// <summary>The cross-promotion screens in a headless world with the game's content: the stand-in
/// decoder plays their clips, taps go through the event system.</summary>
public sealed class CrossPromoIAATests : IDisposable
{
    readonly GamePlay game = new();
    readonly RecordingUrlOpener links = new();
    Play P => game.Play;
    World W => game.World;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the game and the link recorder start
    /// fresh. Reachability is static and is set again here, which keeps the offline test's override
    /// from leaking into the next test of this class.
    /// </summary>
    public CrossPromoIAATests()
    {
        W.UrlOpener = links;
        InternetManager.Reachability = () => true;
    }

    public void Dispose() => game.Dispose();

    CrossPromoIAA Promo => CrossPromoIAA.Instance!;
    Interstitials Inter => Promo.interstitials!;
    RewardedVideo Reward => Promo.rewardedVideo!;
    StandInVideoBackend Decoders => (StandInVideoBackend)W.Video;

    /// <summary>
    /// Each event becomes "name:value", the value being the parameter that carries the same name as
    /// the event. A first interstitial show therefore reads "Show_Inter_Quimble:1", and an event
    /// lacking that parameter would end in a bare colon.
    /// </summary>
    List<string> Events() => SandboxAnalytics.Current.ReadAll()
        .Where(o => ((string?)o["name"] ?? "").Contains("Quimble"))
        .Select(o => $"{o["name"]}:{o["parameters"]?[(string)o["name"]!]}").ToList();

    /// <summary>Leaves a screen through its link, a grown-up passing the gate.</summary>
    static void Leave(PromoScreen screen)
    {
        // OnOpenLink only raises the gate; the screen closes once PassNow has answered it, so the
        // order cannot be swapped.
        screen.OnOpenLink();
        GateKit.PassNow();
    }

    void Resize(int w, int h) { W.Screen.Width = w; W.Screen.Height = h; }

    /// <summary>Shows interstitials (closing each through the link) until one is a picture or a video.</summary>
    void ShowInterUntil(bool picture, Action? done = null)
    {
        // The kind is drawn at random, about six pictures in ten, so 100 misses in a row point to
        // a stuck choice, not bad luck. On return the wanted screen is still up and the caller has
        // to leave it. The callback goes to each attempt, so it also fires for the discarded ones.
        for (int i = 0; i < 100; i++)
        {
            Promo.ShowIntertitials(done);
            if (Inter.imageInter == picture) return;
            Leave(Inter);
        }
        Assert.Fail("the kind never came up");
    }

    /// <summary>
    /// The rows pin both borders: 1.69 is still a tablet and 1.70 is normal, 1.99 is normal and
    /// 2.00 is long.
    /// </summary>
    [Theory]
    [InlineData(1.78f, CurrentResolution.NormalScreen)]
    [InlineData(1.70f, CurrentResolution.NormalScreen)]
    [InlineData(1.99f, CurrentResolution.NormalScreen)]
    [InlineData(2.00f, CurrentResolution.LongScreen)]
    [InlineData(2.17f, CurrentResolution.LongScreen)]
    [InlineData(2.37f, CurrentResolution.LongScreen)]
    [InlineData(1.69f, CurrentResolution.TabletScreen)]
    [InlineData(1.33f, CurrentResolution.TabletScreen)]
    public void The_layout_follows_the_aspect_ratio(float aspect, CurrentResolution expected) =>
        Assert.Equal(expected, CrossPromoIAA.Detect(aspect));

    [Fact]
    public void The_layout_is_read_at_every_show_and_picks_that_layouts_pictures_and_clip()
    {
        // 1280 by 720 is about 1.78, a normal screen, whose picture sits in slot 0 of
        // AspectImages.
        Resize(1280, 720);
        ShowInterUntil(picture: true);
        Assert.Equal(CurrentResolution.NormalScreen, Inter.currentResolution);
        Assert.True(Inter.AspectImages[0].SceneObject.ActiveSelf);
        Assert.Contains(Inter.AspectImages[0].sprite, Inter.configInterstitials[0].Pictures);
        Leave(Inter);

        Resize(2560, 1080); // the window changed between two shows
        ShowInterUntil(picture: true);
        Assert.Equal(CurrentResolution.LongScreen, Inter.currentResolution);
        // 2560 by 1080 is about 2.37, so slot 1 is due. Slot 0 was on during the earlier show and
        // must be switched off, or two pictures would be active together.
        Assert.True(Inter.AspectImages[1].SceneObject.ActiveSelf);
        Assert.False(Inter.AspectImages[0].SceneObject.ActiveSelf);
        Leave(Inter);

        Resize(1024, 768);
        ShowInterUntil(picture: false);
        var player = Inter.videoInterstitials!;
        Assert.Same(Inter.videoClipTablet, player.clip);
        Assert.Same(Inter.textureTablet, player.targetTexture);
        Assert.Same(Inter.textureTablet, Inter.videoImage!.texture);
        // 2208 by 1656 is 4:3, the shape of the 1024 by 768 window; the phone clip further down is
        // laid out at 2208 by 1104, which is 2:1.
        Assert.Equal(new System.Numerics.Vector2(2208, 1656), Inter.videoImage.RectTransform!.SizeDelta);
        P.Step(3);
        Assert.True(player.isPlaying);
        Leave(Inter);

        Resize(1280, 720);
        Promo.ShowRewardedVideo(null);
        Assert.Same(Reward.videoClipPhone, Reward.videoPlayer!.clip);
        Assert.Equal(new System.Numerics.Vector2(2208, 1104), Reward.videoImage!.RectTransform!.SizeDelta);
        P.Step(3);
        Assert.True(Reward.videoPlayer.isPlaying);
        Assert.True(File.Exists(Reward.videoClipPhone!.Path), "the phone clip ships with the game");
        Assert.True(File.Exists(Reward.videoClipTablet!.Path), "the tablet clip ships with the game");
    }

    [Fact]
    public void About_six_shows_in_ten_are_pictures()
    {
        int pictures = 0;
        for (int i = 0; i < 1000; i++)
        {
            Promo.ShowIntertitials(null);
            if (Inter.imageInter) pictures++;
            Leave(Inter);
        }
        // For independent draws at 0.6 the standard deviation over 1000 shows is about 15.5, so a
        // band of 50 either way is a little over three deviations wide. Narrowing it would make
        // chance failures common.
        Assert.InRange(pictures, 550, 650);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_close_button_works_from_5_5_s_on_pausing_the_game_until_then(bool rewarded)
    {
        PromoScreen screen = rewarded ? Reward : Inter;
        Time.TimeScale = 0.5f; // the game's own scale comes back, whatever it was
        int done = 0;
        if (rewarded) Promo.ShowRewardedVideo(() => done++);
        else Promo.ShowIntertitials(() => done++);
        Assert.Equal(0f, Time.TimeScale);
        // The fill keeps moving although TimeScale is 0, so the countdown cannot depend on scaled
        // time. At 5.3 of 5.5 seconds it stands near 0.96, inside the range checked next, and the
        // later 0.2 seconds completes it.
        P.Wait(5.3f);
        Assert.True(screen.fillCloseButton!.fillAmount is > 0.9f and < 1f);
        // This tap comes too early and must neither close the screen nor run the callback, which
        // the two checks after the back key confirm.
        P.Tap(screen.buttonClose!);
        W.Keys.Feed(true); P.Step(); // the back key waits for the button too
        Assert.True(screen.IsShowing);
        Assert.Equal(0, done);
        P.Wait(0.2f);
        Assert.True(screen.buttonClose!.interactable);
        Assert.Equal(1f, screen.fillCloseButton.fillAmount);
        P.Tap(screen.buttonClose);
        Assert.False(screen.IsShowing);
        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.Equal(1, done);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Empty(links.Opened);
        string kind = rewarded ? "Rewarded" : "Inter";
        // The early tap and key press leave no trace in the log, and closing by the button adds no
        // click event.
        Assert.Equal(new[] { $"Show_{kind}_Quimble:1", $"Close_{kind}_Quimble:1" }, Events());
    }

    [Fact]
    public void The_back_key_closes_once_the_button_works_and_reaches_nothing_beneath()
    {
        // BackKey gives the game its own reaction to the key, so a press that slipped past the
        // promotion screen would close the panel and be noticed.
        game.Hud.SceneObject.AddComponent<BackKey>();
        var select = game.Show<SelectModePanel>();
        P.Step(30);
        Promo.ShowIntertitials(null);
        W.Keys.Feed(true); P.Step();
        Assert.True(Inter.IsShowing);
        P.Wait(5.6f);
        W.Keys.Feed(true); P.Step();
        Assert.False(Inter.IsShowing);
        Assert.Null(PromoScreen.OnShow);
        Assert.True(select.SceneObject.ActiveSelf, "the key went to the promotion screen only");
        W.Keys.Feed(true); P.Step(30);
        Assert.False(select.SceneObject.ActiveSelf); // the next press is the game's again
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_link_asks_the_gate_then_closes_the_screen_answers_once_and_counts_a_click_only_when_opened(bool rewarded, bool opens)
    {
        // This replaces the recorder set by the constructor, because the test needs an opener that
        // can refuse. Asked notes the address in both cases, so a refused link can still be
        // checked.
        var opener = new Refusing(opens);
        W.UrlOpener = opener;
        int done = 0;
        if (rewarded) Promo.ShowRewardedVideo(() => done++);
        else Promo.ShowIntertitials(() => done++);
        PromoScreen screen = rewarded ? Reward : Inter;
        P.Step(2);
        P.Tap(screen.openLink!);
        Assert.True(screen.IsShowing, "the screen waits for the gate");
        Assert.Empty(opener.Asked);
        GateKit.Pass(P);
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.nuvo.splashyhippo" }, opener.Asked);
        string kind = rewarded ? "Rewarded" : "Inter";
        var expected = new List<string> { $"Show_{kind}_Quimble:1" };
        if (opens)
        {
            Assert.Equal(1, done);
            Assert.False(screen.IsShowing);
            Assert.Equal(1f, Time.TimeScale);
            // The close is logged before the click, and the list comparison below is sensitive to
            // order.
            expected.Add($"Close_{kind}_Quimble:1");
            expected.Add($"Click_{kind}_Quimble:1");
        }
        else
        {
            // the page would not open: the screen stays up, nothing is reported
            Assert.Equal(0, done);
            Assert.True(screen.IsShowing);
            Assert.Equal(0f, Time.TimeScale);
        }
        Assert.Equal(expected, Events());
        // Ten more steps give a duplicate callback time to appear.
        P.Step(10);
        Assert.Equal(opens ? 1 : 0, done);
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("wrong sum")]
    [InlineData("back key")]
    public void A_gate_that_is_not_passed_leaves_the_screen_up_and_the_back_key_closes_only_the_gate(string how)
    {
        game.Hud.SceneObject.AddComponent<BackKey>();
        var select = game.Show<SelectModePanel>();
        P.Step(30);
        int done = 0;
        Promo.ShowIntertitials(() => done++);
        P.Wait(6f); // the close button works by now: a back key reaching the screen would close it
        P.Tap(Inter.openLink!);
        var gate = GateKit.Open;
        // Three ways to end the gate without passing it. In each the gate must go away while the
        // screen, its callback and the link stay untouched.
        switch (how)
        {
            case "close button": P.Tap(gate.buttonClose!); break;
            case "wrong sum": GateKit.Type(P, "000"); P.Tap(gate.okKey!); break;
            case "back key": W.Keys.Feed(true); P.Step(); break;
        }
        Assert.Null(ParentalGate.Current);
        Assert.True(Inter.IsShowing);
        Assert.True(select.SceneObject.ActiveSelf);
        Assert.Equal(0, done);
        Assert.Empty(links.Opened);
        Assert.Equal(new[] { "Show_Inter_Quimble:1" }, Events());
        // the next press is the screen's again
        W.Keys.Feed(true); P.Step();
        // One press removes one layer: the gate is already gone, now the screen closes and
        // answers, and the panel beneath still stands.
        Assert.False(Inter.IsShowing);
        Assert.Equal(1, done);
        Assert.True(select.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Each_show_answers_its_own_caller_and_a_show_while_one_is_up_is_answered_at_once()
    {
        var calls = new List<string>();
        Promo.ShowIntertitials(() => calls.Add("first"));
        // The second callback runs inside this call, ahead of the first, and does not displace the
        // callback the open screen is holding.
        Promo.ShowIntertitials(() => calls.Add("second, while up"));
        Assert.Equal(new[] { "second, while up" }, calls);
        Assert.True(Inter.IsShowing);
        Leave(Inter);
        Assert.Equal(new[] { "second, while up", "first" }, calls);
        Promo.ShowIntertitials(() => calls.Add("third"));
        Leave(Inter);
        Assert.Equal(new[] { "second, while up", "first", "third" }, calls);
    }

    [Fact]
    public void Offline_no_event_is_logged_and_the_screens_still_work()
    {
        InternetManager.Reachability = () => false;
        int done = 0;
        Promo.ShowRewardedVideo(() => done++);
        Leave(Reward);
        Assert.Equal(1, done);
        // Being offline suppresses the show, close and click events alike, while the callback has
        // still run.
        Assert.Empty(Events());
    }

    [Fact]
    public void Sounds_playing_at_the_show_pause_and_resume_and_others_stay_as_they_were()
    {
        var playing = new SceneObject("music").AddComponent<AudioSource>();
        // The clip has to outlast the six seconds waited below, since a sound that ended by itself
        // would also read as not playing.
        playing.Clip = new AudioClip("tune", new float[441000]);
        playing.Play();
        var pausedBefore = new SceneObject("other").AddComponent<AudioSource>();
        pausedBefore.Clip = new AudioClip("other", new float[441000]);
        // Played and then paused, this source is one that a blanket resume would wrongly start.
        pausedBefore.Play(); pausedBefore.Pause();
        Promo.ShowIntertitials(null);
        Assert.False(playing.IsPlaying);
        P.Wait(6);
        P.Tap(Inter.buttonClose!);
        Assert.True(playing.IsPlaying);
        Assert.False(pausedBefore.IsPlaying);
    }

    [Fact]
    public void A_clip_that_cannot_play_gives_way_to_a_picture()
    {
        // Both screens draw on this phone clip at the default window size, so one failure set here
        // serves the rewarded show further down too.
        Decoders.Fail(Inter.videoClipPhone!.Path, "broken");
        ShowInterUntil(picture: false);
        // The show begins as a video, as ShowInterUntil has just confirmed, and the decoder's
        // failure turns it into a picture within two steps.
        P.Step(2);
        Assert.True(Inter.imageInter);
        Assert.False(Inter.videoInterstitials!.SceneObject.ActiveSelf);
        Assert.True(Inter.AspectImages[0].SceneObject.ActiveSelf);
        Leave(Inter);

        Promo.ShowRewardedVideo(null);
        P.Step(2);
        Assert.True(Reward.fallbackImage!.SceneObject.ActiveSelf);
        Assert.Contains(P.Log.Warnings, l => l.Contains("phone.mp4") && l.Contains("broken"));
    }

    [Fact]
    public void Without_its_template_the_instance_is_null_with_one_error()
    {
        // The template has to go before the first use of Instance in this test, because that first
        // access loads it.
        W.Resources.Unregister(CrossPromoIAA.TemplateName);
        Assert.Null(CrossPromoIAA.Instance);
        Assert.Contains("Cannot load resources path: IAA CrossPromo Canvas", P.Log.Errors);
    }

    sealed class Refusing(bool opens) : IUrlOpener
    {
        public List<string> Asked { get; } = new();
        public bool Open(string url) { Asked.Add(url); return opens; }
    }
}
