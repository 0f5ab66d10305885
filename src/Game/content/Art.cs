using System.Numerics;
using Engine;

namespace Game.Content;

/// <summary>Sprites by their path below assets/art ("catalogue/cups/cup_03"). A missing picture
/// gives one error line naming it and a visible stand-in, so the game goes on.</summary>
public static class Art
{
    sealed class Missing { public readonly HashSet<string> Reported = new(); public Sprite? StandIn; }

    public static Sprite Get(string path)
    {
        var w = World.Current;
        var s = w.Resources.Load<Sprite>("art/" + path);
        if (s != null) return s;
        var box = w.Statics.Box<Missing>();
        if (box.Reported.Add(path)) w.Log.Error($"Missing artwork: assets/art/{path}.svg");
        return box.StandIn ??= w.Resources.Load<Sprite>("art/missing") ?? new Sprite("missing", null, new Vector2(120, 120));
    }

    public static bool Has(string path) => World.Current.Resources.Exists("art/" + path);

    /// <summary>Every existing sprite named prefix + n for n = 0, 1, 2 ... (stops at the first gap).</summary>
    public static List<Sprite> Sequence(string prefix, int digits = 0, int max = 64)
    {
        var list = new List<Sprite>();
        for (int i = 0; i < max; i++)
        {
            var name = prefix + (digits > 0 ? i.ToString("D" + digits, System.Globalization.CultureInfo.InvariantCulture) : i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (!Has(name)) break;
            list.Add(Get(name));
        }
        return list;
    }
}
