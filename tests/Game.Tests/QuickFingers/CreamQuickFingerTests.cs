/*
 * Plays a headless cream game through CreamChild's simulated pointer and checks what is left after
 * input that comes too fast, too early or twice. A test plays forward with the PlayTo methods or a
 * chain of Until waits, makes the awkward gesture, then asserts on the serving, its step or the
 * counted events. The first class keeps its game in a field; the other two build theirs inside the
 * test, where TestAnalytics.Start can run before the panel shows. Those two share the
 * WorkerThreads collection, so xunit does not run them in parallel with each other.
 */
using System.Numerics;
using Engine;
using Game.Tests.Cream;
using Nuvo;
using Xunit;

namespace Game.Tests.QuickFingers;

/// <summary>The cream mode played as a child plays it: quick taps, second drops, chopping fast.</summary>
public sealed class CreamQuickFingerTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance of the class for each test, so every test starts with its own
    /// game and Dispose ends it.
    /// </summary>
    readonly CreamChild c = new();
    public void Dispose() => c.Dispose();

    [Fact]
    public void A_one_frame_tap_on_a_decoration_leaves_no_copy_and_the_next_drops_land()
    {
        c.PlayToDecor();
        var slot = c.Serving.groupDecor!.Transform.GetChild(0).SceneObject;
        c.Play.TapAt(Play.Center(slot));
        c.Play.Step();
        Assert.False(c.Serving.itemDrag!.SceneObject.ActiveSelf);
        // Exactly two must be counted afterwards: a tap wrongly taken as a drop would make three,
        // and a stuck copy would make fewer.
        for (int i = 0; i < 2; i++) c.DropDecor(0, c.CupScreen);
        Assert.Equal(2, c.Serving.cupCream!.countDecor);
    }

    [Fact]
    public void Each_roll_follows_a_finger_that_starts_anywhere_on_its_handle()
    {
        c.PlayToScratch();
        c.RubSheet();
        c.Until(CreamRollState.PickCreamCup, 3);
        c.TapCup(0);
        c.Until(CreamRollState.IceCreamRoll, 2);
        var sliders = c.Serving.iceCreamRoll!.sliderRollCreams;
        // Shares of the handle's half size: its far right, its bottom and top (over the strips beside), a corner.
        var spots = new[] { new Vector2(0.8f, 0), new Vector2(0, -0.8f), new Vector2(0, 0.8f), new Vector2(0.7f, 0.7f), new Vector2(0.8f, -0.6f), new Vector2(0.5f, 0.8f) };
        for (int i = 0; i < 6; i++)
        {
            var handle = (RectTransform)sliders[i].handle!.Transform;
            var r = handle.Rect;
            // Each spot is scaled by half the handle's size and added to its centre: on a handle
            // 100 wide, a share of 0.8 starts the finger 40 units right of the middle.
            var from = CreamChild.Screen(handle, r.Center + new Vector2(r.Width, r.Height) / 2 * spots[i]);
            var track = (RectTransform)sliders[i].sliderRoll!.Transform;
            // The finger ends 40 units beyond the track's left edge, so the value has to reach
            // exactly 0 wherever on the handle the drag began.
            var to = CreamChild.Screen(track, new Vector2(track.Rect.X - 40, track.Rect.Center.Y));
            c.Play.Drag(from, to, 0.3f);
            Assert.Equal(0f, sliders[i].sliderRoll!.value);
            c.Wait(0.6f);
        }
        c.Until(CreamRollState.PourCream, 2);
    }

    [Fact]
    public void The_feeding_hint_stays_through_a_miss_and_leaves_with_the_cup()
    {
        Assert.True(PlayerData.IsTutCream);
        c.PlayToFeed();
        var hint = c.Serving.handFeed!;
        Assert.True(hint.ActiveSelf);
        c.Feed(c.ScreenOfWorld(c.Customer.Transform.Position + new Vector3(9, 0, 0))); // a miss
        Assert.True(hint.ActiveSelf);
        // The missed cup needs time to settle, because Feed picks it up at wherever its centre is
        // at that moment.
        c.Wait(0.6f);
        c.Feed();
        Assert.Equal(CharacterAnim.AnimState.Eat, c.Customer.animState);
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void A_drag_of_the_cup_begun_while_decorating_and_let_go_once_feeding_starts_leaves_it_ready_to_feed()
    {
        c.PlayToDecor();
        for (int d = 0; d < 3; d++) c.DropDecor(d, c.CupScreen);
        var cup = c.Serving.cupCream!;
        var stand = cup.Transform.Position;
        // the finger is on the cup before it may go, and still moving when feeding starts
        var at = c.CupScreen;
        c.Play.Host.PressPointer(at);
        c.Play.Step();
        // Gives up after 600 frames, about 10 s of game time, and stops only when the step is
        // FeedCream and the cup may be dragged.
        for (int i = 0; i < 600 && !(c.Serving.Current == CreamRollState.FeedCream && cup.canDrag); i++)
        {
            // The sideways moves cancel out every two frames, so the finger keeps moving without
            // wandering off. Each is wider than the 14 pixels with which DragObjectTo passes the
            // drag threshold.
            at += new Vector2(i % 2 == 0 ? 30 : -30, -2);
            c.Play.Host.MovePointer(at);
            c.Play.Step();
        }
        // Tells a loop that ran out of frames from one that saw feeding start.
        Assert.True(cup.canDrag, "feeding never started");
        // These moves arrive while the cup may already be dragged, under a press that began before
        // it could.
        for (int i = 0; i < 5; i++) { c.Play.Host.MovePointer(at + new Vector2(0, -20 * i)); c.Play.Step(); }
        c.Play.Host.ReleasePointer();
        c.Play.Step();
        c.Wait(0.6f);
        // The depth must be back at its value from before the press, to three decimals; a cup left
        // at another depth fails here.
        Assert.Equal(stand.Z, cup.Transform.Position.Z, 3);
        c.Play.Until(() => !c.Game.Resources.whiteFade!.SceneObject.ActiveSelf, 2);
        c.Feed();
        Assert.Equal(CharacterAnim.AnimState.Eat, c.Customer.animState);
    }

    [Fact]
    public void Chopping_every_piece_before_the_chopping_step_is_announced_leads_on_to_the_scraper_for_good()
    {
        // The steps are played by hand because PlayToScratch waits for DestroyFruit before it
        // chops, and this test has to chop earlier.
        c.Until(CreamRollState.PouringMilk);
        c.Play.Until(() => !c.Game.Resources.whiteFade!.SceneObject.ActiveSelf, 2);
        c.TapMilk();
        c.Until(CreamRollState.PourFruit, 4);
        var pan = c.Serving.cream!;
        c.DragTo(c.Bowl(0), c.PanCenter);
        // ChopPieces takes its targets from the children of transFruit, so chopping before any
        // exist would touch nothing.
        Assert.True(c.Play.Until(() => pan.transFruit!.ChildCount > 0, 2));
        c.Wait(0.25f);
        // One pass may miss pieces that are still moving, so passes repeat, ten at most, until the
        // count reaches its condition.
        for (int i = 0; i < 10 && pan.cDestroy < pan.conditionDestroy; i++) c.ChopPieces();
        Assert.Equal(pan.conditionDestroy, pan.cDestroy);
        Assert.Equal(CreamRollState.PourFruit, c.State); // all chopped before the pour's 1 s announcement
        // Outlasts the 1 s announcement, so a late DestroyFruit that pulled the serving back from
        // Scraper would show in the next assertion.
        c.Wait(1.5f);
        Assert.Equal(CreamRollState.Scraper, c.State);
        Assert.True(c.Serving.scraperTool!.SceneObject.ActiveSelf);
        for (int i = 0; i < 4; i++) { c.TapScraper(); c.Wait(0.6f); }
        c.Until(CreamRollState.ScratchCream, 2);
    }
}

[Collection(WorkerThreads.Name)]
public sealed class CreamSecondDropTests
{
    [Fact]
    public void A_second_sauce_dropped_while_the_first_pours_goes_back_and_the_decoration_step_comes_once()
    {
        // Analytics must start before the panel shows, or the step events counted at the end would
        // not be recorded.
        using var c = new CreamChild(TestAnalytics.Start);
        c.PlayToPour();
        var cup = c.Serving.cupCream!;
        var pours = c.Serving.listCreamPour;
        int announced = 0;
        Action<EventKey.ActiveStateCream> count = e => { if (e.creamRollState == CreamRollState.DecorCream) announced++; };
        // Registered only after PlayToPour, so the count covers just what the two sauces set off.
        EventDispatcher.RegisterListener(count);
        c.DragObjectTo(pours[0], cup.Transform.Position);
        Assert.True(pours[0].isMatch);
        var second = pours[1];
        var start = second.Transform.Position;
        c.DragObjectTo(second, cup.Transform.Position); // while the first one pours
        Assert.False(second.isMatch);
        c.Wait(2f);
        Assert.Equal(CreamRollState.DecorCream, c.State);
        // Checked before the repeated dispatch below, which this same listener would count as
        // well.
        Assert.Equal(1, announced);
        // The cup keeps the first sauce's sprite, which shows that the second drop did not
        // overwrite it.
        Assert.Same(ResourcesData.Instance.GameDataSO.CreamPour[pours[0].idFlavor], cup.creamDecor!.sprite);
        Assert.True(Vector3.Distance(start, second.Transform.Position) < 1e-3f);
        // A repeated announcement of the step the serving is in does not enter it again.
        EventDispatcher.Dispatch(new EventKey.ActiveStateCream(CreamRollState.DecorCream));
        c.Play.Step();
        Assert.Equal(1, c.Count("Play_StepDecorCream"));
        // The dispatcher is reached statically and not through the game, so the listener is taken
        // off by hand.
        EventDispatcher.RemoveListener(count);
    }
}

[Collection(WorkerThreads.Name)]
public sealed class CreamComingBackTests
{
    static SelectModePanel Selection => HUDSystem.Instance.GetPanel<SelectModePanel>()!;

    [Fact]
    public void Chosen_again_the_mode_shows_its_new_serving_at_full_white_and_the_fade_clears_once()
    {
        using var c = new CreamChild();
        c.Wait(1f);
        c.TapBack();
        c.CloseAdIfShown();
        c.Play.Until(() => Selection.SceneObject.ActiveSelf, 2);
        c.Play.Tap(Selection.buttonCream!);
        var fade = c.Game.Resources.whiteFade!;
        Assert.True(c.Play.Until(() => fade.Alpha >= 1f, 1));
        // the white waits for the serving's build and starts to clear with it there
        Assert.True(c.Play.Until(() => fade.Alpha < 1f, 1));
        Assert.NotNull(c.Panel.sessionCreamGO);
        Assert.True(c.Play.Until(() => !fade.SceneObject.ActiveSelf, 0.4f));
        Assert.True(c.Serving.IsAlive && c.Serving.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Back_during_the_rebuild_fade_builds_no_hidden_serving()
    {
        using var c = new CreamChild(TestAnalytics.Start);
        c.Game.Hud.SceneObject.AddComponent<BackKey>(); // Escape, as the game's panel manager has it
        c.PlayToFeed();
        c.Feed();
        bool replay = false;
        Action seen = () => replay = true;
        EventDispatcher.RegisterListener<EventKey.ReplayCream>(seen);
        Assert.True(c.Play.Until(() => replay, 10));
        EventDispatcher.RemoveListener<EventKey.ReplayCream>(seen);
        c.Play.Step(3); // the white is coming in (and covers the back button): Escape
        c.World.Keys.Feed(true);
        c.Play.Step();
        // The result is not asserted, since an ad may or may not come; CloseAdIfShown does nothing
        // unless the world is frozen.
        c.Play.Until(() => c.World.Frozen, 0.5f);
        c.CloseAdIfShown();
        // Leaves time for a rebuild still under way to finish, so that a serving built late would
        // be found below.
        c.Wait(1f);
        Assert.False(c.Panel.SceneObject.ActiveSelf);
        // Inactive objects are included because the panel itself is hidden, and a serving under it
        // would otherwise be missed.
        Assert.Empty(c.Panel.SceneObject.GetComponentsInChildren<SessionCream1>(includeInactive: true));
        // Taken as a baseline because the first serving has already logged this event; entering
        // again must add exactly one.
        int starts = c.Count("Play_StepPouringMilk");
        c.Play.Tap(Selection.buttonCream!);
        c.Wait(1f);
        Assert.Equal(starts + 1, c.Count("Play_StepPouringMilk"));
        Assert.Single(c.Panel.SceneObject.GetComponentsInChildren<SessionCream1>(includeInactive: true));
    }
}
