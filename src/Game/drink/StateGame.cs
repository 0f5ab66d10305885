/// <summary>The nine steps of the drink mode.</summary>
public enum StateGame
{
    PickCup = 0,
    PouringJuice = 1,
    MakeIce = 2,
    CutFruit = 3,
    PourFruit = 4,
    PickBlend = 5,
    BlendJuice = 6,
    FillDispenser = 7,
    ToppingAndDrink = 8,
}
