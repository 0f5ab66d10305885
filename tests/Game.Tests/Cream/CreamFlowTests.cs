/*
 * Plays the cream mode with simulated taps and drags, from the milk to the feeding, and checks the
 * order of the steps, their delays, the hint hands and the counts of pieces and strokes. Each test
 * makes its own CreamChild, moves it on with Until and Wait, and then reads kid.State, kid.Serving
 * and the static PlayerData. A serving lasts for one round: after a feed another object takes its
 * place, so a test that plays on has to fetch kid.Serving again.
 */
using System.Numerics;
using Engine;
using Nuvo.Common;
using Nuvo.Platform;
using Xunit;

namespace Game.Tests.Cream;

[Collection(WorkerThreads.Name)]
public class CreamFlowTests
{
    /// <summary>With calm motion every step keeps its timing: the same waits reach the same steps.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_child_plays_two_servings_through_the_whole_mode(bool calmMotion)
    {
        using var kid = new CreamChild(w =>
        {
            PlayerData.IsReducedMotion = calmMotion;
            TestAnalytics.Start(w);
        });
        // Amplitude is the one value expected to differ between the two runs. The assertions below
        // are the same for both, so a step that depended on the motion setting would fail one of
        // them.
        Assert.Equal(calmMotion ? ComfortSettings.ReducedAmplitude : 1f, kid.World.Motion.Amplitude);
        using var targets = new TargetSizes(kid.World);
        Assert.True(PlayerData.IsTutCream);
        var first = kid.Serving;
        Assert.True(first.handMilk!.ActiveSelf);

        kid.PlayToFeed(flavour: 1);
        Assert.Equal(1, PlayerData.idCreamRoll);
        // The flag was true at the start and is false once the cup is ready to be fed, which is
        // why the second serving is expected to keep its hands hidden.
        Assert.False(PlayerData.IsTutCream);
        var cup = kid.Serving.cupCream!;
        Assert.Equal(6, cup.creamRolls.Count(r => r.SceneObject.ActiveSelf));
        Assert.All(cup.creamRolls, r => Assert.Same(kid.World.Resources.Load<GameDataSO>("Data/GameDataSO")!.CreamRolls[1].creamDone, r.sprite));
        Assert.True(cup.creamDecor!.SceneObject.ActiveSelf);
        Assert.Equal(3, cup.countDecor);

        kid.Feed();
        Assert.Equal(1, PlayerData.CountCreamComplete);
        // The customer eats, and a new serving is built under the white fade.
        kid.Hands.Until("the next serving", () => kid.Panel.sessionCreamGO != first, 20);
        Assert.False(first.IsAlive);
        kid.Until(CreamRollState.PouringMilk);
        var second = kid.Serving;
        Assert.False(second.handMilk!.ActiveSelf);

        kid.PlayToFeed(flavour: 2, cup: 2);
        Assert.Equal(2, PlayerData.idCreamRoll);
        foreach (var h in new[] { second.handMilk, second.handPouring, second.handDestroy, second.handScrapScream, second.handScroll, second.handFeed })
            Assert.False(h!.ActiveSelf);
        kid.Feed();
        Assert.Equal(2, PlayerData.CountCreamComplete);

        var events = kid.Events();
        var steps = events.Where(e => e.StartsWith("Play_Step", StringComparison.Ordinal)).ToList();
        var oneServing = Enum.GetNames<CreamRollState>().Select(n => "Play_Step" + n).ToList();
        // The sequences must match in length too: two rounds of ten states make 20. Events of a
        // third serving are cut off by Take, and a state added to the enum needs a larger number
        // here.
        Assert.Equal(oneServing.Concat(oneServing), steps.Take(20));
        Assert.Contains("Cream_Complete1", events);
        Assert.Contains("Cream_Complete2", events);
        // every control the child met on the way takes a finger over 64x64 px at 1280x720
        Assert.True(targets.Checks > 100);
        Assert.True(targets.Undersized.Count == 0, "too small for a small hand:\n" + targets.Describe());
    }

    [Fact]
    public void Hints_follow_the_cream_flag_and_the_scraper_follows_the_drink_flag()
    {
        // Only IsTut is cleared. The milk, pouring and chopping hands still show while the
        // scraper's own hints stay off, so the two groups depend on different flags.
        using var kid = new CreamChild(w => { PlayerData.IsTut = false; });
        var s = kid.Serving;
        Assert.True(s.handMilk!.ActiveSelf);
        kid.TapMilk();
        kid.Until(CreamRollState.PourFruit, 4);
        Assert.True(s.handPouring!.ActiveSelf);
        Assert.False(s.handMilk.ActiveSelf);
        kid.DragTo(kid.Bowl(0), kid.PanCenter);
        kid.Until(CreamRollState.DestroyFruit, 4);
        Assert.True(s.handDestroy!.ActiveSelf);
        kid.ChopAll();
        kid.Until(CreamRollState.Scraper, 2);
        kid.Play.Step(2);
        Assert.All(s.scraperTool!.handTut, h => Assert.False(h.ActiveSelf));
    }

    [Fact]
    public void Milk_pours_once_and_the_step_ends_two_and_a_half_seconds_after_the_tap()
    {
        using var kid = new CreamChild();
        var milk = kid.Serving.cream!.milkPour!;
        kid.TapMilk();
        kid.Wait(2.3f);
        Assert.Equal(CreamRollState.PouringMilk, kid.State);
        Assert.Equal(Vector3.One, milk.Transform.LocalScale);
        // If this tap restarted the pour, the change of step would move to about 4.8 s after the
        // first tap and the 0.5 s limit below would run out.
        kid.TapMilk();
        kid.Until(CreamRollState.PourFruit, 0.5f);
        kid.Wait(3f);
        Assert.Equal(CreamRollState.PourFruit, kid.State);
    }

    [Fact]
    public void Only_the_first_bowl_pours_and_every_piece_counts_once()
    {
        using var kid = new CreamChild();
        kid.TapMilk();
        kid.Until(CreamRollState.PourFruit, 4);
        // A bowl dropped beside the pan (over 5 units) goes back silently.
        var far = kid.ScreenOfWorld(kid.Serving.cream!.Transform.Position + new Vector3(5.2f, 0, 0));
        var bowl0 = kid.Bowl(0);
        var start = bowl0.Transform.Position;
        kid.DragTo(bowl0, far);
        kid.Wait(0.6f);
        Assert.True(Vector3.Distance(start, bowl0.Transform.Position) < 1e-3f);
        Assert.True(bowl0.canDrag);

        kid.DragTo(kid.Bowl(2), kid.PanCenter, 0.1f);
        // Long enough for the five pieces to lie in the pan, short enough that the state is still
        // PourFruit, which the early chop below depends on.
        kid.Wait(0.62f);
        var pan = kid.Serving.cream!;
        Assert.Equal(5, pan.transFruit!.ChildCount);
        // Chopping counts from the pour on, before the chopping step has begun.
        Assert.Equal(CreamRollState.PourFruit, kid.State);
        var first = Play.Center(pan.transFruit.GetChild(0).SceneObject);
        kid.Play.Drag(first + new Vector2(-40, 0), first + new Vector2(40, 0), 0.1f);
        Assert.Equal(CreamRollState.PourFruit, kid.State);
        // The 80 pixel swipe goes through the centre of one piece but may cross its neighbours,
        // hence a range instead of exactly 1.
        Assert.InRange(pan.cDestroy, 1, 5);
        // A second bowl tips over the pan but pours nothing.
        var late = kid.Bowl(0);
        kid.DragTo(late, kid.PanCenter, 0.1f);
        kid.Wait(0.8f);
        Assert.False(late.canDrag);
        // Still 2, the index of the bowl that poured: the late bowl 0 neither replaced the flavour
        // nor raised the five pieces to ten.
        Assert.Equal(2, PlayerData.idCreamRoll);
        Assert.Equal(5, pan.conditionDestroy);
        Assert.Equal(5, pan.transFruit.ChildCount);
        kid.Until(CreamRollState.DestroyFruit, 2);
        kid.Wait(0.5f);
        // The early swipe may have cut more than one piece, so the loop tops the count up to 4.
        // The guard turns a count that is stuck into a failed assertion instead of an endless
        // loop.
        int guard = 0;
        while (pan.cDestroy < 4 && guard++ < 10) kid.ChopPieces(max: 1);
        Assert.Equal(4, pan.cDestroy);
        kid.Wait(0.5f);
        Assert.Equal(CreamRollState.DestroyFruit, kid.State);
        kid.ChopPieces();
        Assert.Equal(5, pan.cDestroy);
        // The last piece does not end the step at once: the state holds for 0.2 s and has to
        // change within the next 0.2 s.
        kid.Wait(0.2f);
        Assert.Equal(CreamRollState.DestroyFruit, kid.State);
        kid.Until(CreamRollState.Scraper, 0.2f);
    }

    [Fact]
    public void The_scraper_strokes_right_left_down_up_and_ignores_taps_while_moving()
    {
        using var kid = new CreamChild();
        kid.TapMilk();
        kid.Until(CreamRollState.PourFruit, 4);
        kid.DragTo(kid.Bowl(0), kid.PanCenter);
        kid.Until(CreamRollState.DestroyFruit, 4);
        kid.ChopAll();
        kid.Until(CreamRollState.Scraper, 2);
        kid.Play.Step(2);
        var sc = kid.Serving.scraperTool!;
        var expected = new[] { new Vector3(1, 0, 0), new Vector3(-1, 0, 0), new Vector3(0, -1, 0), new Vector3(0, 1, 0) };
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(sc.posStart[i], sc.Transform.LocalPosition);
            kid.TapScraper();
            kid.Wait(0.2f);
            var moved = sc.Transform.LocalPosition - sc.posStart[i];
            // The dot product of two unit vectors is the cosine of their angle, so 0.999 allows a
            // deviation of about 2.6 degrees.
            Assert.True(Vector3.Dot(Vector3.Normalize(moved), expected[i]) > 0.999f, $"stroke {i}: {moved}");
            kid.TapScraper(); // still moving: ignored
            kid.Wait(0.1f);
            Assert.Equal(i, sc.curStep);
            kid.Wait(0.3f);
            Assert.Equal(i + 1, sc.curStep);
        }
        kid.TapScraper();
        Assert.Equal(4, sc.curStep);
        kid.Until(CreamRollState.ScratchCream, 1);
    }
}
