/*
 * Plays the menu screens frame by frame and checks what is shown, heard and saved. A test puts a
 * panel on the HUD with Show, moves time on with Play.Step (one frame) or Play.Wait (seconds),
 * taps buttons, and then reads active flags, scales, alpha and sound state. Settings and rating
 * flags sit in the static PlayerData, so tests change them only once a game has been built. The
 * wait lengths are part of the checks, because many are chosen to fall just before or just after a
 * fade, pop-in or delayed close should end.
 */
using System.Text.Json.Nodes;
using Engine;
using Nuvo.Platform;
using Xunit;

namespace Game.Tests;

public sealed class IntroAndHomeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each case starts with its
    /// own game, and Dispose ends it before the next one in the class.
    /// </summary>
    readonly GamePlay game = new();
    Play Play => game.Play;
    public void Dispose() => game.Dispose();

    [Fact]
    public void The_intro_ignores_taps_while_it_fades_in_and_leaves_for_home_once_after_a_one_second_fade()
    {
        var intro = game.Show<IntroPanel>();
        Play.Step();
        Assert.True(game.Sound.themeSound!.IsPlaying);
        Assert.Equal(1f, intro.fadeBlack!.Alpha, 2);
        // At 0.7 s the screen is still fading in, so this tap must be dropped. Had it been taken,
        // the one second fade to black would be over 1.5 s later and the alpha would not read 0.
        Play.Wait(0.7f);
        Play.Tap(intro.ButtonIntro!);
        Play.Wait(1f);
        Assert.Equal(0f, intro.fadeBlack.Alpha, 2);
        Play.Wait(0.5f);
        Assert.Equal(0f, intro.fadeBlack.Alpha, 2); // the early tap started nothing
        Assert.Equal((1, 1), (intro.helloBoy!.PlayCount, intro.helloGirl!.PlayCount));

        Play.Tap(intro.ButtonIntro!);
        Play.Wait(0.4f);
        Play.Tap(intro.ButtonIntro!); // a second tap during the fade to black is not a second switch
        // 0.4 s into a one second fade the alpha is around 0.4, and the wide range leaves room for
        // the frames the taps use. A fade restarted by the second tap would read close to 0.
        Assert.InRange(intro.fadeBlack.Alpha, 0.3f, 0.7f);
        Assert.False(game.Hud.panels.OfType<HomePanel>().Any());
        // 0.4 s + 0.6 s makes the full second counted from the first tap. If the second tap had
        // restarted the fade, only 0.6 s would have passed and home would not be there yet.
        Play.Wait(0.6f);
        var home = game.Hud.panels.OfType<HomePanel>().Single();
        Assert.True(home.SceneObject.ActiveSelf);
        Assert.False(intro.SceneObject.ActiveSelf);
        // the player goes on at once: nothing of the intro switches back to home later
        Play.Step();
        Play.Tap(home.buttonPlay!);
        // A whole second is long enough for a leftover switch from the intro to fire, which would
        // make home active again.
        Play.Wait(1f);
        Assert.False(home.SceneObject.ActiveSelf);
        Assert.True(game.Hud.panels.OfType<SelectModePanel>().Single().SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_play_button_grows_under_the_finger_while_its_picture_keeps_pulsing()
    {
        var home = game.Show<HomePanel>();
        var button = home.buttonPlay!.Transform;
        var picture = button.Find("Picture")!;
        Play.Wait(0.5f);
        // The pointer is pressed and not released, so the button stays held for the rest of the
        // test.
        Play.Host.PressPointer(Play.Center(home.buttonPlay)); Play.Step();
        Play.Wait(0.3f);
        Assert.Equal(1.05f, button.LocalScale.X, 3);
        // The picture is a child of the button, but its local scale leaves out the parent's 1.05.
        // A change between the two samples is therefore the picture's own pulse.
        float pulse = picture.LocalScale.X;
        Play.Wait(0.2f);
        Assert.Equal(1.05f, button.LocalScale.X, 3);
        Assert.NotEqual(pulse, picture.LocalScale.X, 3);
        Assert.InRange(picture.LocalScale.X, 1f, 1.06f);
    }

    [Fact]
    public void Home_play_leads_to_the_mode_selection_and_settings_opens_over_either_screen()
    {
        var home = game.Show<HomePanel>();
        Play.Step();
        Play.Tap(home.buttonSetting!);
        var settings = game.Hud.panels.OfType<SettingPopup>().Single();
        Assert.True(settings.SceneObject.ActiveSelf && home.SceneObject.ActiveSelf);
        // Settings must be the last child of the HUD to lie over the other screens: with 5
        // children its index has to be 4.
        Assert.Equal(game.Hud.Transform.ChildCount - 1, settings.Transform.GetSiblingIndex());
        Play.Wait(0.3f);
        Play.Tap(settings.buttonClose!);
        Play.Wait(0.3f);
        Assert.False(settings.SceneObject.ActiveSelf);
        Play.Tap(home.buttonPlay!);
        var select = game.Hud.panels.OfType<SelectModePanel>().Single();
        Assert.True(select.SceneObject.ActiveSelf);
        Assert.False(home.SceneObject.ActiveSelf);
        Play.Step();
        // The popup found earlier is checked again here, so the settings opened from the mode
        // selection must be the same instance as the one opened from home.
        Play.Tap(select.buttonSetting!);
        Assert.True(settings.SceneObject.ActiveSelf && select.SceneObject.ActiveSelf);
    }
}

public sealed class SettingsTests : IDisposable
{
    readonly GamePlay game = new();
    Play Play => game.Play;
    public void Dispose() => game.Dispose();

    /// <summary>
    /// Shows the popup and lets its pop-in finish, so that a content scale below 1 seen later in a
    /// test comes from a new pop-in and not from this one.
    /// </summary>
    SettingPopup Open()
    {
        var s = game.Show<SettingPopup>();
        Play.Wait(0.3f);
        return s;
    }

    static bool Shown(ButtonBase? b) => b!.SceneObject.ActiveSelf;

    [Fact]
    public void With_music_off_the_off_button_shows_and_tapping_it_starts_the_music_at_once()
    {
        // Set after the field initializer has built the game and before the popup is shown, so
        // both the theme sound and the buttons have to follow the flag.
        PlayerData.IsMucsic = false;
        var s = Open();
        Assert.False(game.Sound.themeSound!.IsPlaying);
        // The visible button tells the current state, and tapping it switches to the other: with
        // music off only the off button shows, and a tap on it turns the music on.
        Assert.Equal((false, true), (Shown(s.buttonSoundOn), Shown(s.buttonSoundOff)));
        Play.Tap(s.buttonSoundOff!);
        Assert.True(game.Sound.themeSound.IsPlaying);
        Assert.True(PlayerData.IsMucsic);
        Assert.Equal((true, false), (Shown(s.buttonSoundOn), Shown(s.buttonSoundOff)));
        Assert.InRange(s.content!.LocalScale.X, 0.69f, 0.95f); // the pop-in replays

        Play.Wait(0.3f);
        Play.Tap(s.buttonSoundOn!);
        Assert.False(game.Sound.themeSound.IsPlaying);
        Play.Wait(0.3f);
        Play.Tap(s.buttonSFXOn!);
        Assert.False(PlayerData.IsSoundFX);
        Assert.Equal((false, true), (Shown(s.buttonSFXOn), Shown(s.buttonSFXOff)));
    }
}

public sealed class RateUsTests : IDisposable
{
    readonly GamePlay game = new();
    Play Play => game.Play;
    public void Dispose() => game.Dispose();

    /// <summary>
    /// The cast holds because the test world comes with a recording opener. It lists the addresses
    /// asked for, so a test can check both what was opened and that nothing was.
    /// </summary>
    RecordingUrlOpener Store => (RecordingUrlOpener)game.World.UrlOpener;

    /// <summary>
    /// Tests call this a second time to ask again. Moving the popup to the last sibling puts it
    /// over whatever else is on the HUD, and the one step gives it a frame before the first tap.
    /// </summary>
    RateUsPopup Open()
    {
        // the game scene's analytics sink: straight to the SDK's event file
        GameAnalytics.Sink = (name, parameter, value) => SandboxAnalytics.Current.LogEvent(name, new AnalyticsParameter(parameter, value));
        var p = game.Show<RateUsPopup>();
        p.Transform.SetAsLastSibling();
        Play.Step();
        return p;
    }

    /// <summary>
    /// The stars are found by their object name, which is the plain digit: n = 4 looks for "4"
    /// anywhere below mainRate.
    /// </summary>
    void TapStar(RateUsPopup p, int n) => Play.Tap(p.mainRate!.Transform.FindDeep(n.ToString(System.Globalization.CultureInfo.InvariantCulture))!.SceneObject);

    /// <summary>
    /// Counts the active stars only. It does not tell which ones are lit.
    /// </summary>
    static int Lit(SceneObject[] stars) => stars.Count(s => s.ActiveSelf);

    /// <summary>
    /// Reads the newest event in the log, so it has to be called before anything else is logged.
    /// For n = 4 the event is "Rate_4Star" with a parameter of the same name holding 4.
    /// </summary>
    void AssertRated(int n)
    {
        var e = SandboxAnalytics.Current.ReadAll().Last();
        Assert.Equal($"Rate_{n}Star", (string?)e["name"]);
        Assert.Equal(n, (int)e["parameters"]![$"Rate_{n}Star"]!);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_low_rating_thanks_with_that_many_stars_and_closes_after_two_seconds(int n)
    {
        var p = Open();
        TapStar(p, n);
        AssertRated(n);
        Assert.False(p.mainRate!.ActiveSelf);
        Assert.True(p.lowRate!.ActiveSelf);
        Assert.Equal(n, Lit(p.starsFrame2));
        // The two waits bracket the two second delay: still open after 1.9 s, closed after 2.1 s.
        Play.Wait(1.9f);
        Assert.True(p.SceneObject.ActiveSelf);
        Play.Wait(0.2f);
        Assert.False(p.SceneObject.ActiveSelf);
        Assert.Empty(Store.Opened);
        // A low rating leaves the flag false, which is what allows the question to come up again.
        Assert.False(PlayerData.HasRateUS);

        // asked again at a later milestone: the question, not the old thank-you
        Open();
        // p still comes from the first Open. The checks rely on Show bringing back the same popup
        // object, which must have been reset from its thank-you state.
        Assert.True(p.mainRate.ActiveSelf);
        Assert.False(p.lowRate.ActiveSelf);
        Assert.True(p.maybe!.SceneObject.ActiveSelf);
        Assert.Equal(0, Lit(p.stars));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void A_high_rating_lights_the_stars_and_opens_the_store_page_after_three_quarters_of_a_second(int n)
    {
        var p = Open();
        TapStar(p, n);
        AssertRated(n);
        Assert.False(p.maybe!.SceneObject.ActiveSelf);
        Assert.Equal(n, Lit(p.stars));
        Assert.False(p.lowRate!.ActiveSelf);
        // Brackets the 0.75 s delay: at 0.7 s the popup is open and no address has been requested,
        // at 0.8 s both have happened.
        Play.Wait(0.7f);
        Assert.True(p.SceneObject.ActiveSelf);
        Assert.Empty(Store.Opened);
        Play.Wait(0.1f);
        Assert.False(p.SceneObject.ActiveSelf);
        Assert.True(PlayerData.HasRateUS);
        // Comparing the whole list also proves that the store was asked for once and not twice.
        Assert.Equal(["market://details?id=" + p.packageName], Store.Opened);
    }

    [Fact]
    public void Maybe_later_closes_and_the_second_time_stops_the_asking()
    {
        var p = Open();
        Play.Tap(p.maybe!);
        Assert.False(p.SceneObject.ActiveSelf);
        Assert.Equal((1, false), (PlayerData.CountMaybeLater, PlayerData.HasRateUS));
        Open();
        Play.Tap(p.maybe!);
        // HasRateUS turns true on the second refusal although no star was tapped and no store
        // opened, so the flag means "do not ask again" and not only "has rated".
        Assert.Equal((2, true), (PlayerData.CountMaybeLater, PlayerData.HasRateUS));
        Assert.Empty(Store.Opened);
    }
}

public sealed class MenuPersistenceTests : IDisposable
{
    /// <summary>
    /// Both games of a test are given this folder, which is how a restart is played. The Guid keeps
    /// test cases from seeing one another's saves.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "menutests-restart-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Runs after the test method has ended and so after its games are disposed. The folder may be
    /// missing if a test failed early, and deleting a missing folder would throw.
    /// </summary>
    public void Dispose() { if (Directory.Exists(folder)) Directory.Delete(folder, true); }

    [Fact]
    public void A_settings_change_and_a_rating_survive_a_restart()
    {
        // The block disposes the first game before the second is built on the same folder, as
        // quitting and starting again would.
        using (var first = new GamePlay(folder))
        {
            var s = first.Show<SettingPopup>();
            first.Play.Wait(0.3f);
            first.Play.Tap(s.buttonSoundOn!);
            first.Play.Wait(0.3f);
            first.Play.Tap(s.buttonClose!);
            first.Play.Wait(0.3f);
            var r = first.Show<RateUsPopup>();
            r.Transform.SetAsLastSibling();
            first.Play.Step();
            first.Play.Tap(r.mainRate!.Transform.FindDeep("5")!.SceneObject);
            // Five stars act only after 0.75 s, so the game must run past that for HasRateUS to be
            // set before it ends.
            first.Play.Wait(1f);
        }
        using var again = new GamePlay(folder);
        Assert.False(PlayerData.IsMucsic);
        Assert.True(PlayerData.HasRateUS);
        var settings = again.Show<SettingPopup>();
        again.Play.Step();
        Assert.Equal((false, true), (settings.buttonSoundOn!.SceneObject.ActiveSelf, settings.buttonSoundOff!.SceneObject.ActiveSelf));
        Assert.False(again.Sound.themeSound!.IsPlaying);
    }

    [Fact]
    public void A_save_record_broken_by_hand_gives_defaults_one_error_and_keeps_the_text()
    {
        string prefsFile;
        using (var first = new GamePlay(folder))
        {
            // Puts a 5 at index 2, a value that differs from the default. The later check for 0
            // then shows that the record really was given up.
            PlayerData.SetCountDispenser(2, 5);
            PlayerData.SavePlayerData();
            PlayerData.IsSoundFX = false;
            prefsFile = first.World.Prefs.FilePath;
        }
        // The file is edited only after the first game has been disposed, so no save from that
        // game can overwrite the edit.
        var root = JsonNode.Parse(File.ReadAllText(prefsFile))!.AsObject();
        // The text stops in the middle of a key, so it is not valid JSON, yet the 5 at index 2 is
        // still readable in it. Expecting 0 for that dispenser means nothing is salvaged from a
        // partly readable record.
        const string broken = "{\"dispenserData\":[0,0,5,0,0,0,0,0,0,0,0,0],\"premiumCupDa";
        root["strings"]!["GD"] = broken;
        File.WriteAllText(prefsFile, root.ToJsonString());

        using var again = new GamePlay(folder);
        Assert.Equal(0, PlayerData.GetCountDispenser(2));
        Assert.False(PlayerData.IsOwnedPremiumCup(10));
        Assert.Single(again.Log.Errors);
        Assert.Contains("GD", again.Log.Errors.Single());
        // The unreadable text must be kept under a key of its own, character for character, so
        // that a later save of the defaults does not destroy the only copy.
        Assert.Equal(broken, again.World.Prefs.GetString(PlayerData.gameDataUnreadable));
        Assert.False(PlayerData.IsSoundFX); // the rest of the preferences are untouched
        var s = again.Show<SettingPopup>(); // and the game goes on
        again.Play.Step();
        Assert.True(s.buttonSFXOff!.SceneObject.ActiveSelf);
    }
}

public sealed class BackKeyTests : IDisposable
{
    readonly GamePlay game = new();
    Play Play => game.Play;
    /// <summary>
    /// The constructor runs after the field initializers, so the game and its HUD exist when the
    /// component is added.
    /// </summary>
    public BackKeyTests() { game.Hud.SceneObject.AddComponent<BackKey>(); }
    public void Dispose() => game.Dispose();

    /// <summary>
    /// Feeds one back press and runs a single frame for the BackKey component to act on it.
    /// </summary>
    void Back()
    {
        game.World.Keys.Feed(true);
        Play.Step();
    }

    [Fact]
    public void Back_closes_the_popup_on_top_then_leaves_the_selection_for_home_and_does_nothing_on_home()
    {
        var home = game.Show<HomePanel>();
        Play.Step();
        Play.Tap(home.buttonPlay!);
        var select = game.Hud.panels.OfType<SelectModePanel>().Single();
        Play.Step();
        Play.Tap(select.buttonSetting!);
        var settings = game.Hud.panels.OfType<SettingPopup>().Single();
        Play.Wait(0.3f);

        Back();
        // Settings are given time to close, whereas the rating popup further down must be gone
        // within the one frame that Back runs.
        Play.Wait(0.3f);
        Assert.False(settings.SceneObject.ActiveSelf);
        Assert.True(select.SceneObject.ActiveSelf);

        var rate = game.Show<RateUsPopup>();
        rate.Transform.SetAsLastSibling();
        Play.Step();
        Back();
        Assert.False(rate.SceneObject.ActiveSelf);
        Assert.True(select.SceneObject.ActiveSelf);

        Back();
        Assert.False(select.SceneObject.ActiveSelf);
        Assert.True(home.SceneObject.ActiveSelf);

        Back();
        Play.Wait(0.5f);
        Assert.True(home.SceneObject.ActiveSelf);
        // Counts the active HUD children that carry a Panel. Exactly 1 means that home is alone:
        // no popup was opened by the extra back press either.
        Assert.Equal(1, game.Hud.Transform.Children.Count(c => c.SceneObject.ActiveSelf && c.SceneObject.GetComponent<Panel>() != null));
    }
}

public sealed class CharacterIntroTests : IDisposable
{
    readonly GamePlay game = new();
    Play Play => game.Play;
    public void Dispose() => game.Dispose();

    /// <summary>Facing and world x of the character over <paramref name="seconds"/>, one sample a frame.</summary>
    List<(float facing, float x)> Watch(CharacterIntro c, float seconds)
    {
        var samples = new List<(float, float)>();
        // Assumes 60 frames a second, so 12 seconds give 720 samples. Each sample is taken after
        // its step, so the first one already includes one frame of movement.
        for (int i = 0; i < seconds * 60; i++) { Play.Step(); samples.Add((c.Transform.LocalEulerAngles.Y, c.Transform.Position.X)); }
        return samples;
    }

    [Fact]
    public void The_menu_character_hops_one_unit_each_way_turning_between_and_carries_on_when_its_screen_comes_back()
    {
        var home = game.Show<HomePanel>();
        var tobik = home.SceneObject.Transform.FindDeep("Tobik")!.SceneObject.GetComponent<CharacterIntro>()!;
        Play.Step();
        float x0 = tobik.Transform.Position.X;
        var seen = Watch(tobik, 12);
        // the facings in order, each with how far the character got while it faced that way
        var legs = new List<(float facing, float far)>();
        // A turn of more than 1 degree starts a new leg; otherwise the leg keeps its largest
        // distance from x0, sign included. Samples (0, 0.4), (0, 1), (180, 1), (180, 0.3) become
        // the legs (0, 1) and (180, 1).
        foreach (var (f, x) in seen)
        {
            if (legs.Count == 0 || MathF.Abs(legs[^1].facing - f) > 1) legs.Add((f, x - x0));
            else if (MathF.Abs(x - x0) > MathF.Abs(legs[^1].far)) legs[^1] = (f, x - x0);
        }
        Assert.True(legs.Count >= 3, string.Join(" ", legs));
        Assert.Equal((0f, 1f), (legs[0].facing, MathF.Round(legs[0].far, 2)));
        // A slow turn would add legs with angles in between, so finding 180 right after 0 also
        // checks that the character turns from one frame to the next.
        Assert.Equal(180f, legs[1].facing, 1);
        Assert.Equal(0f, legs[2].facing, 1);

        // the screen is left and shown again: the character goes on moving
        home.Hide();
        Play.Step();
        game.Show<HomePanel>();
        var after = Watch(tobik, 6);
        Assert.True(after.Select(s => s.facing).Distinct().Count() > 1 || after.Select(s => s.x).Distinct().Count() > 1, "the character stands still");
        Assert.NotEqual(after[0], after[^1]);
    }

    [Fact]
    public void However_often_the_screen_comes_back_the_characters_start_from_home()
    {
        var select = game.Show<SelectModePanel>();
        var chars = select.SceneObject.GetComponentsInChildren<CharacterIntro>().ToList();
        Play.Step();
        // Taken one frame after the first showing. The comparison in the loop is also made one
        // frame after Show, so the two can be required to match exactly.
        var home = chars.Select(c => (c.Transform.Position, c.Transform.LocalEulerAngles.Y)).ToList();
        for (int visit = 0; visit < 6; visit++)
        {
            // The six waits run from 1.3 s to 3.55 s in steps of 0.45 s.
            Play.Wait(1.3f + 0.45f * visit); // hidden at different moments of a hop
            select.Hide();
            Play.Step();
            var hidden = chars.Select(c => c.Transform.Position).ToList();
            Play.Wait(1f);
            // While the screen is hidden the characters must stand still, wherever in the hop they
            // were stopped.
            Assert.Equal(hidden, chars.Select(c => c.Transform.Position));
            game.Show<SelectModePanel>();
            Play.Step();
            Assert.Equal(home, chars.Select(c => (c.Transform.Position, c.Transform.LocalEulerAngles.Y)));
        }
    }
}

public sealed class ModeChoiceTests : IDisposable
{
    readonly GamePlay game = new();
    Play Play => game.Play;
    public void Dispose() => game.Dispose();

    public static TheoryData<string, Type> Modes => new() { { "ButtonSlushy", typeof(IngamePanel) }, { "ButtonCream", typeof(IngameCream) } };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Choosing_a_mode_hides_the_selection_at_once_and_shows_the_mode_under_full_white(string button, Type mode)
    {
        var select = game.Show<SelectModePanel>();
        Play.Step();
        var fade = game.Resources.whiteFade!;
        // Press and release are given one frame each, so the next check sees the state on the very
        // frame of the release.
        Play.Host.PressPointer(Play.Center(select.SceneObject.Transform.FindDeep(button)!.SceneObject)); Play.Step();
        Play.Host.ReleasePointer(); Play.Step();
        Assert.False(select.SceneObject.ActiveSelf);
        // Compares the exact type, so a panel of a derived class would not count as the chosen
        // mode.
        Panel? Mode() => game.Hud.panels.FirstOrDefault(p => p.GetType() == mode && p.SceneObject.ActiveSelf);
        // Stops as soon as the mode panel is active, so the white is read at that moment. A fixed
        // wait could miss it, since the fade object is gone half a second later.
        Assert.True(Play.Until(() => Mode() != null, 1));
        Assert.Equal(1f, fade.Alpha, 2);
        Assert.False(select.SceneObject.ActiveSelf);
        Play.Wait(0.5f);
        Assert.False(fade.SceneObject.ActiveSelf);
    }
}
