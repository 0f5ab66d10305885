using System.Numerics;
using Engine;
using Game.Content;
using Game.Tests.Cream;
using Nuvo.Ads;
using Xunit;

namespace Game.Tests.Comfort;

/// <summary>A child who is lost: after the tutorial has ended a waiting step shows its hint hand
/// again once nothing has touched the screen for six seconds, until the next touch, and never
/// over a popup or an ad.</summary>
public sealed class IdleHintTests : IDisposable
{
    readonly Drink.DrinkPlay drink = new();
    Play Play => drink.Play;
    public void Dispose() => drink.Dispose();

    SceneObject PickCupHint => drink.S1.tutStep1!;

    /// <summary>A tap on the bare counter, away from every control.</summary>
    void TapNothing() => Play.TapAt(new Vector2(Play.World.Screen.Width * 0.5f, Play.World.Screen.Height * 0.97f));

    void QuietFor(float seconds, SceneObject hint)
    {
        for (float t = 0; t < seconds; t += 0.5f) { Play.Wait(0.5f); Assert.False(hint.ActiveInHierarchy); }
    }

    [Fact]
    public void After_the_tutorial_the_hand_comes_back_after_six_quiet_seconds_and_goes_at_the_next_touch()
    {
        PlayerData.IsTut = false;
        drink.Show();
        var hint = PickCupHint;
        Assert.False(hint.ActiveInHierarchy);
        Play.Wait(5.8f);
        Assert.False(hint.ActiveInHierarchy);
        Play.Wait(0.4f);
        Assert.True(hint.ActiveInHierarchy);
        Assert.True(hint.GetComponentInChildren<Hand>() != null);

        TapNothing();
        Assert.False(hint.ActiveInHierarchy);
        Assert.Equal(StateGame.PickCup, drink.Panel.stateGame);
        Play.Wait(6.2f);
        Assert.True(hint.ActiveInHierarchy);

        // a finger resting on the screen is a touch
        Play.Host.PressPointer(new Vector2(640, 700));
        Play.Wait(8f);
        Assert.False(hint.ActiveInHierarchy);
        Play.Host.ReleasePointer();
        Play.Step();

        // the step moves on: its hand is no longer offered, the next step's is
        drink.TapCup(0);
        Play.Wait(7f);
        Assert.False(hint.ActiveInHierarchy);
        Assert.True(drink.S1.tutStep2!.ActiveInHierarchy);
    }

    [Fact]
    public void The_hand_never_shows_over_the_settings_popup_or_an_ad()
    {
        PlayerData.IsTut = false;
        drink.Show();
        var hint = PickCupHint;
        Play.Tap(drink.Panel.buttonSetting!);
        var settings = HUDSystem.Instance.panels.OfType<SettingPopup>().Single();
        Assert.True(settings.SceneObject.ActiveSelf);
        QuietFor(8f, hint);
        Play.Tap(settings.buttonClose!);
        Play.Wait(0.4f);
        Assert.False(settings.SceneObject.ActiveSelf);
        Play.Wait(6f);
        Assert.True(hint.ActiveInHierarchy);
        Assert.Contains(hint, IdleHint.Instance.Shown);

        // the count-down before a rewarded ad covers it at once
        var popup = RewardInterstitialPopup.Instance!;
        popup.OpenDialog(() => { }, "video");
        Play.Step();
        Assert.True(popup.IsOpen);
        for (int frames = 0; frames < 60 * 5 && popup.IsOpen; frames++) { Assert.False(hint.ActiveInHierarchy); Play.Step(); }
        Assert.False(popup.IsOpen);

        // a full-screen ad freezes the game; the touch that closed it counts
        TapNothing();
        Play.Wait(5f);
        Play.World.Frozen = true;
        Play.Wait(10f);
        Play.World.Frozen = false;
        QuietFor(5.5f, hint);
        Play.Wait(1f);
        Assert.True(hint.ActiveInHierarchy);
    }
}

/// <summary>The two choices the tutorial has no hand for (a tray, a cream cup) get one for a
/// quiet child, its fingertip on the thing to tap; it never shows during the tutorial's first
/// seconds and goes once the choice is made.</summary>
public sealed class ChoiceHintTests : IDisposable
{
    readonly DrinkMakeScene scene = new();
    public void Dispose() => scene.Dispose();

    /// <summary>Where the hand's fingertip (its pivot) is on the window.</summary>
    static Vector2 Tip(SceneObject hint)
    {
        var rt = (hint.Transform.FindDeep("Hand") ?? hint.Transform).SceneObject.RectTransform!;
        var r = rt.Rect;
        return UiMath.LocalToScreen(rt, new Vector2(r.X + r.Width * rt.Pivot.X, r.Y + r.Height * rt.Pivot.Y));
    }

    internal static bool Under(SceneObject? hit, SceneObject root)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent) if (t == root.Transform) return true;
        return false;
    }

    [Fact]
    public void Choosing_a_tray_shows_a_hand_on_the_middle_tray_after_six_quiet_seconds()
    {
        var s = scene.Open<Session2>(DrinkMakeTemplates.Session2Name, StateGame.MakeIce, c => c.OnActiveState(StateGame.MakeIce));
        scene.Play.Step(3);
        var hint = s.tutPickTray!;
        scene.Play.Wait(5.5f);
        Assert.False(hint.ActiveInHierarchy); // also while the drink tutorial runs: it has no hand here
        scene.Play.Wait(0.7f);
        Assert.True(hint.ActiveInHierarchy);
        var middle = s.contentTrays!.GetChild(0).SceneObject; // the first tray starts in the middle
        Assert.True(Under(scene.World.Events.Raycast(Tip(hint)), middle));
        scene.Play.Tap(middle.GetComponent<ItemIceTrayPick>()!);
        Assert.True(s.groupMakeIce!.ActiveSelf);
        scene.Play.Wait(7f);
        Assert.False(hint.ActiveInHierarchy);
    }
}

[Collection(WorkerThreads.Name)]
public sealed class CreamIdleHintTests
{
    [Fact]
    public void A_serving_after_the_tutorial_shows_the_milk_hand_after_six_quiet_seconds_and_hides_it_at_the_tap()
    {
        using var kid = new CreamChild(_ => PlayerData.IsTutCream = false);
        var hand = kid.Serving.handMilk!;
        kid.Wait(5.8f);
        Assert.False(hand.ActiveSelf);
        kid.Wait(0.4f);
        Assert.True(hand.ActiveSelf);
        kid.TapMilk();
        Assert.False(hand.ActiveSelf);
        kid.Until(CreamRollState.PourFruit, 4);
        Assert.False(kid.Serving.handPouring!.ActiveSelf);
        kid.Wait(6.2f);
        Assert.True(kid.Serving.handPouring.ActiveSelf);
        Assert.False(hand.ActiveSelf);
    }

    [Fact]
    public void Choosing_a_cup_shows_a_hand_on_the_middle_cup_after_six_quiet_seconds()
    {
        using var kid = new CreamChild();
        kid.PlayToScratch();
        kid.RubSheet();
        kid.Until(CreamRollState.PickCreamCup, 3);
        var hand = kid.Serving.handCup!;
        Assert.False(hand.ActiveSelf);
        kid.Wait(6.3f);
        Assert.True(hand.ActiveSelf);
        var rt = hand.RectTransform!;
        var tip = UiMath.LocalToScreen(rt, new Vector2(rt.Rect.X + rt.Rect.Width * rt.Pivot.X, rt.Rect.Y + rt.Rect.Height * rt.Pivot.Y));
        Assert.True(ChoiceHintTests.Under(kid.World.Events.Raycast(tip), kid.Cup(1).SceneObject));
        kid.TapCup(1);
        kid.Until(CreamRollState.IceCreamRoll, 2);
        Assert.False(hand.ActiveSelf);
    }
}
