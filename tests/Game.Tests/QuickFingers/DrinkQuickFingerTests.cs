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
