/*
 * Checks how juice gets from the dispensers into the cup and what of it survives a restart.
 * Holding a dispenser that has portions sends PourWater ticks, each of which raises the cup by
 * 0.04; StopPourWater ends the band, the release spends one portion, and the 25th tick sends
 * FullCup, which leads to the topping scene. A tap on an empty dispenser starts the making of its
 * juice instead. SaveTests runs two worlds one after the other on the same folder, so that the
 * second shows what the first had saved.
 */
using Engine;
using Nuvo;
using Xunit;

namespace Game.Tests.Drink;

/// <summary>Pick a cup, pour juice from the dispensers, choose an empty one for making.</summary>
public sealed class PouringTests : IDisposable
{
    readonly DrinkPlay d = new();
    public void Dispose() => d.Dispose();

    /// <summary>
    /// Logs the pour events in the order in which these listeners hear them; the number after
    /// "full" is the count of layers sent with FullCup. Call it once the cup exists, so that the
    /// cup's own listener comes first: the count of 24 ticks before "full1" relies on that order.
    /// </summary>
    List<string> Record()
    {
        var events = new List<string>();
        EventDispatcher.RegisterListener<EventKey.PourWater>(e => events.Add("pour" + e.id));
        EventDispatcher.RegisterListener<EventKey.FullCup>(e => events.Add("full" + e.listFroster!.Count));
        EventDispatcher.RegisterListener<EventKey.StopPourWater>(e => events.Add("stop" + e.id));
        return events;
    }

    /// <summary>
    /// Searches below Session1 at each use, so it works only while that scene is alive; in the
    /// topping scene the cup is S4.cupObj.
    /// </summary>
    CupObject PourCup => d.S1.GetComponentInChildren<CupObject>(includeInactive: true)!;

    [Fact]
    public void One_long_hold_fills_the_cup_in_25_ticks_and_the_25th_sends_FullCup_with_one_layer()
    {
        PlayerData.SetCountDispenser(0, 5);
        d.Show();
        d.TapCup(0);
        Assert.Equal(StateGame.PouringJuice, d.Panel.stateGame);
        var events = Record();
        var cup = PourCup;
        d.Press(d.HoldArea(0));
        d.Play.Until(() => events.Contains("full1"), 7);
        // The cup sends FullCup from within the 25th tick, before this test's own listener hears the tick.
        Assert.Equal(24, events.TakeWhile(e => e != "full1").Count(e => e == "pour0"));
        Assert.Equal(25, events.Count(e => e == "pour0"));
        Assert.True(cup.percentageFull >= 1f);
        d.Play.Wait(0.3f); // the 26th tick of the hold comes after the cup is full
        Assert.Equal(25, events.Count(e => e == "pour0"));
        Assert.Equal(0f, d.Dispenser(0).waterPourCup!.Transform.LocalScale.Y, 3);
        d.Release(); // before the mode moves on: the hold is counted
        Assert.Equal(4, PlayerData.GetCountDispenser(0));
        d.Play.Wait(0.6f);
        Assert.Equal(StateGame.ToppingAndDrink, d.Panel.stateGame);
        var layer = d.S4.cupObj!.juices[0];
        Assert.True(layer.SceneObject.ActiveSelf);
        Assert.Equal(1f, layer.Transform.LocalScale.Y, 3);
    }

    /// <summary>
    /// currentIndexJuice is -1 before the first pour, and each finished pour moves it on to the
    /// next band, so it reads 1 after one pour and 3 after three. Returning to an earlier juice
    /// does not reopen its band.
    /// </summary>
    [Fact]
    public void Each_pour_is_a_new_band_starting_at_the_level_reached_and_a_stop_without_pour_changes_nothing()
    {
        PlayerData.SetCountDispenser(0, 5);
        PlayerData.SetCountDispenser(1, 5);
        d.Show();
        d.TapCup(0);
        var cup = PourCup;
        EventDispatcher.Dispatch(new EventKey.StopPourWater(3)); // nothing was poured
        Assert.Equal(-1, cup.currentIndexJuice);

        d.Play.Hold(d.HoldArea(0), 1.0f); // 4 ticks
        float afterA = cup.percentageFull;
        Assert.Equal(0.16f, afterA, 4);
        Assert.Equal(1, cup.currentIndexJuice);
        d.Centre(1);
        float? startOfOrange = null;
        // Keeps the first orange reading only: ticks of another juice yield null, and later orange
        // ticks no longer overwrite the value. The reading has to equal afterA, which is 0.16 from
        // four ticks of 0.04.
        EventDispatcher.RegisterListener<EventKey.PourWater>(e => startOfOrange ??= e.id == 1 ? cup.juices[1].Transform.LocalScale.Y : null);
        d.Press(d.HoldArea(1));
        d.Play.Wait(1f);
        d.Release();
        d.Play.Wait(0.2f);
        d.Centre(0);
        d.Play.Hold(d.HoldArea(0), 0.5f); // the same juice again: a third band
        d.Play.Wait(0.2f);

        var froster = ResourcesData.Instance.GameDataSO.Frosters;
        Assert.Equal(3, cup.currentIndexJuice);
        Assert.Same(froster[0].frosterSpr, cup.juices[0].sprite);
        Assert.Same(froster[1].frosterSpr, cup.juices[1].sprite);
        Assert.Same(froster[0].frosterSpr, cup.juices[2].sprite);
        Assert.Equal(afterA, startOfOrange); // orange starts at strawberry's level
        float a = cup.juices[0].Transform.LocalScale.Y, b = cup.juices[1].Transform.LocalScale.Y, c = cup.juices[2].Transform.LocalScale.Y;
        Assert.True(a < b && b < c, $"bands {a} {b} {c}");
        Assert.Equal(cup.percentageFull, c, 4);
        // The newest band is drawn first, behind the shorter older ones.
        var mask = cup.juices[0].Transform.Parent!;
        Assert.Equal(0, cup.juices[2].Transform.GetSiblingIndex());
        Assert.True(cup.juices[1].Transform.GetSiblingIndex() < cup.juices[0].Transform.GetSiblingIndex());
        Assert.NotNull(mask.SceneObject.GetComponent<Mask>());
        Assert.Equal(4, PlayerData.GetCountDispenser(1));
        Assert.Equal(3, PlayerData.GetCountDispenser(0));
    }

    /// <summary>
    /// The pours are sent as events, so no portions are spent. There is one pour more than there
    /// are layers: with four layers, say, i runs from 0 to 4, the index stops at 3, and the last
    /// pour is juice 4 % 2 = 0, hence Frosters[layers % 2].
    /// </summary>
    [Fact]
    public void More_pours_than_layers_keep_filling_the_last_layer_with_the_last_juice()
    {
        PlayerData.SetCountDispenser(0, 5);
        PlayerData.SetCountDispenser(1, 5);
        d.Show();
        d.TapCup(0);
        var cup = PourCup;
        int layers = cup.juices.Count;
        for (int i = 0; i < layers + 1; i++)
        {
            EventDispatcher.Dispatch(new EventKey.PourWater(i % 2));
            EventDispatcher.Dispatch(new EventKey.StopPourWater(i % 2));
        }
        Assert.Equal(layers - 1, cup.currentIndexJuice);
        Assert.Same(ResourcesData.Instance.GameDataSO.Frosters[layers % 2].frosterSpr, cup.juices[^1].sprite);
    }

    [Fact]
    public void A_new_game_has_every_dispenser_empty_and_a_tap_on_the_centred_one_makes_its_juice()
    {
        d.Show();
        d.TapCup(0);
        int n = ResourcesData.Instance.GameDataSO.JuiceDispensers.Count;
        Assert.All(Enumerable.Range(0, n), i => Assert.Equal(0, d.Dispenser(i).canBePour));
        d.Centre(7); // bubblegum, a special juice
        d.Play.Tap(d.HoldArea(7));
        Assert.Equal(StateGame.MakeIce, d.Panel.stateGame);
        Assert.Equal(7, PlayerData.idJuiceMaker);
        Assert.True(PlayerData.isSpecial);
        // Hidden, not destroyed: the same scene comes back when the dispenser is filled.
        Assert.False(d.S1.SceneObject.ActiveSelf);
        Assert.NotNull(d.Panel.session2);
    }

    /// <summary>
    /// Dispenser 1 is not centred first, so the tap only starts the scroll. After 0.4 s it is
    /// highlighted but not yet chosen, and after 0.55 s the choice has been made, which checks both
    /// sides of the half second.
    /// </summary>
    [Fact]
    public void An_empty_dispenser_away_from_the_centre_is_chosen_half_a_second_after_the_scroll()
    {
        d.Show();
        d.TapCup(0);
        d.Play.Tap(d.HoldArea(1));
        Assert.Equal(StateGame.PouringJuice, d.Panel.stateGame);
        d.Play.Wait(0.4f);
        Assert.True(d.Dispenser(1).isHighLight);
        Assert.Equal(StateGame.PouringJuice, d.Panel.stateGame);
        d.Play.Wait(0.15f);
        Assert.Equal(StateGame.MakeIce, d.Panel.stateGame);
        Assert.Equal(1, PlayerData.idJuiceMaker);
        Assert.False(PlayerData.isSpecial);
    }

    /// <summary>
    /// The click that ends the emptying hold finds the count at 0, the same condition that makes a
    /// tap start the making, yet it must not count as a choice. Only the next click, on a dispenser
    /// that was already empty when pressed, leads to MakeIce. The short tap at the start spends
    /// nothing either.
    /// </summary>
    [Fact]
    public void A_dispenser_with_juice_only_pours_and_the_hold_that_empties_it_does_not_start_making()
    {
        PlayerData.SetCountDispenser(0, 1);
        d.Show();
        d.TapCup(0);
        d.Play.Tap(d.HoldArea(0));
        d.Play.Wait(0.6f);
        Assert.Equal(StateGame.PouringJuice, d.Panel.stateGame);
        Assert.Equal(1, d.Dispenser(0).canBePour);
        d.Play.Hold(d.HoldArea(0), 0.5f); // lifted over the dispenser: a release and a click
        d.Play.Wait(0.6f);
        Assert.Equal(0, PlayerData.GetCountDispenser(0));
        Assert.Equal(StateGame.PouringJuice, d.Panel.stateGame);
        d.Play.Hold(d.HoldArea(0), 0.5f); // empty now: no pour, and the click makes the juice
        Assert.Equal(StateGame.MakeIce, d.Panel.stateGame);
    }

    [Fact]
    public void A_press_right_after_a_pour_spends_no_second_portion()
    {
        // The stream takes 0.1 s to stop after a release; a finger back on the dispenser in that
        // time (found by the chaos child) spent a portion it never poured, down to -1.
        PlayerData.SetCountDispenser(0, 1);
        d.Show();
        d.TapCup(0);
        d.Play.Wait(0.6f);
        // No wait may stand between the hold and the tap: a pause of 0.1 s or more would let the
        // stream stop and miss the case.
        d.Play.Hold(d.HoldArea(0), 0.5f);
        d.Play.Tap(d.HoldArea(0));
        d.Play.Wait(0.6f);
        Assert.Equal(0, d.Dispenser(0).canBePour);
        Assert.Equal(0, PlayerData.GetCountDispenser(0));
    }
}

/// <summary>Portions and unlocked cups are saved and survive a restart of the game.</summary>
public sealed class SaveTests
{
    /// <summary>
    /// The count drops at the release, not at the press or during the ticks. From 5, the first hold
    /// leaves 4; the second is still pouring when its world is disposed, so the next world reads 4.
    /// </summary>
    [Fact]
    public void A_hold_spends_one_portion_on_release_and_a_quit_in_the_middle_of_a_hold_spends_nothing()
    {
        var folder = DrinkPlay.SaveFolder();
        try
        {
            // The first world has to end before the second opens the same folder, and the finally
            // block deletes the folder even when an assertion fails.
            using (var d = new DrinkPlay(folder))
            {
                PlayerData.SetCountDispenser(2, 5);
                d.Show();
                d.TapCup(0);
                d.Centre(2);
                d.Press(d.HoldArea(2));
                d.Play.Wait(1.5f);
                Assert.Equal(5, PlayerData.GetCountDispenser(2));
                d.Release();
                Assert.Equal(4, PlayerData.GetCountDispenser(2));
                d.Press(d.HoldArea(2));
                d.Play.Wait(1f);
                Assert.True(d.Dispenser(2).hasPour);
            } // the game ends with the finger down
            using (var again = new DrinkPlay(folder))
            {
                again.Show();
                again.TapCup(0);
                Assert.Equal(4, again.Dispenser(2).canBePour);
                Assert.Equal(0, again.Dispenser(3).canBePour);
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// Cups with an id of 10 or more start locked. A tap on a locked cup can only bring up a video;
    /// the lock opens when FinishReward reports success, and it takes one more tap to choose the
    /// cup.
    /// </summary>
    [Fact]
    public void A_premium_cup_shows_its_lock_until_a_rewarded_video_succeeds_and_never_again()
    {
        var folder = DrinkPlay.SaveFolder();
        try
        {
            using (var d = new DrinkPlay(folder))
            {
                d.Show();
                d.Play.Wait(0.2f);
                Assert.All(d.S1.cupItemS1s, c => Assert.Equal(c.id >= 10, c.lockGr!.ActiveSelf));
                d.TapCup(12); // no video available: nothing happens
                Assert.Equal(0, d.Ads.rewardShown);
                Assert.Equal(StateGame.PickCup, d.Panel.stateGame);
                Assert.True(d.CupItem(12).lockGr!.ActiveSelf);

                d.Ads.hasAds = true;
                d.Play.Tap(d.CupItem(12).frontCup!);
                Assert.Equal(1, d.Ads.rewardShown);
                Assert.True(d.CupItem(12).lockGr!.ActiveSelf);
                d.Ads.FinishReward();
                Assert.False(d.CupItem(12).lockGr!.ActiveSelf);
                Assert.Equal(StateGame.PickCup, d.Panel.stateGame); // unlocking does not choose it
                d.Play.Tap(d.CupItem(12).frontCup!);
                Assert.Equal(StateGame.PouringJuice, d.Panel.stateGame);
                Assert.Equal(12, PlayerData.idCup);
            }
            using (var again = new DrinkPlay(folder))
            {
                again.Show();
                Assert.False(again.CupItem(12).lockGr!.ActiveSelf);
                // The unlock is saved per cup, so 13 is still locked after the restart.
                Assert.True(again.CupItem(13).lockGr!.ActiveSelf);
            }
        }
        finally { Directory.Delete(folder, true); }
    }
}
