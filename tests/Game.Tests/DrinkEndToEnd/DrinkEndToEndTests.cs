using Engine;
using Nuvo.Common;
using Nuvo.Platform;
using Xunit;

namespace Game.Tests.DrinkEndToEnd;

/// <summary>A child plays whole drinks, from the mode selection to the empty cup, touching only
/// what is on the screen. The analytics manager answers its dependency check on a worker thread.</summary>
[Collection(WorkerThreads.Name)]
public sealed class DrinkEndToEndTests : IDisposable
{
    readonly GamePlay game = new();
    readonly Child kid;

    public DrinkEndToEndTests()
    {
        kid = new Child(game.Play);
        TestHouseAds.Install(); // no ad is ever ready: the game goes on from each request at once
        TestAnalytics.Start(game.World);
    }

    public void Dispose() => game.Dispose();

    IngamePanel Panel => HUDSystem.Instance.panels.OfType<IngamePanel>().Single();
    StateGame State => Panel.stateGame;

    static List<string> Events() => TestAnalytics.EventNames();

    /// <summary>With calm motion every step keeps its timing: the same waits reach the same steps.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_child_plays_a_fruit_drink_and_then_a_special_one_from_the_mode_selection(bool calmMotion)
    {
        using var targets = new TargetSizes(game.World);
        Assert.True(PlayerData.IsTut);
        PlayerData.IsReducedMotion = calmMotion;
        game.Show<SelectModePanel>();
        game.Play.Step(2);

        // The slushy card: the selection hides, the screen goes white (or, calmer, the selection's
        // last picture stays), and the drink mode is there when it clears.
        kid.Tap("SelectModePanel/ButtonSlushy");
        var fade = game.Resources.whiteFade!;
        var cross = game.Resources.crossFade!;
        kid.Wait(0.15f);
        if (calmMotion)
        {
            Assert.True(fade.SceneObject.ActiveSelf && fade.Alpha == 0); // takes taps, shows no white
            Assert.True(cross.SceneObject.ActiveSelf && cross.Alpha == 1f && cross.texture != null);
        }
        else Assert.True(fade.SceneObject.ActiveSelf && fade.Alpha is > 0.2f and < 1f);
        Assert.False(kid.Sees("IngamePanel"));
        kid.Wait(0.3f);
        if (calmMotion) Assert.True(cross.Alpha is > 0f and < 1f); // melting into the drink mode
        Assert.True(kid.Sees("IngamePanel/Session1/StepPickCup"));
        Assert.False(kid.Sees("SelectModePanel"));
        kid.Wait(0.4f);
        Assert.False(fade.SceneObject.ActiveSelf);
        Assert.False(cross.SceneObject.ActiveSelf);
        Assert.Equal(StateGame.PickCup, State);
        Assert.True(kid.Sees("Session1/StepPickCup/TutStep1"));

        // ---- the first drink: orange, three cuts
        kid.Wait(0.3f);
        kid.Tap("CupItemS1_00/Front"); // the first cup, in the middle
        Assert.Equal((StateGame.PouringJuice, 0), (State, PlayerData.idCup));
        var s1 = Panel.session1!;
        var dispensers = Enumerable.Range(0, 14).Select(i => kid.Find("JuiceDispenserS1_" + i.ToString("D2")).GetComponent<JuiceDispenserS1>()!).ToList();
        Assert.All(dispensers, d => Assert.Equal(0, d.canBePour));
        kid.Tap("JuiceDispenserS1_01/Hold"); // the next one: it comes to the middle, then its juice is made
        Assert.Equal(StateGame.PouringJuice, State);
        kid.Wait(0.6f);
        Assert.Equal(StateGame.MakeIce, State);
        Assert.False(s1.SceneObject.ActiveSelf);

        MakeIce();
        kid.Tap("ButtonNext");
        Assert.Equal(StateGame.CutFruit, State);
        kid.Wait(0.3f);
        for (int cut = 0; cut < 3; cut++)
        {
            Assert.False(kid.Sees("IngamePanel/ButtonNext"));
            kid.SwipeAcross("FruitCut_01");
        }
        NextStep();
        Assert.Equal(StateGame.PourFruit, State);
        Blend();
        var dispenser = s1.contentJuiceDispensers!.GetChild(1).SceneObject.GetComponent<JuiceDispenserS1>()!;
        WatchTheFill(s1, dispenser);

        // two holds: two bands of orange; the second outlasts the full cup and the scene
        kid.Hold("JuiceDispenserS1_01/Hold", 2f);
        var cup = kid.Find("PourGroup/Cup").GetComponent<CupObject>()!;
        Assert.InRange(cup.percentageFull, 0.3f, 0.45f);
        Assert.Equal(4, PlayerData.GetCountDispenser(1));
        kid.Hold("JuiceDispenserS1_01/Hold", 5f);
        Assert.Equal(StateGame.ToppingAndDrink, State);
        Assert.False(s1.IsAlive);
        Assert.Equal(3, PlayerData.GetCountDispenser(1));
        var s4 = Panel.session4!;
        Assert.Equal(2, s4.cupObj!.juices.Count(j => j.SceneObject.ActiveSelf));

        DecorateAndDrink(s4, tutorial: true);
        Assert.Equal(1, PlayerData.CountCupComplete);
        Assert.False(PlayerData.IsTut);
        Assert.DoesNotContain(HUDSystem.Instance.panels.OfType<RateUsPopup>(), p => p.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "level_start", "Play_StepMakeIce", "Play_StepCutFruit_ID_1", "Watch_Reward_PourFruit",
            "Play_StepToppingAndDrink", "Complete_Tutorial", "Cup_Complete1" }, Events());
        var cupEvent = SandboxAnalytics.Current.ReadAll()[^1]["parameters"]!.AsObject();
        Assert.Equal(1, (int)cupEvent["Cup_Complete1"]!);

        // ---- the second drink: bubblegum, a special juice with nothing to cut
        Assert.False(kid.Sees("Session1/StepPickCup/TutStep1"));
        kid.FlickUntilSeen("CupCarousel", "CupItemS1_03/Front");
        kid.Tap("CupItemS1_03/Front");
        kid.Wait(0.6f);
        kid.Tap("CupItemS1_03/Front");
        Assert.Equal((StateGame.PouringJuice, 3), (State, PlayerData.idCup));
        s1 = Panel.session1!;
        Assert.Equal(3, kid.Find("JuiceDispenserS1_01").GetComponent<JuiceDispenserS1>()!.canBePour);
        kid.FlickUntilSeen("DispenserCarousel", "JuiceDispenserS1_07/Hold");
        kid.Tap("JuiceDispenserS1_07/Hold");
        kid.Until("the special juice to be made", () => State == StateGame.MakeIce, 1f);
        Assert.Equal((7, true), (PlayerData.idJuiceMaker, PlayerData.isSpecial));

        MakeIce();
        kid.Tap("ButtonNext");
        Assert.Equal(StateGame.PourFruit, State);
        Assert.False(kid.Sees("StepCutFruit"));
        Blend();
        dispenser = s1.contentJuiceDispensers!.GetChild(7).SceneObject.GetComponent<JuiceDispenserS1>()!;
        WatchTheFill(s1, dispenser);
        kid.HoldUntil("JuiceDispenserS1_07/Hold", () => State == StateGame.ToppingAndDrink, 8f);
        Assert.Equal(4, PlayerData.GetCountDispenser(7));
        Assert.Equal(3, PlayerData.GetCountDispenser(1));
        s4 = Panel.session4!;
        Assert.Equal(3, s4.cupObj!.id);
        Assert.Equal(1, s4.cupObj.juices.Count(j => j.SceneObject.ActiveSelf));

        DecorateAndDrink(s4, tutorial: false, rateUs: true);
        Assert.Equal(2, PlayerData.CountCupComplete);
        Assert.Equal(new[] { "Play_StepMakeIce", "Watch_Reward_PourFruit", "Play_StepToppingAndDrink", "Cup_Complete2" }, Events().Skip(7));
        Assert.Empty(game.Log.Errors);
        // every control the child met on the way takes a finger over 64x64 px at 1280x720
        Assert.True(targets.Checks > 100);
        Assert.True(targets.Undersized.Count == 0, "too small for a small hand:\n" + targets.Describe());
    }

    /// <summary>Chooses the middle tray, pours 2 s, puts the tray in the fridge and waits for the ice.</summary>
    void MakeIce()
    {
        kid.Wait(0.3f);
        kid.Tap("ItemTray_1");
        Assert.Equal(0, PlayerData.idTray);
        kid.UntilSees("BottleGlass");
        kid.UntilStill("BottleGlass", 1.2f); // the bottle comes in
        kid.Hold("BottleGlass", 1.5f); // 0.5 s tilting, 0.2 s, then water
        Assert.True(kid.Sees("GroupMakeIce/WaterBottle"));
        kid.Wait(0.6f);
        kid.Hold("BottleGlass", 2f); // 2 s of water in all: the bottle goes
        Assert.False(Panel.session2!.waterBottle!.canPouring);
        kid.Until("the fridge to come in and open", () => Panel.session2!.fridge!.iceTray!.canDrag, 3.3f);
        kid.DragTo("IceTray", "Fridge");
        Assert.Equal("Fridge", kid.Find("IceTray").Transform.Parent!.Name);
        Assert.False(kid.Sees("IngamePanel/ButtonNext"));
        kid.UntilSees("IngamePanel/ButtonNext", 10f); // 7 s of freezing
        kid.UntilStill("IngamePanel/ButtonNext", 1.9f); // the button drops in and bounces
    }

    void NextStep()
    {
        kid.UntilSees("IngamePanel/ButtonNext", 5f);
        kid.UntilStill("IngamePanel/ButtonNext", 1.9f);
        kid.Tap("ButtonNext");
        kid.Wait(0.3f);
    }

    /// <summary>From the pour step: both bowls into the jar, a look, and the blend button held until blended.</summary>
    void Blend()
    {
        kid.Wait(0.6f); // the lid lifts
        kid.DragTo("FruitBowl", "Session3/Blender");
        kid.Wait(1.5f);
        Assert.False(kid.Sees("IngamePanel/ButtonNext"));
        kid.DragTo("IceBowl", "Session3/Blender");
        NextStep();
        Assert.Equal(StateGame.PickBlend, State);
        Assert.True(kid.Sees("IngamePanel/ButtonNext")); // no entrance for this one
        var blender = Panel.session3!.blender!;
        kid.Wait(0.3f);
        kid.Tap("ButtonBlenderLook_1");
        Assert.Same(blender.lidSpr[1], blender.lid!.sprite);
        kid.Tap("ButtonNext");
        Assert.Equal(StateGame.BlendJuice, State);
        kid.Wait(0.7f); // onto the base
        kid.HoldUntil("ButtonBlend", () => State == StateGame.FillDispenser, 9f);
        Assert.Equal(StateGame.FillDispenser, State);
    }

    /// <summary>The jar pours into the empty dispenser until it holds five portions, and the scene zooms back.</summary>
    void WatchTheFill(Session1 s1, JuiceDispenserS1 dispenser)
    {
        Assert.True(s1.SceneObject.ActiveSelf);
        kid.Wait(1f); // the scene zooms in, the jar comes over the dispenser
        Assert.True(kid.Sees("Session1/LockAction"));
        kid.Wait(1f);
        Assert.InRange(dispenser.juice!.Transform.LocalScale.Y, 0.01f, 0.99f); // filling
        kid.Until("the dispenser to be full", () => !kid.Sees("Session1/LockAction"), 4f);
        Assert.Equal(5, PlayerData.GetCountDispenser(dispenser.id));
        kid.Wait(0.6f);
        Assert.Equal(1f, s1.Transform.LocalScale.X, 3);
        Assert.Equal(1f, dispenser.juice.Transform.LocalScale.Y, 3);
    }

    /// <summary>A topping from each list page and a straw, on to the drinking, 25 sips, back to the cups.</summary>
    void DecorateAndDrink(Session4 s4, bool tutorial, bool rateUs = false)
    {
        var cup = s4.cupObj!;
        kid.Wait(0.5f);
        Assert.Equal(tutorial, kid.Sees("Session4/TutStep1"));
        for (int page = 0; page < 3; page++)
        {
            Assert.False(kid.Sees("ButtonNextS4"));
            kid.DragTo("ItemToppingS4_" + page, "Session4/Cup");
            Assert.True(kid.Sees("ButtonNextS4"));
            kid.Tap("ButtonNextS4");
            kid.Wait(0.6f);
        }
        Assert.Equal(3, cup.maskFroster!.Children.Count(c => c.Name == "Decor" && c.SceneObject.ActiveSelf));
        Assert.True(kid.Sees("ContentStraws"));
        kid.DragTo("Straw2", "Session4/Cup");
        Assert.True(cup.straw!.SceneObject.ActiveSelf);
        kid.Tap("ButtonNextS4");
        Assert.Equal(ToppingType.Drink, s4.toppingType);
        Assert.False(kid.Sees("ContentTopping") || kid.Sees("ContentStraws"));
        kid.UntilSees("CaptureContent", 0.9f); // the photo

        kid.Hold("Session4/Cup", 6f);
        Assert.True(cup.percentageFull <= 0f);
        Assert.Equal(0f, cup.maskFroster.LocalScale.Y, 2);
        Assert.Equal(StateGame.ToppingAndDrink, State);
        Assert.Equal(rateUs, HUDSystem.Instance.panels.OfType<RateUsPopup>().Any(p => p.SceneObject.ActiveSelf));
        kid.Until("the cup choice to come back", () => State == StateGame.PickCup, 2f);
        game.Play.Step();
        Assert.False(s4.IsAlive);
        Assert.True(kid.Sees("IngamePanel/Session1/StepPickCup"));
        if (rateUs) kid.Tap("RateUsPopup/MainRate/ButtonMaybe");
    }
}
