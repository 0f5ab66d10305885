using System.Numerics;
using Engine;
using Game.Tests.Cream;
using Nuvo;
using Xunit;

namespace Game.Tests.QuickFingers;

/// <summary>The cream mode played as a child plays it: quick taps, second drops, chopping fast.</summary>
public sealed class CreamQuickFingerTests : IDisposable
{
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
        for (int i = 0; i < 2; i++) c.DropDecor(0, c.CupScreen);
        Assert.Equal(2, c.Serving.cupCream!.countDecor);
    }
}
