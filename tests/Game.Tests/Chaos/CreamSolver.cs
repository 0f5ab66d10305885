/*
 * Each call to Move looks up the serving afresh, reads its current step and makes that step's
 * gesture through the simulated child, then lets game time pass. The solver keeps no state of its
 * own and reports no result, so a caller repeats Move and watches the step itself. When the object
 * a step needs is not shown yet, the gesture is left out and the call mostly just waits, leaving
 * the next call to try again.
 */
using Engine;

namespace Game.Tests.Chaos;

/// <summary>
/// Plays the cream serving's current step the right way from whatever the chaos left, one move at
/// a time, with the gestures of the cream mode's simulated child.
/// </summary>
public sealed class CreamSolver(CreamChild kid)
{
    /// <summary>
    /// Null when there is no cream panel, no serving on it, or the serving is no longer alive.
    /// </summary>
    public SessionCream1? Serving =>
        HUDSystem.Instance.panels.OfType<IngameCream>().FirstOrDefault()?.sessionCreamGO is { } s && s.IsAlive ? s : null;

    /// <summary>
    /// Tests the whole parent chain, so an active object under a hidden parent counts as not shown.
    /// </summary>
    static bool Shown(Component? c) => c != null && c.IsAlive && c.SceneObject.ActiveInHierarchy;
    static bool Shown(SceneObject? o) => o != null && o.IsAlive && o.ActiveInHierarchy;

    public void Move()
    {
        var s = Serving;
        // The white fade takes the taps while it is active, so a gesture made now would be lost.
        if (s == null || kid.Game.Resources.whiteFade!.SceneObject.ActiveSelf) { kid.Wait(0.3f); return; }
        switch (s.Current)
        {
            case CreamRollState.PouringMilk:
                if (Shown(s.milkBottle)) kid.TapMilk();
                kid.Wait(0.5f);
                break;
            case CreamRollState.PourFruit:
                // Once the fruit is on the pan, the step moves on by itself.
                if (!Shown(s.groupBowl) || s.cream?.transFruit is { ChildCount: > 0 }) { kid.Wait(0.3f); break; }
                // Children without a bowl component give null, which OfType drops before the first
                // visible bowl is picked.
                var bowl = s.groupBowl!.Transform.Children.Select(c => c.SceneObject.GetComponent<BowlFruitCream>()).OfType<BowlFruitCream>().FirstOrDefault(Shown);
                if (bowl != null) kid.DragTo(bowl, kid.PanCenter);
                kid.Wait(0.1f);
                break;
            case CreamRollState.DestroyFruit:
                kid.Wait(0.1f);
                kid.ChopPieces();
                kid.Wait(0.3f);
                break;
            case CreamRollState.Scraper:
                if (Shown(s.scraperTool)) kid.TapScraper();
                kid.Wait(0.6f);
                break;
            case CreamRollState.ScratchCream:
                kid.Wait(0.2f);
                if (Shown(s.scratchCard)) kid.RubSheet();
                kid.Wait(0.3f);
                break;
            case CreamRollState.PickCreamCup:
                if (Shown(s.groupCups)) kid.TapCup(0);
                kid.Wait(0.6f);
                break;
            case CreamRollState.IceCreamRoll:
                if (!Shown(s.iceCreamRoll)) { kid.Wait(0.3f); break; }
                // The step is read again before each strip, so rolling stops as soon as the
                // serving moves on.
                for (int i = 0; i < s.iceCreamRoll!.sliderRollCreams.Count && s.Current == CreamRollState.IceCreamRoll; i++)
                {
                    kid.RollStrip(i);
                    kid.Wait(0.6f);
                }
                break;
            case CreamRollState.PourCream:
                if (Shown(s.groupCreamPour) && s.listCreamPour.Count > 0) kid.DragTo(s.listCreamPour[0], kid.CupScreen);
                kid.Wait(0.5f);
                break;
            case CreamRollState.DecorCream:
                if (!Shown(s.groupDecor)) { kid.Wait(0.3f); break; }
                // Up to three toppings per call; the group is checked again before each, as a drop
                // may end the step.
                for (int d = 0; d < 3 && Shown(s.groupDecor); d++) kid.DropDecor(d, kid.CupScreen);
                kid.Wait(0.6f);
                break;
            case CreamRollState.FeedCream:
                // Feeding needs both a cup that can be dragged and an active character to receive
                // it.
                if (s.cupCream != null && s.cupCream.canDrag && s.characters.Any(c => c.SceneObject.ActiveSelf)) kid.Feed();
                kid.Wait(0.5f);
                break;
        }
    }
}
