/*
 * Checks where the promotion pieces stand and what tapping them leads to, on a real game built
 * anew for each test. The placement tests open the home screen or the settings card, turn controls
 * into window rectangles and compare them with the helpers for overlap and containment. The link
 * tests read the list kept by the recording URL opener, which shows what would have been opened,
 * and use the parental gate that stands before it. Screens have to be shown and stepped a few
 * frames before anything is measured or tapped.
 */
using System.Numerics;
using Engine;
using Nuvo.Ads.CrossPromo;
using Xunit;

namespace Game.Tests;

/// <summary>Where the cross-promotion pieces stand: on the home screen and in the settings card,
/// clear of every control a child uses, and random taps there never open a link.</summary>
public sealed class PromoPlacementTests : IDisposable
{
    readonly GamePlay game = new();
    Play Play => game.Play;
    public void Dispose() => game.Dispose();

    /// <summary>
    /// Rectangles are packed as X, Y, width in Z and height in W. The comparisons are strict, so
    /// pieces that merely share an edge do not overlap: for (0,0,10,10) and (10,0,5,5) the test 10
    /// &lt; 10 fails and the answer is false.
    /// </summary>
    static bool Overlap(Vector4 a, Vector4 b) => a.X < b.X + b.Z && b.X < a.X + a.Z && a.Y < b.Y + b.W && b.Y < a.Y + a.W;

    static Vector4 ScreenRect(Component c) => UiMath.ScreenRect((RectTransform)c.Transform);

    /// <summary>The window rectangle that takes the finger (a level's bar takes it well beyond its picture).</summary>
    static Vector4 HitRect(Graphic g)
    {
        // Two opposite corners are converted and then sorted with Min and Abs, because the
        // conversion may turn an axis round and make the local maximum the smaller screen value.
        // Without that a width or height could come out negative and Overlap and Inside would
        // answer wrongly.
        var r = g.HitRect;
        var a = UiMath.LocalToScreen(g.Transform, new Vector2(r.X, r.Y));
        var b = UiMath.LocalToScreen(g.Transform, new Vector2(r.XMax, r.YMax));
        var min = Vector2.Min(a, b);
        var size = Vector2.Abs(b - a);
        return new Vector4(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>
    /// Touching the outer edge still counts as inside, since the comparisons allow equality.
    /// </summary>
    static bool Inside(Vector4 inner, Vector4 outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Z <= outer.X + outer.Z && inner.Y + inner.W <= outer.Y + outer.W;

    SettingPopup OpenSettings()
    {
        // The card is reached as a player reaches it, through the home screen's button. Single
        // fails the test if no settings popup, or more than one, is among the panels.
        var home = game.Show<HomePanel>();
        Play.Step(3);
        Play.Tap(home.buttonSetting!);
        Play.Wait(0.4f);
        return game.Hud.panels.OfType<SettingPopup>().Single();
    }

    [Fact]
    public void The_settings_cards_game_icons_show_each_game_once_inside_the_card_clear_of_every_other_thing_a_finger_takes()
    {
        var settings = OpenSettings();
        var group = settings.SceneObject.GetComponentInChildren<CrossPromo>()!;
        var items = group.content!.Children.Select(c => c.SceneObject.GetComponent<ItemCrossPromo>()!).ToList();
        // Both lists are sorted before comparing, so the order of the icons is free, but a
        // missing, extra or repeated package fails.
        Assert.Equal(Game.Content.PromoIconTemplates.Apps.Select(a => a.package).Order(), items.Select(i => i.packageName).Order());
        Assert.All(items, i => Assert.Same(i.icon!.sprite, group.icons.Single(s => s.Name == i.packageName)));

        var card = ScreenRect(settings.content!.Find("Card")!.SceneObject.GetComponent<Image>()!);
        // Takes whatever catches a finger, apart from the card's own background, which lies under
        // everything, and the promotion group being tested. The three Contains checks below prove
        // that the filter still finds known controls; an empty list would let the loop pass
        // without comparing anything.
        var others = settings.content.SceneObject.GetComponentsInChildren<Graphic>()
            .Where(g => g.raycastTarget && g.SceneObject.Name != "Card" && g.SceneObject.GetComponentInParent<CrossPromo>() == null)
            .ToList();
        Assert.Contains(others, g => g.SceneObject.Name == "ButtonClose");
        Assert.Contains(others, g => g.SceneObject.Name == "MusicLevel");
        Assert.Contains(others, g => g.SceneObject.Name == "NativeCrossPromo");
        foreach (var item in items)
        {
            var r = HitRect(item.icon!);
            Assert.True(Inside(r, card), $"{item.packageName} stands outside the card: {r} (card {card})");
            // The minimum touch size is scaled by the card's width on screen over 1400, less half
            // a pixel for rounding. A card 700 wide gives a factor of 0.5, so an icon must be at
            // least half of TouchMin minus 0.5 wide.
            Assert.True(r.Z >= Game.Content.Ui.TouchMin * card.Z / 1400 - 0.5f, $"{item.packageName} is smaller than a finger: {r}");
            foreach (var g in others)
                Assert.False(Overlap(r, HitRect(g)), $"{item.packageName} meets {g.SceneObject.Name}");
        }
    }

    [Fact]
    public void A_tap_on_a_game_icon_of_the_settings_card_asks_the_gate_and_only_a_passed_gate_opens_that_games_store_page()
    {
        var settings = OpenSettings();
        var item = settings.SceneObject.GetComponentInChildren<ItemCrossPromo>()!;
        var opened = ((RecordingUrlOpener)game.World.UrlOpener).Opened;
        // The first tap is answered by closing the gate, the second by passing it. Checking the
        // empty list between them shows that neither the tap nor the dismissal opens a link.
        Play.Tap(item.icon!);
        Play.Tap(GateKit.Open.buttonClose!);
        Assert.Null(ParentalGate.Current);
        Assert.Empty(opened);
        Play.Tap(item.icon!);
        GateKit.Pass(Play);
        // Comparing with a one-element list also proves that passing the gate opens the page once,
        // not twice.
        Assert.Equal([Nuvo.CrossPromoIAA.CrossPromoSetting.StoreLink(item.PlayStoreUrl, item.packageName)], opened);
        Assert.Contains(item.packageName, opened[0]);
        Assert.True(settings.SceneObject.ActiveSelf); // the card stays for the grown-up
    }

    [Fact]
    public void The_home_row_and_the_settings_banner_show_their_defaults_clear_of_the_childs_controls()
    {
        var home = game.Show<HomePanel>();
        Play.Step(3);
        var row = home.SceneObject.GetComponentInChildren<ZelkAdsIconManager>()!;
        Assert.Equal(3, row.itemIcons.Count);
        Assert.All(row.itemIcons, i => Assert.NotNull(i.icon!.sprite));
        var screenRect = new Vector4(0, 0, game.World.Screen.Width, game.World.Screen.Height);
        foreach (var icon in row.itemIcons)
        {
            // Uses the drawn rectangle here, not the finger's one, because the rule is that the
            // picture stays on screen and hides neither button.
            var r = ScreenRect(icon.icon!);
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Z <= screenRect.Z && r.Y + r.W <= screenRect.W, $"icon off screen: {r}");
            Assert.False(Overlap(r, ScreenRect(home.buttonPlay!)), "an icon covers the play button");
            Assert.False(Overlap(r, ScreenRect(home.buttonSetting!)), "an icon covers the settings button");
        }

        Play.Tap(home.buttonSetting!);
        Play.Wait(0.4f);
        // The card opens over the home screen, so the banner is looked up only after the tap and
        // the wait.
        var settings = game.Hud.panels.OfType<SettingPopup>().Single();
        var native = settings.SceneObject.GetComponentInChildren<NativeCrossPromo>()!;
        Assert.Equal("promo/splashy_hippo/banner", native.icon!.sprite!.Name);
        var banner = ScreenRect(native.icon);
        foreach (var control in new ButtonBase?[] { settings.buttonSoundOn, settings.buttonSFXOn, settings.buttonClose })
            Assert.False(Overlap(banner, ScreenRect(control!)), $"the banner covers {control!.SceneObject.Name}");
    }

    [Fact]
    public void A_childs_random_taps_on_the_home_screen_never_open_a_link_and_never_leave_it_stuck()
    {
        // The fed back key needs this component to act on it; both the random back presses and the
        // way home at the end rely on it.
        game.Hud.SceneObject.AddComponent<BackKey>();
        var home = game.Show<HomePanel>();
        Play.Step(3);
        var row = home.SceneObject.GetComponentInChildren<ZelkAdsIconManager>()!;
        // The fixed seed makes the run repeatable: a failure comes back with the same taps.
        var rnd = new Random(16);
        var targets = row.itemIcons.Select(i => (Component)i.btn!).ToList();
        // With a gate up, two taps in three go to its keys. Otherwise a tenth are back presses,
        // and the rest are split evenly between icons and random points, so with the home screen
        // showing and no gate it is about 10, 45 and 45 percent. Once home is hidden, the icon
        // share goes to random points as well.
        for (int tap = 0; tap < 400; tap++)
        {
            // mostly the icons and whatever the gate shows, sometimes anywhere, now and then back
            if (ParentalGate.Current is { } gate && rnd.Next(3) > 0)
            {
                var keys = gate.digitKeys.Append(gate.okKey!).ToArray();
                Play.Tap(keys[rnd.Next(keys.Length)]);
            }
            else if (rnd.Next(10) == 0) { game.World.Keys.Feed(true); Play.Step(); }
            else if (rnd.Next(2) == 0 && home.SceneObject.ActiveSelf) Play.Tap(targets[rnd.Next(targets.Count)]);
            else Play.TapAt(new Vector2(rnd.Next(game.World.Screen.Width), rnd.Next(game.World.Screen.Height)));
        }
        Assert.Empty(((RecordingUrlOpener)game.World.UrlOpener).Opened);
        // whatever the taps led to, the back key brings the child home
        for (int i = 0; i < 6 && !(home.SceneObject.ActiveSelf && ParentalGate.Current == null); i++) { game.World.Keys.Feed(true); Play.Step(30); }
        // The loop above allows at most six back presses, 30 frames apart, and stops early once
        // home is showing without a gate. Being stuck therefore shows up here as a failed check,
        // not as an endless loop.
        Assert.Null(ParentalGate.Current);
        Assert.True(home.SceneObject.ActiveSelf);
    }
}
