/*
 * Covers the second half of the mode: decorating the full cup page by page, the photo after the
 * last page, and the drinking that leads back to the cup choice. ReachToppings brings the panel to
 * Session4, whose pages run from the sprinkles to the straws and then to Drink, where presses on
 * the cup lower percentageFull. ToppingTests looks at where toppings land, how many stay and when
 * the photo shows. DrinkingTests empties the cup and follows what hangs on the last sip: the cup
 * counter, the rating question, the ad and the restart.
 */
using System.Numerics;
using Engine;
using Nuvo;
using Xunit;

namespace Game.Tests.Drink;

/// <summary>Decorating the full cup, the photo and the drinking.</summary>
public sealed class ToppingTests : IDisposable
{
    readonly DrinkPlay d = new();
    public void Dispose() => d.Dispose();

    /// <summary>
    /// Takes the active images directly under the cup's froster mask and leaves out the preview
    /// image and any child that is itself a mask. The result follows child order, which the cap
    /// test reads as oldest first. It is a snapshot, so an item destroyed later stays in the list
    /// and can still be asked for IsAlive.
    /// </summary>
    List<Image> Decor(CupObject cup) =>
        cup.maskFroster!.Children.Select(c => c.SceneObject.GetComponent<Image>()).OfType<Image>()
            .Where(i => i.SceneObject.ActiveSelf && i != cup.toppingPre && i.GetComponent<Mask>() == null).ToList();

    [Fact]
    public void The_mascot_walks_in_front_of_the_cups_foot_and_the_cups_middle_still_takes_the_drinking()
    {
        d.ReachToppings();
        var s4 = d.S4;
        var cup = s4.cupObj!;
        var pimbo = s4.pimbo!;
        // The walk is stopped and only his X is changed, so he stands still in front of the cup at
        // his own height and depth.
        pimbo.StopAnim();
        pimbo.Transform.Position = new Vector3(cup.Transform.Position.X, pimbo.Transform.Position.Y, pimbo.Transform.Position.Z);
        d.Play.Step();
        var foot = Play.Center(pimbo) - new Vector2(0, 60 * d.World.Camera.CanvasScale); // his head, over the cup's foot
        Assert.Same(pimbo.SceneObject, d.World.Events.Raycast(foot));
        Assert.Same(cup.frontCup!.SceneObject, d.World.Events.Raycast(d.CupCentre));
        Assert.True(d.World.Events.Raycast(Play.Center(s4.ScrollTopping!.SceneObject))!.Transform.IsChildOf(s4.ScrollTopping));

        d.SkipPages(4);
        d.Press(cup.frontCup.SceneObject);
        d.Play.Wait(1.1f);
        d.Release();
        // Any value below 1 shows that the press reached the cup in spite of the mascot; 1.1 s of
        // holding drinks only part of it.
        Assert.InRange(cup.percentageFull, 0.7f, 0.85f);
    }

    /// <summary>
    /// MaxDecor + 10 spawns must leave exactly MaxDecor items, with the first ten gone and the
    /// others of the first batch still alive. The 0.3 s waits let the growing and shrinking finish
    /// before the items are counted.
    /// </summary>
    [Fact]
    public void A_cup_keeps_its_newest_decor_items_and_lets_the_oldest_shrink_away_past_the_cap()
    {
        d.ReachToppings();
        var cup = d.S4.cupObj!;
        var sprinkles = ResourcesData.Instance.GameDataSO.DecorsData.Sprinkles;
        var at = cup.frontCup!.Transform.Position;
        for (int i = 0; i < CupObject.MaxDecor; i++) cup.SpawnDecor(sprinkles[i % sprinkles.Count], at, ToppingType.Sprinkles);
        d.Play.Wait(0.3f);
        var first = Decor(cup);
        Assert.Equal(CupObject.MaxDecor, first.Count);
        for (int i = 0; i < 10; i++) cup.SpawnDecor(sprinkles[0], at, ToppingType.Sprinkles);
        d.Play.Wait(0.3f);
        Assert.Equal(CupObject.MaxDecor, Decor(cup).Count);
        Assert.All(first.Take(10), img => Assert.False(img.IsAlive));
        Assert.All(first.Skip(10), img => Assert.True(img.IsAlive));
    }

    [Fact]
    public void Drops_on_the_cup_grow_decor_a_drop_beside_it_does_not_and_straws_replace_the_straw()
    {
        d.ReachToppings();
        var s4 = d.S4;
        var cup = s4.cupObj!;
        var next = s4.buttonNextS4!.SceneObject;
        // Beside the cup, between it and the list: 600 canvas units to its right.
        d.DropTopping(0, d.CupCentre + new Vector2(600 * d.World.Camera.CanvasScale, 0));
        Assert.Empty(Decor(cup));
        Assert.False(next.ActiveSelf);
        d.Play.Drag(Play.Center(s4.itemToppingS4s[0]), d.CupCentre, 0.4f, release: false);
        Assert.False(s4.vertical!.Enabled); // the list holds still under a drag
        // The dragged copy rides at depth 100. That depth counts in the match, which is why the
        // distance test further down works with a depth part of 10 against a cup at 90.
        Assert.Equal(100f, s4.itemDrag!.Transform.Position.Z, 3);
        d.Release();
        Assert.True(s4.vertical.Enabled);
        d.DropTopping(1, d.CupCentre + new Vector2(30, -40));
        var decor = Decor(cup);
        Assert.Equal(2, decor.Count);
        Assert.True(next.ActiveSelf);
        var sprinkles = ResourcesData.Instance.GameDataSO.DecorsData.Sprinkles;
        Assert.Same(sprinkles[1], decor[1].sprite);
        d.Play.Wait(0.3f);
        Assert.Equal(0.5f, decor[0].Transform.LocalScale.X, 3);
        Assert.False(s4.itemDrag!.SceneObject.ActiveSelf);

        var start = cup.Transform.Position;
        var buttonAt = s4.buttonNextS4!.Transform.Position;
        d.NextPage();
        Assert.False(next.ActiveSelf); // hidden at every page change, back after a drop
        for (int i = 0; i < 2; i++) { d.DropTopping(0, d.CupCentre); d.NextPage(); }
        Assert.Equal(ToppingType.Straws, s4.toppingType);
        Assert.True(Vector3.Distance(s4.posCupStraws!.Position, cup.Transform.Position) < 1e-4f);
        Assert.Equal(buttonAt.X + 3.5f, s4.buttonNextS4.Transform.Position.X, 3);
        Assert.True(s4.contentStraws!.ActiveSelf && !s4.contentTopping!.ActiveSelf);
        var straws = ResourcesData.Instance.GameDataSO.DecorsData.Straws;
        d.DropTopping(2, d.CupCentre);
        d.DropTopping(4, d.CupCentre);
        Assert.True(cup.straw!.SceneObject.ActiveSelf);
        Assert.Same(straws[4], cup.straw.sprite);
        // The straws do not add to the decor: both went to the one straw image, where straw 4
        // replaced straw 2. The four items are the two sprinkles and one drop from each of the two
        // pages after them.
        Assert.Equal(4, Decor(cup).Count);
        d.NextPage();
        Assert.True(Vector3.Distance(start, cup.Transform.Position) < 1e-4f);
    }

    /// <summary>
    /// dx and dy are world units from the cup's middle. dy points up, so it is negated for window
    /// pixels, whose Y grows downwards. The rows at 2.38 and 2.42 close in on the edge of the reach
    /// from both sides.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]       // on the cup's middle
    [InlineData(1.9f, 1.2f, true)]   // near its rim, off the drink: it grows on the drink
    [InlineData(2.38f, 0f, true)]    // just inside the reach
    [InlineData(2.42f, 0f, false)]   // just beyond it
    [InlineData(0f, -2.5f, false)]   // below the cup, on the worktop
    [InlineData(3.2f, 0f, false)]    // clearly beside it
    [InlineData(5.6f, 0f, false)]    // between the cup and the list
    public void A_topping_lands_when_dropped_on_the_cup_and_grows_on_its_drink_big_enough_to_see(float dx, float dy, bool lands)
    {
        d.ReachToppings();
        var cup = d.S4.cupObj!;
        var ppw = d.World.Camera.PixelsPerWorldUnit;
        // Ties the reach stated in the templates to the one that follows from MatchDistance and
        // the two depths, so changing one without the other fails here.
        Assert.Equal(Game.Content.DrinkTemplates.ToppingDropReach, SpaceTable.ScreenReach(Session4.MatchDistance, 100f, cup.Transform.Position.Z), 3);
        // The finger comes to rest at the spot before it lets go (the match is taken at physics steps).
        d.Play.Drag(Play.Center(d.S4.itemToppingS4s[0]), d.CupCentre + new Vector2(dx, -dy) * ppw, 0.4f, release: false);
        d.Play.Step(3);
        d.Release();
        d.Play.Wait(0.3f);
        var decor = Decor(cup);
        Assert.Equal(lands ? 1 : 0, decor.Count);
        if (!lands) return;
        // Grown, the whole picture lies on the drink, and a child sees it (1280x720 window).
        var item = decor[0].Rect;
        var drink = (RectTransform)cup.maskFroster!;
        // YMax is the top edge in local space and gives the smaller window Y, so lo and a are top
        // left corners, hi and b bottom right ones. The checks below allow half a pixel of slack.
        var lo = UiMath.LocalToScreen(drink, new Vector2(drink.Rect.X, drink.Rect.YMax));
        var hi = UiMath.LocalToScreen(drink, new Vector2(drink.Rect.XMax, drink.Rect.Y));
        var a = UiMath.LocalToScreen(item, new Vector2(item.Rect.X, item.Rect.YMax));
        var b = UiMath.LocalToScreen(item, new Vector2(item.Rect.XMax, item.Rect.Y));
        Assert.InRange(a.X, lo.X - 0.5f, hi.X + 0.5f);
        Assert.InRange(b.X, lo.X - 0.5f, hi.X + 0.5f);
        Assert.InRange(a.Y, lo.Y - 0.5f, hi.Y + 0.5f);
        Assert.InRange(b.Y, lo.Y - 0.5f, hi.Y + 0.5f);
        Assert.Equal(1280, d.World.Screen.Width);
        Assert.True(b.X - a.X >= 90f, $"the grown decor is {b.X - a.X} px wide");
    }

    /// <summary>
    /// Candy is cut to three sprites before the scene is built, while the list holds six items made
    /// for the sprinkles. Turning the page rewrites items 0 to 2; items 3 to 5 keep both their
    /// sprinkle type and their picture.
    /// </summary>
    [Fact]
    public void A_shorter_list_on_a_later_page_leaves_the_extra_items_as_they_were()
    {
        var decors = ResourcesData.Instance.GameDataSO.DecorsData;
        decors.Candy.RemoveRange(3, decors.Candy.Count - 3);
        d.ReachToppings();
        var s4 = d.S4;
        Assert.Equal(6, s4.itemToppingS4s.Count);
        s4.OnNextStepS4();
        d.Play.Wait(0.5f);
        Assert.Equal(ToppingType.Candy, s4.toppingType);
        Assert.Equal(6, s4.itemToppingS4s.Count);
        for (int i = 0; i < 3; i++) Assert.Equal((ToppingType.Candy, decors.Candy[i]), (s4.itemToppingS4s[i].ToppingType, s4.itemToppingS4s[i].icon!.sprite));
        for (int i = 3; i < 6; i++) Assert.Equal((ToppingType.Sprinkles, decors.Sprinkles[i]), (s4.itemToppingS4s[i].ToppingType, s4.itemToppingS4s[i].icon!.sprite));
    }

    /// <summary>
    /// The length of (dx, dy, dz) must be below 11, so a depth part of 10 leaves sqrt(121 - 100) =
    /// 4.58 sideways. For example, 4.5 gives sqrt(120.25) = 10.97 and matches, while 4.7 gives
    /// sqrt(122.09) = 11.05 and does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 11f, false)]      // exactly 11: no match
    [InlineData(0f, 0f, 10.999f, true)]   // just below
    [InlineData(4.5f, 0f, 10f, true)]     // a copy at depth 100 over a cup on the canvas plane: 4.58 reach
    [InlineData(3f, 3f, 10f, true)]
    [InlineData(4.7f, 0f, 10f, false)]
    [InlineData(20f, 0f, 10f, false)]     // well beyond
    public void The_match_is_a_three_dimensional_distance_below_11(float dx, float dy, float dz, bool match)
    {
        var s4 = d.World.Resources.Load<Template>(Game.Content.DrinkTemplates.Session4Name)!.Instantiate<Session4>(d.Game.Hud.Transform)!;
        d.Play.Step();
        // Stand-ins at the root, where a position is exactly what was set.
        var cup = new SceneObject("CupStandIn").AddComponent<CupObject>();
        cup.Transform.Position = new Vector3(-2f, 1f, 90f);
        s4.cupObj = cup;
        s4.itemDrag!.SceneObject.Transform.SetParent(null);
        s4.itemDrag.Transform.Position = cup.Transform.Position + new Vector3(dx, dy, dz);
        Assert.Equal(match, s4.CheckMatch());
    }

    /// <summary>With calm motion the photo turns a quarter as far, on the same clock.</summary>
    [Theory]
    [InlineData(false, 3f)]
    [InlineData(true, 0.75f)]
    public void The_photo_comes_0_75_s_after_the_last_page_turns_and_shrinks_then_hides(bool calmMotion, float turn)
    {
        PlayerData.IsReducedMotion = calmMotion;
        d.ReachToppings();
        var s4 = d.S4;
        // Three pages are skipped with their waits, but the last is turned by a bare call:
        // SkipPages would wait another 0.5 s and use up part of the 0.75 s being measured.
        d.SkipPages(3);
        s4.OnNextStepS4();
        Assert.Equal(ToppingType.Drink, s4.toppingType);
        Assert.False(s4.contentTopping!.ActiveSelf || s4.contentStraws!.ActiveSelf);
        Assert.True(s4.cupObj!.CanDrink);
        // Counted from the last page turn, the photo is absent at 0.7 s, up at 0.8 s, at its final
        // scale and turn by 1.6 s, still up at 4.4 s and gone at 4.7 s.
        d.Play.Wait(0.7f);
        Assert.False(s4.captureContent!.ActiveSelf);
        d.Play.Wait(0.1f);
        Assert.True(s4.captureContent.ActiveSelf);
        Assert.NotNull(s4.picturePreview!.texture);
        Assert.Same(s4.screenCapture, s4.picturePreview.texture);
        d.Play.Wait(0.8f);
        var t = s4.picturePreview.Transform;
        Assert.Equal(0.65f, t.LocalScale.X, 3);
        Assert.Equal(turn, t.LocalEulerAngles.Z, 2);
        d.Play.Wait(2.8f);
        Assert.True(s4.captureContent.ActiveSelf);
        d.Play.Wait(0.3f);
        Assert.False(s4.captureContent.ActiveSelf);
    }

    /// <summary>
    /// A first world measures the frame in which the photo comes, and d then plays the same route
    /// with the back tap on that frame, which relies on both worlds stepping alike. The limit of
    /// 120 ends the loop if no photo appears, and the range check then fails.
    /// </summary>
    [Fact]
    public void Back_in_the_very_frame_the_photo_is_due_takes_no_photo_and_logs_no_error()
    {
        // The frame in which the photo comes, counted from the last page turn.
        int due = 0;
        using (var first = new DrinkPlay())
        {
            first.ReachToppings();
            first.SkipPages(3);
            first.S4.OnNextStepS4();
            while (!first.S4.captureContent!.ActiveSelf && due < 120) { first.Play.Step(); due++; }
        }
        Assert.InRange(due, 30, 60);

        d.Play.Step(); // its world is the current one again
        d.ReachToppings();
        var s4 = d.S4;
        d.SkipPages(3);
        s4.OnNextStepS4();
        d.Play.Host.PressPointer(Play.Center(d.Panel.buttonBack!));
        // A tap counts when the finger lifts, so the press is held until one frame before. With
        // due at 45, say, 44 frames pass with the finger down and the release falls in the 45th.
        d.Play.Step(due - 1);
        d.Play.Host.ReleasePointer();
        d.Play.Step(); // back is tapped in the frame the photo's delayed call is due
        d.Play.Step();
        Assert.False(d.Panel.SceneObject.ActiveSelf);
        Assert.False(s4.IsAlive);
        Assert.Empty(d.Game.Log.Errors);
    }
}

/// <summary>The empty cup: tutorial, star, counter, rate-us, interstitial, back to the start.</summary>
public sealed class DrinkingTests
{
    /// <summary>
    /// Plays on to an almost empty cup. The 22 sips leave a rest that the callers finish with three
    /// taps, so they can check the state shortly before and right after the last sip.
    /// </summary>
    static CupObject Drink(DrinkPlay d)
    {
        d.ReachToppings();
        var s4 = d.S4;
        d.SkipPages(4);
        var cup = s4.cupObj!;
        d.Press(cup.frontCup!.SceneObject);
        d.Play.Wait(4.6f); // 21 ticks, and the lift of the finger is a 22nd sip
        d.Release();
        return cup;
    }

    /// <summary>
    /// This cup is number before + 1: 1, 14 and 29 lead to the 2nd, 15th and 30th cup and ask,
    /// while 2 and 30 lead to the 3rd and 31st and do not. With rated set, even the 2nd stays
    /// silent.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    [InlineData(14, false, true)]
    [InlineData(29, false, true)]
    [InlineData(30, false, false)]
    [InlineData(1, true, false)]
    public void The_2nd_15th_and_30th_cups_ask_for_a_rating_unless_rated(int before, bool rated, bool asks)
    {
        using var d = new DrinkPlay();
        PlayerData.CountCupComplete = before;
        PlayerData.HasRateUS = rated;
        var cup = Drink(d);
        Assert.Equal(before, PlayerData.CountCupComplete);
        Assert.Null(RateUs());
        for (int i = 0; i < 3; i++) d.Play.Tap(cup.frontCup!); // a tap is a sip, like a hold tick
        Assert.True(cup.percentageFull <= 0f);
        Assert.Equal(before + 1, PlayerData.CountCupComplete);
        Assert.Equal(asks, RateUs() != null);
        if (asks) Assert.Equal(HUDSystem.Instance.Transform.ChildCount - 1, RateUs()!.Transform.GetSiblingIndex());
    }

    /// <summary>
    /// On each of the four pages, four taps and a short hold go to the cup, and the level must
    /// still be exactly 1. The long hold and three taps then have to empty it, which shows that the
    /// early presses neither drank anything nor blocked the later ones.
    /// </summary>
    [Fact]
    public void Presses_on_the_cup_while_it_is_decorated_leave_the_whole_drinking_for_later()
    {
        using var d = new DrinkPlay();
        d.ReachToppings();
        var cup = d.S4.cupObj!;
        for (int page = 0; page < 4; page++)
        {
            for (int i = 0; i < 4; i++) d.Play.Tap(cup.frontCup!);
            d.Play.Hold(cup.frontCup!.SceneObject, 0.5f);
            d.S4.OnNextStepS4();
            d.Play.Wait(0.5f);
        }
        Assert.Equal(1f, cup.percentageFull);
        d.Play.Hold(cup.frontCup!.SceneObject, 6f);
        for (int i = 0; i < 3; i++) d.Play.Tap(cup.frontCup!);
        Assert.True(cup.percentageFull <= 0f, $"the cup stopped at {cup.percentageFull}");
        Assert.Equal(1, PlayerData.CountCupComplete);
    }

    [Fact]
    public void The_interstitial_after_a_cup_waits_until_the_rating_question_is_closed()
    {
        using var d = new DrinkPlay();
        PlayerData.CountCupComplete = 1;
        d.Ads.hasAds = true;
        var cup = Drink(d);
        for (int i = 0; i < 3; i++) d.Play.Tap(cup.frontCup!);
        var rate = RateUs()!;
        Assert.NotNull(rate);
        // Far longer than the 1.5 s within which the ad comes when no question is open, so it is
        // the popup that holds it back.
        d.Play.Wait(5f);
        Assert.Equal(0, d.Ads.interShown); // the question is still open: no ad over it
        Assert.Equal(StateGame.ToppingAndDrink, d.Panel.stateGame);
        d.Play.Tap(rate.maybe!);
        d.Play.Step(2);
        Assert.Equal(1, d.Ads.interShown);
        d.Ads.CloseInter();
        Assert.Equal(StateGame.PickCup, d.Panel.stateGame);
    }

    /// <summary>
    /// Looks only for an active popup, since being in the panel list does not mean being shown;
    /// null means that no question is on the screen.
    /// </summary>
    static RateUsPopup? RateUs() => HUDSystem.Instance.panels.OfType<RateUsPopup>().FirstOrDefault(p => p.SceneObject.ActiveSelf);

    [Fact]
    public void The_empty_cup_ends_the_tutorial_plays_the_star_and_after_the_interstitial_starts_over()
    {
        using var d = new DrinkPlay();
        Assert.True(PlayerData.IsTut);
        var cup = Drink(d);
        var stars = new List<Vector3>();
        EventDispatcher.RegisterListener<EventKey.EffectStar>(e => stars.Add(e.posStar));
        d.Ads.hasAds = true;
        for (int i = 0; i < 3; i++) d.Play.Tap(cup.frontCup!);
        Assert.True(cup.percentageFull <= 0f);
        Assert.False(PlayerData.IsTut);
        Assert.Equal(cup.Transform.Position.Y + 2f, Assert.Single(stars).Y, 3);
        d.Play.Tap(cup.frontCup!); // a sip after empty is ignored
        Assert.Equal(1, PlayerData.CountCupComplete);
        Assert.Single(stars);
        // The two waits bracket the ad: not yet there 1.35 s after the last sip, shown by 1.5 s.
        // The state stays at ToppingAndDrink while the ad is open and changes to PickCup when it
        // closes.
        d.Play.Wait(1.35f);
        Assert.Equal(0, d.Ads.interShown);
        d.Play.Wait(0.15f);
        Assert.Equal(1, d.Ads.interShown);
        Assert.Equal(StateGame.ToppingAndDrink, d.Panel.stateGame);
        d.Ads.CloseInter();
        Assert.Equal(StateGame.PickCup, d.Panel.stateGame);
        d.Play.Step();
        Assert.False(cup.IsAlive);
        Assert.False(d.S1.tutStep1!.ActiveSelf);
    }
}
