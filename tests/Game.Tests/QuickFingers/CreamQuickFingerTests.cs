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

    [Fact]
    public void Chopping_every_piece_before_the_chopping_step_is_announced_leads_on_to_the_scraper_for_good()
    {
        c.Until(CreamRollState.PouringMilk);
        c.Play.Until(() => !c.Game.Resources.whiteFade!.SceneObject.ActiveSelf, 2);
        c.TapMilk();
        c.Until(CreamRollState.PourFruit, 4);
        var pan = c.Serving.cream!;
        c.DragTo(c.Bowl(0), c.PanCenter);
        Assert.True(c.Play.Until(() => pan.transFruit!.ChildCount > 0, 2));
        c.Wait(0.25f);
        for (int i = 0; i < 10 && pan.cDestroy < pan.conditionDestroy; i++) c.ChopPieces();
        Assert.Equal(pan.conditionDestroy, pan.cDestroy);
        Assert.Equal(CreamRollState.PourFruit, c.State); // all chopped before the pour's 1 s announcement
        c.Wait(1.5f);
        Assert.Equal(CreamRollState.Scraper, c.State);
        Assert.True(c.Serving.scraperTool!.SceneObject.ActiveSelf);
        for (int i = 0; i < 4; i++) { c.TapScraper(); c.Wait(0.6f); }
        c.Until(CreamRollState.ScratchCream, 2);
    }
}
