/// <summary>The ten steps of the ice-cream-roll mode, played in numeric order.</summary>
public enum CreamRollState
{
    PouringMilk = 0,
    PourFruit = 1,
    DestroyFruit = 2,
    Scraper = 3,
    ScratchCream = 4,
    PickCreamCup = 5,
    IceCreamRoll = 6,
    PourCream = 7,
    DecorCream = 8,
    FeedCream = 9,
}
