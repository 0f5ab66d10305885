/*
 * Scatters cubes with the sprite of the tray in PlayerData.idTray and pours them when the bowl is
 * matched; an id outside the list logs an error and leaves the bowl unfilled.
 */
using System.Numerics;
using Engine;
using Nuvo;
using Nuvo.Ads;

/// <summary>The bowl of ice cubes from the tray chosen in the make-ice step.</summary>
public class IceBowl : BowlBase
{
    protected override void OnStart()
    {
        gameDataSO = ResourcesData.Instance.GameDataSO;
        startPos = Transform.Position;
        var ice = gameDataSO.IceTrays.ice;
        int id = PlayerData.idTray;
        if (id >= 0 && id < ice.Count) InitItem(ice[id]);
        else World.Log.Error($"No ice cube for tray {id}");
    }

    public void InitItem(Sprite itemSprite) => Scatter(() => itemSprite, null);

    public override void OnMatch()
    {
        canDrag = false;
        PourInto(new Vector3(1, 5, 0), 120);
    }
}
