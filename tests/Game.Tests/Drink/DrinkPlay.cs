using System.Numerics;
using Engine;
using Nuvo;
using Nuvo.Ads;

namespace Game.Tests.Drink;

/// <summary>The drink mode in a headless world: the panel, its scenes, and the gestures a
/// child makes on them, with the one <see cref="Child"/>'s hands where a thing has a name of its
/// own on the screen.</summary>
public sealed class DrinkPlay : IDisposable
{
    public readonly GamePlay Game;
    public readonly Child Hands;
    public readonly TestHouseAds Ads;
    IngamePanel? panel;

    public DrinkPlay(string? dataFolder = null)
    {
        Game = new GamePlay(dataFolder);
        Hands = new Child(Game.Play);
        Ads = TestHouseAds.Install();
    }

    public Play Play => Game.Play;
    public World World => Game.World;
    public IngamePanel Panel => panel ?? throw new InvalidOperationException("The panel is not shown");
    public Session1 S1 => Panel.session1 ?? throw new InvalidOperationException("No Session1");
    public Session4 S4 => Panel.session4 ?? throw new InvalidOperationException("No Session4");

    public IngamePanel Show()
    {
        panel = Game.Show<IngamePanel>();
        Play.Step(3);
        return panel;
    }

    public void Dispose() => Game.Dispose();

    /// <summary>Back in the mode from the mode selection, as the player comes (its slushy card, the white fade).</summary>
    public void EnterFromModeSelection()
    {
        Hands.Tap("SelectModePanel/ButtonSlushy");
        Play.Wait(0.8f);
        panel = HUDSystem.Instance.panels.OfType<IngamePanel>().Single();
    }

    /// <summary>A save folder that outlives one world (a restart of the game); the caller deletes it.</summary>
    public static string SaveFolder() => Path.Combine(Path.GetTempPath(), "drink-save-" + Guid.NewGuid().ToString("N"));

    public CupItemS1 CupItem(int id) => S1.cupItemS1s.Single(c => c.id == id);

    /// <summary>Scrolls the cup carousel to the cup and taps it.</summary>
    public void TapCup(int id)
    {
        Play.Wait(0.2f); // the items are numbered 0.1 s after they are made
        var item = CupItem(id);
        if (!item.isHighLight)
        {
            Play.Tap(item.frontCup!);
            Play.Wait(0.5f);
        }
        Play.Tap(item.frontCup!);
        Play.Step();
    }

    public JuiceDispenserS1 Dispenser(int id) =>
        S1.contentJuiceDispensers!.GetChild(id).SceneObject.GetComponent<JuiceDispenserS1>()!;

    public void Centre(int id)
    {
        EventDispatcher.Dispatch(new EventKey.MoveScrollPos(id));
        Play.Wait(0.6f);
    }

    public SceneObject HoldArea(int id) => Dispenser(id).buttonHold!.SceneObject;

    public void Press(SceneObject o) { Play.Host.PressPointer(Play.Center(o)); Play.Step(); }
    public void Release() { Play.Host.ReleasePointer(); Play.Step(); }

    /// <summary>From a new panel: choose cup 0, fill the cup from dispenser <paramref name="juice"/>
    /// (given its portions first) and wait for the topping scene.</summary>
    public void ReachToppings(int juice = 0)
    {
        PlayerData.SetCountDispenser(juice, 5);
        if (panel == null) Show();
        TapCup(0);
        Centre(juice);
        Press(HoldArea(juice));
        Play.Until(() => Panel.stateGame == StateGame.ToppingAndDrink, 8);
        Release();
        Play.Step(3);
    }

    public Vector2 CupCentre => Play.Center(S4.cupObj!.frontCup!);

    /// <summary>Drags the first item of the topping list (or straw <paramref name="index"/>) to a window point.</summary>
    public void DropTopping(int index, Vector2 to)
    {
        var s4 = S4;
        var item = s4.toppingType == ToppingType.Straws ? s4.itemStraws[index] : s4.itemToppingS4s[index];
        Play.Drag(Play.Center(item), to, 0.4f);
        Play.Step(2);
    }

    public void NextPage()
    {
        Hands.Tap("ButtonNextS4");
        Play.Wait(0.5f);
    }

    /// <summary>Turns <paramref name="pages"/> pages without decorating (the button's own handler).</summary>
    public void SkipPages(int pages)
    {
        for (int i = 0; i < pages; i++)
        {
            S4.OnNextStepS4();
            Play.Wait(0.5f);
        }
    }

    /// <summary>One drop on the cup per page, then on to the drinking.</summary>
    public void DecorateAndDrink()
    {
        for (int page = 0; page < 4; page++)
        {
            DropTopping(0, CupCentre);
            NextPage();
        }
    }

    public int Count<T>() where T : Component =>
        World.Scenes.AllRoots().Sum(r => r.GetComponentsInChildren<T>(includeInactive: true).Count(c => c.IsAlive));
}
