/*
 * Names the juice and cream flavours and turns them into artwork paths, from which Build fills a
 * new GameDataSO with pictures. The folder methods join an id and a flavour name into a path
 * prefix, and the loops in Build add a suffix for each picture. Ids are positions in the tables,
 * so rows, paths and the order of the filled lists move together. CreamTemplates also reads the
 * cream table and CreamFolder for its fruit bowls.
 */
using System.Numerics;
using Engine;

namespace Game.Content;

/// <summary>The catalogue's flavour table and the builder of <see cref="GameDataSO"/> from the artwork.</summary>
public static class Catalogue
{
    public readonly record struct Juice(int Id, string Name, bool Special);

    /// <summary>
    /// Each Id must equal its row's position, because JuiceFolder finds the name by index; a new
    /// juice goes at the end with the next number.
    /// </summary>
    public static readonly Juice[] Juices =
    {
        new(0, "strawberry", false), new(1, "orange", false), new(2, "banana", false), new(3, "watermelon", false),
        new(4, "kiwi", false), new(5, "blueberry", false), new(6, "cherry", false), new(7, "bubblegum", true),
        new(8, "mango", false), new(9, "cottoncandy", true), new(10, "lemon", false), new(11, "pineapple", false),
        new(12, "grape", false), new(13, "raspberry", false),
    };

    public static readonly string[] CreamFlavours = { "strawberry", "banana", "blueberry" };

    /// <summary>
    /// The id is padded to two digits, so 7 gives "catalogue/juice/07_bubblegum"; an id outside the
    /// table throws.
    /// </summary>
    public static string JuiceFolder(int id) => $"catalogue/juice/{id:D2}_{Juices[id].Name}";
    public static string CreamFolder(int id) => $"catalogue/cream/{id:D2}_{CreamFlavours[id]}";

    public static GameDataSO Build()
    {
        var g = new GameDataSO();
        foreach (var j in Juices)
        {
            var f = JuiceFolder(j.Id);
            g.Frosters.Add(new GameDataSO.Froster
            {
                blendSpr = Art.Get(f + "/blend"),
                frosterSpr = Art.Get(f + "/froster"),
                fruitSpr = Art.Get(f + "/fruit"),
                candys = Art.Sequence(f + "/candy_"),
            });
            g.JuiceDispensers.Add(new GameDataSO.JuiceDispenser
            {
                special = j.Special,
                Bottom = Art.Get(f + "/dispenser_bottom"),
                Lid = Art.Get(f + "/dispenser_lid"),
                Valve = Art.Get(f + "/dispenser_valve"),
                Front = Art.Get(f + "/dispenser_front"),
            });
        }
        // The 14 is written out rather than taken from Juices.Length, so a longer juice table adds
        // no cup here.
        for (int i = 0; i < 14; i++) g.Cups.Add(Art.Get($"catalogue/cups/cup_{i:D2}"));
        for (int i = 0; i < 3; i++)
        {
            g.IceTrays.tray.Add(Art.Get($"catalogue/trays/tray_{i}"));
            g.IceTrays.water.Add(Art.Get($"catalogue/trays/water_{i}"));
            g.IceTrays.ice.Add(Art.Get($"catalogue/trays/ice_{i}"));
        }
        for (int i = 0; i < CreamFlavours.Length; i++)
        {
            var f = CreamFolder(i);
            g.CreamRolls.Add(new GameDataSO.CreamRoll
            {
                CreamStates = Enumerable.Range(0, 5).Select(k => Art.Get($"{f}/pan_{k}")).ToList(),
                RollStates = Enumerable.Range(0, 4).Select(k => Art.Get($"{f}/roll_{k}")).ToList(),
                creamDone = Art.Get(f + "/done"),
            });
            // Added in the same pass as the roll, so both lists gain one entry per flavour in
            // table order.
            g.FruitDestroy.Add(Art.Get(f + "/chopped"));
        }
        for (int i = 0; i < 3; i++) g.CreamPour.Add(Art.Get($"catalogue/sauce/sauce_{i}"));
        for (int i = 0; i < 6; i++)
        {
            g.DecorsData.Sprinkles.Add(Art.Get($"catalogue/decor/sprinkles_{i}"));
            g.DecorsData.Candy.Add(Art.Get($"catalogue/decor/candy_{i}"));
            g.DecorsData.Fruit.Add(Art.Get($"catalogue/decor/fruit_{i}"));
            g.DecorsData.Straws.Add(Art.Get($"catalogue/decor/straw_{i}"));
        }
        return g;
    }
}
