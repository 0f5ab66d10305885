using Engine;
using Game.Tests.Chaos;
using Nuvo;
using Xunit;

namespace Game.Tests.Drink;

/// <summary>Drink after drink, as a child keeps playing: each serving leaves nothing behind for
/// the next one (objects, tweens, routines, hub listeners), and the heaps settle once per
/// serving, at the cups, not in the busy frame that brings them.</summary>
public sealed class ServingsInARowTests : IDisposable
{
    readonly GamePlay game = new();
    readonly DrinkSolver solver;
    int collects;

    public ServingsInARowTests()
    {
        TestHouseAds.Install();
        solver = new DrinkSolver(new Child(game.Play));
        game.World.Heaps.Collect = () => collects++;
    }

    public void Dispose() => game.Dispose();

    static int Objects(SceneObject o)
    {
        int n = 1;
        foreach (var c in o.Transform.Children) n += Objects(c.SceneObject);
        return n;
    }

    static int Listeners() => EventDispatcher.Instance.ParamsEventObserver.observerDictionary.Values.Sum(m => m.Count);

    (int objects, int tweens, int routines, int listeners) Held()
    {
        var w = game.World;
        return (w.Scenes.AllRoots().Sum(Objects), w.Tweens.Count, w.Routines.Count, Listeners());
    }

    /// <summary>Plays one whole drink (the juice made first when the dispenser is empty) and waits
    /// at the cups; true when the juice was made.</summary>
    bool Serve()
    {
        int cups = PlayerData.CountCupComplete;
        bool juice = false;
        for (int moves = 0; PlayerData.CountCupComplete == cups; moves++)
        {
            Assert.True(moves < 2000, "the drink never ended");
            juice |= solver.State == StateGame.MakeIce;
            solver.Move();
        }
        game.Play.Until(() => solver.State == StateGame.PickCup, 5);
        game.Play.Wait(1.5f);
        return juice;
    }

    [Fact]
    public void Seven_drinks_in_a_row_hold_what_the_second_held_and_settle_the_heaps_once_each()
    {
        game.Show<IngamePanel>();
        game.Play.Step(3);
        var held = new List<(bool juice, (int, int, int, int) held)>();
        for (int serving = 1; serving <= 7; serving++)
        {
            int before = game.World.Heaps.Settles;
            bool juice = Serve();
            held.Add((juice, Held()));
            Assert.Equal(before + 1, game.World.Heaps.Settles);
        }
        Assert.Equal(7, collects);
        // The juice was made again once the first five portions were gone: both kinds were played.
        Assert.Contains(held.Skip(1), h => h.juice);
        Assert.Contains(held.Skip(1), h => !h.juice);
        var second = held[1].held;
        for (int i = 2; i < held.Count; i++)
        {
            var (objects, tweens, routines, listeners) = held[i].held;
            Assert.True(objects == second.Item1 && tweens <= second.Item2 && routines <= second.Item3 && listeners == second.Item4,
                $"after serving {i + 1}: {held[i].held} (objects, tweens, routines, listeners), after the second {second}");
        }
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void The_settle_waits_for_the_cups_and_not_for_the_busy_frame_that_brings_them()
    {
        game.Show<IngamePanel>();
        game.Play.Step(3);
        int cups = PlayerData.CountCupComplete;
        while (PlayerData.CountCupComplete == cups) solver.Move();
        game.Play.Until(() => solver.State == StateGame.PickCup, 5);
        Assert.True(game.World.Heaps.Pending);
        Assert.Equal(0, collects);
        game.Play.Step(HeapSettle.DelayFrames + 1);
        Assert.Equal(1, collects);
        Assert.False(game.World.Heaps.Pending);
    }
}

/// <summary>The rolled ice cream's next serving, built under the white cover, settles the heaps
/// once the cover has gone.</summary>
public sealed class CreamServingSettleTests
{
    [Fact]
    public void A_new_cream_serving_settles_the_heaps_once_after_the_white_cover()
    {
        using var kid = new CreamChild();
        int collects = 0;
        kid.World.Heaps.Collect = () => collects++;
        kid.Wait(0.5f);
        var first = kid.Serving;
        EventDispatcher.Dispatch(new EventKey.ReplayCream());
        kid.Wait(0.35f); // the cover is in: the serving has been replaced
        Assert.NotSame(first, kid.Panel.sessionCreamGO);
        Assert.Equal(0, collects);
        kid.Wait(1f);
        Assert.Equal(1, collects);
    }
}
