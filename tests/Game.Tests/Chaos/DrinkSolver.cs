using System.Numerics;
using Engine;

namespace Game.Tests.Chaos;

/// <summary>
/// Plays the drink's current step the right way from whatever the chaos left: each move looks at
/// what is on the screen now and makes the one gesture that moves the step on (the child of the
/// end-to-end test, made patient). It touches the game only through the simulated pointer.
/// </summary>
public sealed class DrinkSolver(Child kid)
{
    Play Play => kid.Play;
    IngamePanel Panel => HUDSystem.Instance.panels.OfType<IngamePanel>().Single();
    public StateGame State => Panel.stateGame;

    static bool Shown(Component? c) => c != null && c.IsAlive && c.SceneObject.ActiveInHierarchy;
    static bool Shown(SceneObject? o) => o != null && o.IsAlive && o.ActiveInHierarchy;
    Vector2 Screen => new(Play.World.Screen.Width, Play.World.Screen.Height);
    bool OnScreen(Component c)
    {
        var p = Play.Center(c);
        return p.X > 0 && p.Y > 0 && p.X < Screen.X && p.Y < Screen.Y;
    }

    /// <summary>A press at the middle of <paramref name="c"/> reaches it (not clipped away, not covered).</summary>
    bool Hittable(Component c)
    {
        var hit = Play.World.Events.Raycast(Play.Center(c));
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.SceneObject == c.SceneObject) return true;
        return false;
    }

    /// <summary>One move of the current step; the caller repeats until the step has changed.</summary>
    public void Move()
    {
        var next = Panel.buttonNextState;
        if (Shown(next) && State != StateGame.PickBlend)
        {
            // The button drops in and bounces first.
            Play.Wait(1.6f);
            if (Shown(next)) Play.Tap(next!);
            return;
        }
        switch (State)
        {
            case StateGame.PickCup: PickCup(); break;
            case StateGame.PouringJuice: Pour(); break;
            case StateGame.MakeIce: MakeIce(); break;
            case StateGame.CutFruit: Cut(); break;
            case StateGame.PourFruit: PourBowls(); break;
            case StateGame.PickBlend:
                Play.Wait(0.3f);
                if (Shown(next)) Play.Tap(next!);
                break;
            case StateGame.BlendJuice: Blend(); break;
            case StateGame.FillDispenser: Pour(); break;
            case StateGame.ToppingAndDrink: Decorate(); break;
        }
    }

    void PickCup()
    {
        var s1 = Panel.session1;
        if (!Shown(s1)) { Play.Wait(0.3f); return; }
        Play.Wait(0.2f); // the items are numbered 0.1 s after they are made
        var free = s1!.cupItemS1s.Where(c => c.IsAlive && (!c.isPremiumCup || c.isOwned) && c.frontCup != null).ToList();
        var chosen = free.FirstOrDefault(c => c.isHighLight) ?? free.Where(c => OnScreen(c.frontCup!)).OrderBy(c => Math.Abs(Play.Center(c.frontCup!).X - Screen.X / 2)).FirstOrDefault();
        if (chosen == null) { Flick("CupCarousel"); return; }
        Play.Tap(chosen.frontCup!);
        Play.Wait(0.6f);
    }

    /// <summary>Pours from the centred dispenser while it has juice, brings one with juice to the
    /// middle, and only with none left anywhere chooses an empty one for making.</summary>
    void Pour()
    {
        var s1 = Panel.session1;
        if (!Shown(s1) || s1!.contentJuiceDispensers == null) { Play.Wait(0.3f); return; }
        // The fill zooms in, locks the scene, pours and zooms back out.
        if (kid.Sees("Session1/LockAction") || MathF.Abs(s1.Transform.LocalScale.X - 1f) > 0.01f) { Play.Wait(0.5f); return; }
        var all = s1.contentJuiceDispensers.Children.Select(c => c.SceneObject.GetComponent<JuiceDispenserS1>()).OfType<JuiceDispenserS1>().Where(d => d.buttonHold != null).ToList();
        var centred = all.FirstOrDefault(d => d.isHighLight);
        if (centred != null && centred.canBePour > 0)
        {
            var before = State;
            Play.Host.PressPointer(Play.Center(centred.buttonHold!)); Play.Step();
            Play.Until(() => State != before || centred.canBePour <= 0 || !centred.IsAlive || Panel.session1 != s1, 8f);
            Play.Host.ReleasePointer(); Play.Step();
            Play.Wait(0.7f);
            return;
        }
        var withJuice = all.Where(d => d != centred && d.canBePour > 0)
            .OrderBy(d => Math.Abs(Play.Center(d.buttonHold!).X - Screen.X / 2)).FirstOrDefault();
        if (withJuice != null)
        {
            // Brought to the middle by a tap, or the carousel flicked towards it.
            if (OnScreen(withJuice.buttonHold!)) { Play.Tap(withJuice.buttonHold!); Play.Wait(0.8f); }
            else if (kid.Sees("DispenserCarousel"))
                kid.Flick("DispenserCarousel", Play.Center(withJuice.buttonHold!).X > Screen.X / 2 ? -Screen.X * 0.4f : Screen.X * 0.4f);
            return;
        }
        if (centred != null && !centred.hasPour)
        {
            Play.Tap(centred.buttonHold!);
            Play.Wait(0.7f);
            return;
        }
        Flick("DispenserCarousel");
    }

    void Flick(string carousel)
    {
        if (kid.Sees(carousel)) kid.Flick(carousel, -Screen.X * 0.4f);
        else Play.Wait(0.3f);
    }

    void MakeIce()
    {
        var s2 = Panel.session2;
        if (!Shown(s2)) { Play.Wait(0.3f); return; }
        var trays = s2!.contentTrays;
        if (trays != null && Shown(trays.SceneObject))
        {
            var items = trays.Children.Select(c => c.SceneObject.GetComponent<ItemIceTrayPick>()).OfType<ItemIceTrayPick>().Where(i => i.btnItem != null && Shown(i)).ToList();
            var pick = items.FirstOrDefault(i => i.isHighLight && (i.lockGroup == null || !i.lockGroup.ActiveSelf))
                ?? items.Where(i => i.lockGroup == null || !i.lockGroup.ActiveSelf).FirstOrDefault(i => OnScreen(i.btnItem!));
            if (pick == null) { Play.Wait(0.3f); return; }
            Play.Tap(pick.btnItem!);
            Play.Wait(0.6f);
            return;
        }
        var bottle = s2.waterBottle;
        if (bottle != null && Shown(bottle) && bottle.canPouring)
        {
            kid.HoldUntil("BottleGlass", () => !bottle.canPouring, 6f);
            return;
        }
        var tray = s2.iceTray;
        if (tray != null && Shown(tray) && tray.canDrag && tray.Transform.Parent?.SceneObject.GetComponent<Fridge>() == null && s2.fridge != null)
        {
            Play.Drag(Play.Center(tray), Play.Center(s2.fridge), 0.6f);
            Play.Wait(0.5f);
            return;
        }
        Play.Wait(0.5f);
    }

    void Cut()
    {
        var fruit = kid.All("FruitCut_" + PlayerData.idJuiceMaker.ToString("D2", System.Globalization.CultureInfo.InvariantCulture));
        if (fruit.Count == 0) { Play.Wait(0.3f); return; }
        Play.Wait(0.3f);
        var r = UiMath.ScreenRect(fruit[0].RectTransform!);
        float y = r.Y + r.W / 2;
        Play.Drag(new Vector2(MathF.Max(2, r.X - 40), y), new Vector2(MathF.Min(Screen.X - 2, r.X + r.Z + 40), y), 0.3f);
        Play.Wait(0.3f);
    }

    void PourBowls()
    {
        var s3 = Panel.session3;
        if (!Shown(s3) || s3!.blender == null) { Play.Wait(0.3f); return; }
        Play.Wait(0.6f); // the lid lifts
        foreach (var bowl in s3.SceneObject.GetComponentsInChildren<BowlBase>())
        {
            if (!bowl.canDrag || !Shown(bowl) || !OnScreen(bowl)) continue;
            Play.Drag(Play.Center(bowl), Play.Center(s3.blender), 0.6f);
            Play.Wait(1.5f);
            return;
        }
        Play.Wait(0.5f);
    }

    void Blend()
    {
        if (!kid.Sees("ButtonBlend")) { Play.Wait(0.3f); return; }
        Play.Wait(0.7f); // onto the base
        if (State != StateGame.BlendJuice || !kid.Sees("ButtonBlend")) return;
        kid.HoldUntil("ButtonBlend", () => State != StateGame.BlendJuice, 9f);
    }

    void Decorate()
    {
        var s4 = Panel.session4;
        if (!Shown(s4) || s4!.cupObj == null) { Play.Wait(0.3f); return; }
        var rate = HUDSystem.Instance.panels.OfType<RateUsPopup>().FirstOrDefault(p => p.SceneObject.ActiveSelf);
        if (rate?.maybe != null && Shown(rate.maybe)) { Play.Tap(rate.maybe); Play.Wait(0.5f); return; }
        Play.Wait(0.5f);
        var cup = s4.cupObj;
        if (s4.toppingType == ToppingType.Drink)
        {
            Play.Host.PressPointer(Play.Center(cup)); Play.Step();
            Play.Until(() => State != StateGame.ToppingAndDrink || cup.percentageFull <= 0f, 8f);
            Play.Host.ReleasePointer(); Play.Step();
            Play.Wait(0.5f);
            return;
        }
        if (Shown(s4.buttonNextS4)) { Play.Tap(s4.buttonNextS4!); Play.Wait(0.6f); return; }
        var items = s4.toppingType == ToppingType.Straws ? s4.itemStraws : s4.itemToppingS4s;
        var item = items.FirstOrDefault(i => Shown(i) && Hittable(i));
        if (item == null)
        {
            // The list was scrolled away from every item: drag it back down.
            if (s4.vertical != null && Shown(s4.vertical)) Play.Drag(Play.Center(s4.vertical), Play.Center(s4.vertical) + new Vector2(0, 300), 0.3f);
            Play.Wait(0.5f);
            return;
        }
        Play.Drag(Play.Center(item), Play.Center(cup), 0.6f);
        Play.Step(2);
    }
}
