/*
 * Plays the drink mode from the cup choice to the last sip and checks, after each action, which
 * step the panel is in and which scenes are alive. Gestures go through the DrinkPlay helper, while
 * most of the juice making is skipped by dispatching the events that end its steps, OnCompleteStep
 * or ForceActiveState. Steps change on delayed calls, so the waits between actions matter as much
 * as the actions. The later tests leave the mode with such a call pending and check that it has no
 * effect, neither behind the hidden panel nor in the next visit.
 */
using System.Numerics;
using Engine;
using Nuvo;
using Xunit;

namespace Game.Tests.Drink;

/// <summary>The panel's steps, its buttons and leaving the mode.</summary>
public sealed class FlowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each Fact and each InlineData
    /// row plays in its own world, which Dispose ends.
    /// </summary>
    readonly DrinkPlay d = new();
    public void Dispose() => d.Dispose();

    SceneObject NextButton => d.Panel.buttonNextState!.SceneObject;

    /// <summary>
    /// One frame is stepped for the state change itself, so the rows tap after 1 and 26 frames.
    /// Neither the tap nor the longer press may be taken as a juice choice, because that would
    /// switch to MakeIce and hide the scene in which the fill plays.
    /// </summary>
    [Theory]
    [InlineData(0)] // as the zoom starts
    [InlineData(25)] // just before the fill begins
    public void A_tap_on_the_empty_dispenser_while_the_scene_zooms_in_for_the_fill_neither_chooses_a_juice_nor_stops_the_fill(int framesIn)
    {
        d.Show();
        d.TapCup(0);
        d.Play.Tap(d.HoldArea(0)); // the empty dispenser: its juice is made
        Assert.Equal(StateGame.MakeIce, d.Panel.stateGame);
        EventDispatcher.Dispatch(new EventKey.ForceActiveState(StateGame.PourFruit)); // ice made, fruit cut
        d.Play.Step();
        EventDispatcher.Dispatch(new EventKey.ForceActiveState(StateGame.FillDispenser)); // blended
        d.Play.Step(1 + framesIn);
        var s1 = d.S1;
        d.Play.Tap(d.HoldArea(0));
        d.Press(d.HoldArea(0)); // and a finger that stays on it into the fill
        d.Play.Wait(1f);
        d.Release();
        Assert.Equal(StateGame.FillDispenser, d.Panel.stateGame);
        Assert.True(s1.SceneObject.ActiveSelf);
        d.Play.Wait(4f);
        Assert.Equal(5, d.Dispenser(0).canBePour);
        Assert.False(s1.lockAction!.ActiveSelf);
        Assert.Equal(1f, s1.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// The steps run PickCup, PouringJuice, MakeIce, CutFruit, PourFruit, PickBlend, BlendJuice,
    /// FillDispenser, ToppingAndDrink and back to PickCup. Session1 is only hidden while the juice
    /// is made, and the same instance returns for the fill; session3 serves from the cutting to the
    /// blending and is destroyed when the fill starts.
    /// </summary>
    [Fact]
    public void A_whole_drink_through_the_nine_steps()
    {
        d.Show();
        Assert.Equal(StateGame.PickCup, d.Panel.stateGame);
        var s1 = d.S1;
        Assert.Equal(0, s1.Transform.GetSiblingIndex()); // the scene draws behind the buttons
        Assert.True(s1.stepPickCup!.ActiveSelf);
        d.TapCup(3);
        Assert.Equal((StateGame.PouringJuice, 3), (d.Panel.stateGame, PlayerData.idCup));
        Assert.True(s1.stepPouring!.ActiveSelf && !s1.stepPickCup.ActiveSelf);
        Assert.Same(s1.overBG, s1.BG!.sprite);

        d.Play.Tap(d.HoldArea(0)); // empty strawberry dispenser, centred
        Assert.Equal(StateGame.MakeIce, d.Panel.stateGame);
        var s2 = d.Panel.session2!;
        Assert.False(NextButton.ActiveSelf);
        EventDispatcher.Dispatch<EventKey.OnCompleteStep>(); // the ice is frozen
        // OnCompleteStep makes the next button drop in and punch, so the wait lets it come to rest
        // before the tap aims at its centre.
        d.Play.Wait(1.6f);
        d.Play.Tap(NextButton);
        Assert.Equal(StateGame.CutFruit, d.Panel.stateGame);
        Assert.False(s2.SceneObject.ActiveSelf);
        var s3 = d.Panel.session3!;
        EventDispatcher.Dispatch<EventKey.OnCompleteStep>(); // the last cut
        d.Play.Wait(1.6f);
        d.Play.Tap(NextButton);
        Assert.Equal(StateGame.PourFruit, d.Panel.stateGame);
        Assert.Same(s3, d.Panel.session3);
        EventDispatcher.Dispatch<EventKey.OnCompleteStep>(); // the blender's lid has closed
        d.Play.Wait(1.6f);
        d.Play.Tap(NextButton);
        Assert.Equal(StateGame.PickBlend, d.Panel.stateGame);
        Assert.True(NextButton.ActiveSelf);
        d.Play.Tap(NextButton);
        Assert.Equal(StateGame.BlendJuice, d.Panel.stateGame);
        EventDispatcher.Dispatch(new EventKey.ForceActiveState(StateGame.FillDispenser)); // blended
        d.Play.Step();
        Assert.False(s3.IsAlive);
        Assert.Same(s1, d.S1);
        Assert.True(s1.SceneObject.ActiveSelf && s1.stepPouring.ActiveSelf);
        Assert.Equal(0, s1.Transform.GetSiblingIndex());
        d.Play.Wait(0.55f);
        Assert.Equal(1.5f, s1.Transform.LocalScale.X, 3);
        Assert.True(s1.lockAction!.ActiveSelf);
        d.Play.Wait(4.5f);
        Assert.Equal(5, PlayerData.GetCountDispenser(0));
        Assert.Equal(5, d.Dispenser(0).canBePour);
        Assert.False(s1.lockAction.ActiveSelf);
        Assert.Equal(1f, s1.Transform.LocalScale.X, 3);
        Assert.Equal(s1.posBlender!.LocalPosition, s1.blender!.LocalPosition);

        d.Press(d.HoldArea(0));
        d.Play.Until(() => d.Panel.stateGame == StateGame.ToppingAndDrink, 8);
        d.Release();
        d.Play.Step();
        Assert.False(s1.IsAlive);
        Assert.Equal(4, PlayerData.GetCountDispenser(0));
        var cup = d.S4.cupObj!;
        Assert.Equal(3, cup.id);
        Assert.True(cup.juices[0].SceneObject.ActiveSelf);

        d.DecorateAndDrink();
        Assert.Equal(ToppingType.Drink, d.S4.toppingType);
        d.Press(cup.frontCup!.SceneObject);
        d.Play.Wait(5.5f);
        d.Release();
        Assert.True(cup.percentageFull <= 0f);
        Assert.Equal(StateGame.ToppingAndDrink, d.Panel.stateGame);
        // The mode moves on between 1.35 and 1.5 s after the last sip, as the drinking tests show;
        // with no ad to wait for, 1.6 s cover it.
        d.Play.Wait(1.6f);
        Assert.Equal(StateGame.PickCup, d.Panel.stateGame);
        d.Play.Step();
        Assert.False(cup.IsAlive);
        Assert.Equal(1, d.Count<Session1>());
        Assert.Equal(0, d.Count<Session4>());
    }

    /// <summary>
    /// The second showing goes through d.Game, so d.Panel still reads the panel of the first one,
    /// and the checks hold only because that same object starts over. Counting Session1 in both
    /// showings catches a start that runs twice.
    /// </summary>
    [Fact]
    public void The_first_showing_starts_once_and_every_later_showing_starts_over()
    {
        d.Show();
        Assert.Equal(1, d.Count<Session1>());
        var first = d.S1;
        d.TapCup(0);
        d.Panel.Hide();
        d.Game.Show<IngamePanel>();
        d.Play.Step(2);
        Assert.Equal(StateGame.PickCup, d.Panel.stateGame);
        Assert.False(first.IsAlive);
        Assert.NotSame(first, d.S1);
        Assert.Equal(1, d.Count<Session1>());
        Assert.True(d.S1.stepPickCup!.ActiveSelf);
    }

    /// <summary>
    /// The button starts 5 units up, is 1 to 4 units up after 0.4 s and at rest after 0.8 s. The
    /// loop keeps the largest distance of the scale from 1, in either direction, because a single
    /// sample could catch the punch close to 1.
    /// </summary>
    [Fact]
    public void The_next_step_button_drops_in_from_five_units_and_punches()
    {
        d.Show();
        var t = d.Panel.buttonNextState!.Transform;
        var rest = d.Panel.startPosButtonNext;
        Assert.False(t.SceneObject.ActiveSelf);
        EventDispatcher.Dispatch<EventKey.OnCompleteStep>();
        Assert.True(t.SceneObject.ActiveSelf);
        Assert.Equal(rest.Y + 5f, t.Position.Y, 3);
        d.Play.Wait(0.4f);
        Assert.InRange(t.Position.Y, rest.Y + 1f, rest.Y + 4f);
        d.Play.Wait(0.4f);
        Assert.Equal(rest.Y, t.Position.Y, 3);
        float widest = 0;
        for (int i = 0; i < 30; i++) { d.Play.Step(); widest = MathF.Max(widest, MathF.Abs(t.LocalScale.X - 1f)); }
        Assert.InRange(widest, 0.05f, 0.2f);
        d.Play.Wait(0.5f);
        Assert.Equal(1f, t.LocalScale.X, 3);
    }

    /// <summary>
    /// Dispenser 9 goes from MakeIce straight to PourFruit, where dispenser 0 passes through
    /// CutFruit. Session3 must exist all the same, because it is the scene of both steps.
    /// </summary>
    [Fact]
    public void A_special_juice_skips_the_cutting()
    {
        d.Show();
        d.TapCup(0);
        d.Centre(9); // cotton candy
        d.Play.Tap(d.HoldArea(9));
        Assert.Equal(StateGame.MakeIce, d.Panel.stateGame);
        EventDispatcher.Dispatch<EventKey.OnCompleteStep>();
        d.Play.Wait(1.6f);
        d.Play.Tap(NextButton);
        Assert.Equal(StateGame.PourFruit, d.Panel.stateGame);
        Assert.NotNull(d.Panel.session3);
        Assert.False(d.Panel.session2!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// With hasAds set, the interstitial stays open until CloseInter. Session1 is already gone by
    /// then, but the panel stays active and the mode selection stays away until the ad is closed.
    /// </summary>
    [Fact]
    public void Back_destroys_the_scenes_at_once_and_leaves_when_the_ad_answers()
    {
        d.Show();
        d.TapCup(0);
        var s1 = d.S1;
        d.Ads.hasAds = true;
        d.Play.Tap(d.Panel.buttonBack!);
        Assert.False(s1.IsAlive);
        Assert.Equal(1, d.Ads.interShown);
        Assert.True(d.Panel.SceneObject.ActiveSelf);
        Assert.Null(HUDSystem.Instance.panels.OfType<SelectModePanel>().FirstOrDefault(p => p.SceneObject.ActiveSelf));
        d.Ads.CloseInter();
        d.Play.Step();
        Assert.False(d.Panel.SceneObject.ActiveSelf);
        Assert.True(HUDSystem.Instance.panels.OfType<SelectModePanel>().Single().SceneObject.ActiveSelf);
        Assert.Equal(0, d.Count<Session1>());
    }

    /// <summary>
    /// Between the back tap and CloseInter the panel is still active, so the test sends it both
    /// kinds of step event in that gap. Neither may build Session2 or bring up a second ad.
    /// </summary>
    [Fact]
    public void A_step_change_landing_while_the_leave_waits_for_its_ad_builds_nothing_behind_the_hidden_panel()
    {
        d.Show();
        d.TapCup(0);
        d.Ads.hasAds = true;
        d.Play.Tap(d.Panel.buttonBack!);
        // what an empty dispenser's delayed choice sends when it lands in the frame of the back tap
        EventDispatcher.Dispatch(new EventKey.ForceActiveState(StateGame.MakeIce));
        EventDispatcher.Dispatch<EventKey.OnCompleteStep>();
        d.Play.Step();
        Assert.Equal(0, d.Count<Session2>());
        d.Ads.CloseInter();
        d.Play.Step();
        Assert.False(d.Panel.SceneObject.ActiveSelf);
        Assert.Equal(0, d.Count<Session2>());
        Assert.Equal(1, d.Ads.interShown);

        // shown again, the mode starts at the cup choice and plays on
        d.EnterFromModeSelection();
        Assert.Equal(StateGame.PickCup, d.Panel.stateGame);
        d.TapCup(0);
        Assert.Equal(StateGame.PouringJuice, d.Panel.stateGame);
    }

    /// <summary>
    /// The topping scene follows FullCup after a delay, and back is tapped inside it. Session4 is
    /// counted once with the panel hidden and once in the new visit, since a late call could land
    /// in either.
    /// </summary>
    [Fact]
    public void Leaving_within_half_a_second_of_a_full_cup_leaves_no_step_change_behind()
    {
        PlayerData.SetCountDispenser(0, 5);
        d.Show();
        d.TapCup(0);
        bool full = false;
        EventDispatcher.RegisterListener<EventKey.FullCup>(_ => full = true);
        d.Press(d.HoldArea(0));
        d.Play.Until(() => full, 7);
        d.Release();
        d.Play.Tap(d.Panel.buttonBack!);
        d.Play.Wait(1f);
        Assert.Equal(0, d.Count<Session4>());
        d.EnterFromModeSelection();
        d.Play.Wait(1f);
        Assert.Equal(StateGame.PickCup, d.Panel.stateGame);
        Assert.Equal(0, d.Count<Session4>());
        Assert.Equal(1, d.Count<Session1>());
    }

    [Fact]
    public void Leaving_during_the_scroll_to_an_empty_dispenser_or_after_the_last_sip_leaves_nothing_behind()
    {
        d.Show();
        d.TapCup(0);
        d.Play.Tap(d.HoldArea(2)); // scrolls, and would choose it 0.5 s later
        d.Play.Tap(d.Panel.buttonBack!);
        d.Play.Wait(1f);
        PlayerData.SetCountDispenser(0, 5); // for the drink below
        d.EnterFromModeSelection();
        d.Play.Wait(0.6f);
        Assert.Equal(StateGame.PickCup, d.Panel.stateGame);
        Assert.Null(d.Panel.session2);

        d.ReachToppings();
        var s4 = d.S4;
        d.SkipPages(4);
        d.Press(s4.cupObj!.frontCup!.SceneObject);
        d.Play.Wait(5.5f);
        d.Release();
        Assert.True(s4.cupObj.percentageFull <= 0f);
        d.Play.Tap(d.Panel.buttonBack!);
        d.EnterFromModeSelection();
        var fresh = d.S1;
        // Two seconds outlast the restart delay of at most 1.5 s. A late restart would also end at
        // PickCup, so the state alone proves little; the unchanged Session1 instance shows that
        // nothing was rebuilt.
        d.Play.Wait(2f);
        Assert.Same(fresh, d.S1);
        Assert.Equal(StateGame.PickCup, d.Panel.stateGame);
    }
}
