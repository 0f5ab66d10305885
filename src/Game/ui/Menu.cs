using System.Globalization;
using System.Numerics;
using AnimationSheet;
using Engine;
using Nuvo.Common;
using Nuvo;

/// <summary>Shows panels the way every call of the game does: no data, keeping the current one.</summary>
internal static class Menu
{
    public static P? Show<P>() where P : Panel => HUDSystem.Instance.Show<P>(null, HUDSystem.ShowType.KeepCurrent);

    /// <summary>A popup drawn over everything else.</summary>
    public static P? Popup<P>() where P : Panel
    {
        var p = Show<P>();
        p?.Transform.SetAsLastSibling();
        return p;
    }
}
