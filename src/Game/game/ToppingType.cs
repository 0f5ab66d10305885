/// <summary>The pages of the topping step; <see cref="Drink"/> is the drinking phase.</summary>
public enum ToppingType
{
    Sprinkles = 0,
    Candy = 1,
    Fruit = 2,
    Straws = 3,
    Drink = 4,
}
