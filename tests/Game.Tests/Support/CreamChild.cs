using System.Numerics;
using Engine;
using Gestures = Game.Tests.Play;

namespace Game.Tests;

/// <summary>The cream mode in a headless game, and a child who plays it through the simulated
/// pointer: each gesture is what a finger does on the screen. The hands are the one
/// <see cref="Child"/> of both modes: what has a name of its own on the screen is found by it,
/// and every wait for a step is a named one.</summary>
public sealed class CreamChild : IDisposable
{
    public readonly GamePlay Game;
    public readonly Child Hands;
    IngameCream? panel;

    public CreamChild(Action<World>? beforeShow = null, string? dataFolder = null)
    {
        Game = new GamePlay(dataFolder);
        Hands = new Child(Game.Play);
        // Test interstitials (they load in real time) can be closed at once.
        Game.World.Resources.Register(Nuvo.Platform.SandboxAdsSetting.AssetName, new Nuvo.Platform.SandboxAdsSetting { interCloseDelay = 0 });
        beforeShow?.Invoke(Game.World);
        panel = Game.Show<IngameCream>();
        Play.Step(2);
    }

    /// <summary>The same hands on a game that someone else set up; the mode's panel is the one
    /// the game shows when the player gets there.</summary>
    public CreamChild(GamePlay game)
    {
        Game = game;
        Hands = new Child(game.Play);
    }

    public IngameCream Panel => panel ??= HUDSystem.Instance.panels.OfType<IngameCream>().FirstOrDefault()
        ?? throw new InvalidOperationException("The cream mode was never shown");

    public Play Play => Game.Play;
    public World World => Game.World;
    public HeadlessHost Host => Play.Host;
    public SessionCream1 Serving => Panel.sessionCreamGO ?? throw new InvalidOperationException("no serving");
    public CreamRollState State => Serving.Current;
    public void Dispose() => Game.Dispose();

    public static Vector2 Screen(Transform t, Vector2 local) => UiMath.LocalToScreen(t, local);
    public Vector2 ScreenOfWorld(Vector3 world) => World.Camera.WorldToScreenPoint(world);

    public void Wait(float s) => Play.Wait(s);

    public void Until(CreamRollState s, float max = 10)
    {
        if (!Play.Until(() => Panel.sessionCreamGO != null && Panel.sessionCreamGO.IsAlive && State == s, max))
            throw new TimeoutException($"The child waited {max:0.##} s for the step {s}, in vain: still in {State}");
    }

    public void TapMilk() => Hands.Tap("MilkBottle/Bottle");

    public BowlFruitCream Bowl(int flavour) => Serving.groupBowl!.Transform.Children.Select(c => c.SceneObject.GetComponent<BowlFruitCream>()).First(b => b!.idFlavor == flavour)!;

    /// <summary>Drags an object from its centre to a screen point, in small moves.</summary>
    public void DragTo(Component what, Vector2 to, float seconds = 0.4f) => Play.Drag(Gestures.Center(what), to, seconds);

    /// <summary>Drags an object so that it lands exactly on a world point (x, y): the first
    /// move passes the drag threshold, and the object follows the pointer from there.</summary>
    public void DragObjectTo(Component obj, Vector3 world)
    {
        var from = Gestures.Center(obj);
        var delta = ScreenOfWorld(world) - ScreenOfWorld(obj.Transform.Position);
        var begin = from + new Vector2(14, 0);
        Host.PressPointer(from); Play.Step();
        Host.MovePointer(begin); Play.Step();
        for (int i = 1; i <= 10; i++) { Host.MovePointer(begin + delta * (i / 10f)); Play.Step(); }
        Host.ReleasePointer(); Play.Step();
    }

    public List<string> Events()
    {
        Thread.Sleep(20);
        return TestAnalytics.EventNames();
    }

    public int Count(string name) => Events().Count(e => e == name);

    public void TapBack() => Hands.Tap("IngameCream/ButtonBack");

    public void PlayToScratch(int flavour = 0)
    {
        Until(CreamRollState.PouringMilk);
        UntilFadeClears();
        TapMilk();
        Until(CreamRollState.PourFruit, 4);
        DragTo(Bowl(flavour), PanCenter);
        Until(CreamRollState.DestroyFruit, 4);
        ChopAll();
        Until(CreamRollState.Scraper, 2);
        for (int i = 0; i < 4; i++) { TapScraper(); Wait(0.6f); }
        Until(CreamRollState.ScratchCream, 2);
        Wait(0.2f);
    }

    public Vector2 PanCenter => Gestures.Center(Serving.cream!);

    /// <summary>Runs the finger over the pan's pieces until none is left whole (five passes at
    /// the most; the step that follows says whether they were enough).</summary>
    public void ChopAll()
    {
        Wait(0.1f);
        for (int i = 0; i < 5 && State == CreamRollState.DestroyFruit; i++) { ChopPieces(); Wait(0.3f); }
    }

    /// <summary>Presses on the pan and moves over every piece still whole, up to a count.</summary>
    public int ChopPieces(int max = 100)
    {
        var pieces = Serving.cream!.transFruit!.Children.Select(c => c.SceneObject.GetComponent<FruitOnPan>()).OfType<FruitOnPan>().ToList();
        int moves = 0;
        Host.PressPointer(PanCenter + new Vector2(0, -180)); Play.Step();
        foreach (var p in pieces)
        {
            if (moves >= max) break;
            if (p.fruit is { raycastTarget: false }) continue;
            Host.MovePointer(Gestures.Center(p)); Play.Step();
            moves++;
        }
        Host.ReleasePointer(); Play.Step();
        return moves;
    }

    public void TapScraper() => Hands.Tap("Scraper");

    /// <summary>Rubs the sheet in rows that cover the whole card.</summary>
    public void RubSheet(float rowsShare = 1f)
    {
        var card = Serving.scratchCard!;
        var r = card.Rect.Rect;
        int rows = 7;
        Host.PressPointer(Screen(card.Transform, new Vector2(r.X, r.YMax))); Play.Step();
        for (int row = 0; row < rows * rowsShare; row++)
        {
            float y = r.YMax - (row + 0.5f) * r.Height / rows;
            float x0 = row % 2 == 0 ? r.X : r.XMax, x1 = row % 2 == 0 ? r.XMax : r.X;
            for (int k = 0; k <= 8; k++)
            {
                Host.MovePointer(Screen(card.Transform, new Vector2(x0 + (x1 - x0) * k / 8f, y)));
                Play.Step();
            }
        }
        Host.ReleasePointer(); Play.Step();
    }

    public CupCream Cup(int i) => Serving.groupCups!.Transform.Children.Select(c => c.SceneObject.GetComponent<CupCream>()).First(c => c!.Name == "Cup" + i)!;
    public void TapCup(int i) => Hands.Tap($"GroupCups/Cup{i}/CupFront");

    /// <summary>Drags roll slider i from its right end past its left end.</summary>
    public void RollStrip(int i, float to = -0.05f)
    {
        var s = Serving.iceCreamRoll!.sliderRollCreams[i];
        var t = s.sliderRoll!.Transform;
        var r = ((RectTransform)t).Rect;
        Play.Drag(Screen(t, new Vector2(r.XMax - 10, r.Center.Y)), Screen(t, new Vector2(r.X + r.Width * to, r.Center.Y)), 0.3f);
    }

    public void RollAll()
    {
        for (int i = 0; i < 6; i++) { RollStrip(i); Wait(0.6f); }
    }

    public Vector2 CupScreen => ScreenOfWorld(Serving.cupCream!.Transform.Position);

    public void PourSauce(int j, Vector2? to = null)
    {
        UntilSaucesShow();
        DragTo(Serving.listCreamPour[j], to ?? CupScreen);
    }

    /// <summary>Presses decoration button d, moves the copy to a screen point and lets go.</summary>
    public void DropDecor(int d, Vector2 to)
    {
        Play.Drag(Hands.Spot($"GroupDecor/Decor{d}"), to, 0.4f);
    }

    public CharacterAnim Customer => Serving.characters.Single(c => c.SceneObject.ActiveSelf);

    public void Feed(Vector2? to = null)
    {
        DragTo(Serving.cupCream!, to ?? ScreenOfWorld(Customer.Transform.Position + new Vector3(0, 2.5f, 0)), 0.5f);
        Wait(0.2f);
    }

    /// <summary>Plays from the milk to the moment the cup stands in front of the customer.</summary>
    public void PlayToFeed(int flavour = 1, int cup = 0)
    {
        PlayToDecor(flavour, cup);
        for (int d = 0; d < 3; d++) DropDecor(d, CupScreen);
        WaitFeed();
    }

    public void PlayToDecor(int flavour = 1, int cup = 0)
    {
        PlayToPour(flavour, cup);
        PourSauce(0);
        Until(CreamRollState.DecorCream, 3);
    }

    public void PlayToPour(int flavour = 1, int cup = 0)
    {
        PlayToScratch(flavour);
        RubSheet();
        Until(CreamRollState.PickCreamCup, 3);
        TapCup(cup);
        Until(CreamRollState.IceCreamRoll, 2);
        RollAll();
        Until(CreamRollState.PourCream, 2);
        UntilSaucesShow();
    }

    void UntilSaucesShow() => Hands.Until("the sauces to show", () => Serving.groupCreamPour!.ActiveInHierarchy, 2);

    void UntilFadeClears() => Hands.Until("the white fade to clear", () => !Game.Resources.whiteFade!.SceneObject.ActiveSelf, 2);

    /// <summary>When a test interstitial covers the game, the child closes it.</summary>
    public bool CloseAdIfShown()
    {
        if (!World.Frozen) return false;
        var close = World.Scenes.AllRoots().Select(r => r.Transform.FindDeep("Close")).FirstOrDefault(t => t != null && t.SceneObject.ActiveInHierarchy);
        if (close == null) return false;
        Play.Tap(close.SceneObject);
        return true;
    }

    public void WaitFeed()
    {
        Wait(0.6f);
        CloseAdIfShown();
        Until(CreamRollState.FeedCream, 4);
        UntilFadeClears();
    }
}
