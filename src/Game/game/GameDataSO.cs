using Engine;

/// <summary>The content catalogue: every picture that varies with the player's choices. Lists are
/// indexed by the ids the game carries between scenes (juice ids index <see cref="Frosters"/> and
/// <see cref="JuiceDispensers"/> in parallel; cup ids from 10 up are premium).</summary>
public sealed class GameDataSO
{
    public List<Froster> Frosters = new();
    public List<JuiceDispenser> JuiceDispensers = new();
    public List<CreamRoll> CreamRolls = new();
    public IceTrayData IceTrays = new();
    public List<Sprite> Cups = new();
    public List<Sprite> FruitDestroy = new();
    public List<Sprite> CreamPour = new();
    public Decors DecorsData = new();

    public struct Froster
    {
        /// <summary>The mix inside the blender.</summary>
        public Sprite blendSpr;
        /// <summary>The juice colour: dispenser contents, pour streams, cup layers.</summary>
        public Sprite frosterSpr;
        /// <summary>The flavour's fruit piece.</summary>
        public Sprite fruitSpr;
        /// <summary>Pieces for the fruit bowl (one drawn at random per item); <see cref="fruitSpr"/> when empty.</summary>
        public List<Sprite> candys;
    }

    public struct JuiceDispenser
    {
        public bool special;
        public Sprite Bottom, Lid, Valve, Front;
    }

    public struct CreamRoll
    {
        /// <summary>The cream on the pan per scraper stroke (0..3) and the spread sheet (4).</summary>
        public List<Sprite> CreamStates;
        /// <summary>A roll being rolled, stage by stage (0..3).</summary>
        public List<Sprite> RollStates;
        /// <summary>A finished roll standing in the cup.</summary>
        public Sprite creamDone;
    }

    public sealed class IceTrayData
    {
        public List<Sprite> tray = new();
        /// <summary>The water lying in each tray (used by the tray's fill animation).</summary>
        public List<Sprite> water = new();
        public List<Sprite> ice = new();
    }

    public sealed class Decors
    {
        public List<Sprite> Sprinkles = new(), Candy = new(), Fruit = new(), Straws = new();
    }

    public struct Cup
    {
        public Sprite Front;
    }
}
