using System.Diagnostics;
using AnimationSheet;
using Engine;

namespace Game.Content;

/// <summary>The frame-by-frame characters from the artwork: the mascot (two walks, two cheers)
/// and the two menu characters (idle, hop, turn), in the order the game indexes them.</summary>
public static class Characters
{
    public static SpriteSheetData BuildSheets()
    {
        var data = new SpriteSheetData();
        data.Characters.Add(Entry("pimbo", "walk_a", "walk_b", "cheer_a", "cheer_b"));
        data.Characters.Add(Entry("tobik", "idle", "hop", "turn"));
        data.Characters.Add(Entry("nessa", "idle", "hop", "turn"));
        return data;
    }

    static SpriteSheetData.CharacterEntry Entry(string name, params string[] anims) => new()
    {
        name = name,
        anim = anims.Select(a => new SpriteSheetData.AnimSpr { name = a, sprites = Art.Sequence($"characters/{name}/{a}_", 2).ToArray() }).ToArray(),
    };

    /// <summary>A customer's rig with its part pictures, or null (logged) when it is missing.</summary>
    public static SkeletonData? Rig(string customer)
    {
        var w = World.Current;
        var path = Path.Combine(GameBoot.AssetsFolder(), "art", "characters", "customers", customer, "rig.json");
        if (!File.Exists(path)) { w.Log.Error($"Missing character rig: {path}"); return null; }
        return SkeletonData.Load(File.ReadAllText(path), customer,
            file => Art.Get($"characters/customers/{customer}/{Path.GetFileNameWithoutExtension(file)}"), w.Log.Error);
    }
}
