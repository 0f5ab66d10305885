using System.Numerics;
using Engine;
using Game.Tests.Drink;
using Nuvo;
using Xunit;

namespace Game.Tests.QuickFingers;

/// <summary>The drink mode played as a child plays it: quick taps, a finger lifted early,
/// presses on things before their step.</summary>
public sealed class DrinkQuickFingerTests : IDisposable
{
    readonly DrinkPlay d = new();
    public void Dispose() => d.Dispose();

    [Fact]
    public void A_one_frame_tap_on_a_topping_leaves_no_copy_behind_and_the_list_scrolls_again()
    {
        d.ReachToppings();
        var s4 = d.S4;
        d.Play.TapAt(Play.Center(s4.itemToppingS4s[0]));
        d.Play.Step();
        Assert.False(s4.itemDrag!.SceneObject.ActiveSelf);
        Assert.True(s4.vertical!.Enabled);
        d.DropTopping(0, d.CupCentre);
        Assert.True(s4.buttonNextS4!.SceneObject.ActiveSelf); // the next drop still lands
    }
}

public sealed class DrinkComingBackTests : IDisposable
{
    readonly DrinkPlay d = new();
    public void Dispose() => d.Dispose();

    [Theory]
    [InlineData(0.3f)]  // back while the next-step button flies in
    [InlineData(2f)]    // back while it rests, waiting for the tap
    public void Back_while_the_next_step_button_shows_leaves_no_button_in_the_next_drink(float after)
    {
        var panel = d.Show();
        var next = panel.buttonNextState!;
        var rest = next.Transform.Position;
        EventDispatcher.Dispatch<EventKey.OnCompleteStep>();
        d.Play.Wait(after);
        Assert.True(next.SceneObject.ActiveSelf);
        d.Play.Tap(panel.buttonBack!);
        d.Play.Step(2);
        d.EnterFromModeSelection();
        Assert.Equal(StateGame.PickCup, d.Panel.stateGame);
        Assert.False(next.SceneObject.ActiveSelf);
        d.Play.TapAt(Play.Center(next)); // where it stood: nothing there now
        Assert.Equal(StateGame.PickCup, d.Panel.stateGame);
        Assert.Equal(rest, next.Transform.Position);
        Assert.Equal(Vector3.One, next.Transform.LocalScale);
    }
}
