/*
 * Keeps the named colours that content shares, such as the plum rim of the promo title; they are
 * parsed from hex once and read-only, so a change here reaches each use.
 */
using System.Numerics;
using Engine;

namespace Game.Content;

/// <summary>The house palette.</summary>
public static class Palette
{
    public static readonly Color Plum = Color.Hex("#4A2340");
    public static readonly Color Cream = Color.Hex("#FFF4E0");
    public static readonly Color Peach = Color.Hex("#FFE3C2");
    public static readonly Color Mint = Color.Hex("#9BE7C4");
    public static readonly Color Sky = Color.Hex("#8FD3FF");
    public static readonly Color Pink = Color.Hex("#FF9EC4");
    public static readonly Color Butter = Color.Hex("#FFE07A");
    public static readonly Color Lilac = Color.Hex("#C9B3FF");
}
