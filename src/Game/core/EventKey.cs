using System.Numerics;
using Nuvo;
using Engine;

/// <summary>
/// The event keys of the game: small value records published on <see cref="EventDispatcher"/>
/// and registered for by type. Fields that refer to scene objects (<c>itemPicked</c>,
/// <c>cupPicked</c>, <c>spr</c>, <c>listFroster</c>) do not own them; a listener must not assume
/// they are still alive later. Events without payload are dispatched with the default record.
/// </summary>
public class EventKey
{
    /// <summary>Water is flowing from the bottle into the chosen ice tray.</summary>
    public readonly record struct OnProgressPouring : IEventParams;

    /// <summary>Pouring into the ice tray has paused.</summary>
    public readonly record struct OnPausePouring : IEventParams;

    /// <summary>The current drink-mode step is finished; the next-step button may appear.</summary>
    public readonly record struct OnCompleteStep : IEventParams;

    /// <summary>Switch the drink mode directly to the given step.</summary>
    public readonly record struct ForceActiveState(StateGame stateGame) : IEventParams
    {
        public readonly StateGame stateGame = stateGame;
    }

    /// <summary>Play the star effect and its sound at a world position.</summary>
    public readonly record struct EffectStar(Vector3 posStar) : IEventParams
    {
        public readonly Vector3 posStar = posStar;
    }

    /// <summary>Juice from dispenser <c>id</c> is flowing into the cup (sent repeatedly while pouring).</summary>
    public readonly record struct PourWater(int id) : IEventParams
    {
        public readonly int id = id;
    }

    /// <summary>Pouring from dispenser <c>id</c> begins.</summary>
    public readonly record struct StartPourWater(int id) : IEventParams
    {
        public readonly int id = id;
    }

    /// <summary>The hold button carrying <c>id</c> was released.</summary>
    public readonly record struct StopPourWater(int id) : IEventParams
    {
        public readonly int id = id;
    }

    /// <summary>Scroll the snapping list to entry <c>id</c>.</summary>
    public readonly record struct MoveScrollPos(int id) : IEventParams
    {
        public readonly int id = id;
    }

    /// <summary>The cup is full; <c>listFroster</c> holds its juice layers.</summary>
    public readonly record struct FullCup(List<Image>? listFroster) : IEventParams
    {
        public readonly List<Image>? listFroster = listFroster;
    }

    /// <summary>A topping started being dragged out of a list.</summary>
    public readonly record struct OnDragItem(int id, Sprite? spr, ToppingType toppingType, ItemToppingS4? itemPicked) : IEventParams
    {
        public readonly int id = id;
        public readonly Sprite? spr = spr;
        public readonly ToppingType toppingType = toppingType;
        public readonly ItemToppingS4? itemPicked = itemPicked;
    }

    /// <summary>The dragged item was released.</summary>
    public readonly record struct OnEndDragItem : IEventParams;

    /// <summary>An ice-tray shape was chosen; <c>idTray</c> counts from 1.</summary>
    public readonly record struct OnPickTray(int idTray) : IEventParams
    {
        public readonly int idTray = idTray;
    }

    /// <summary>Switch the ice-cream-roll mode to the given step.</summary>
    public readonly record struct ActiveStateCream(CreamRollState creamRollState) : IEventParams
    {
        public readonly CreamRollState creamRollState = creamRollState;
    }

    /// <summary>One fruit on the pan was chopped.</summary>
    public readonly record struct CountDestroyFruit : IEventParams;

    /// <summary>The player chose a serving cup.</summary>
    public readonly record struct OnPickCupCream(CupCream? cupPicked) : IEventParams
    {
        public readonly CupCream? cupPicked = cupPicked;
    }

    /// <summary>Decorating the cream cup is finished.</summary>
    public readonly record struct DoneDecor : IEventParams;

    /// <summary>A fruit bowl was emptied into the blender; every bowl stops accepting drags.</summary>
    public readonly record struct DonePourFruit : IEventParams;

    /// <summary>The customer finished eating; the ice-cream-roll mode starts over.</summary>
    public readonly record struct ReplayCream : IEventParams;
}
