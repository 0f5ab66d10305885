using System.Numerics;
using Engine;
using Nuvo;

/// <summary>One tray of the tray carousel. Tapping the centred tray chooses it; tapping another
/// one brings it to the centre.</summary>
public class ItemIceTrayPick : ItemSwiftInterface
{
    public ButtonBase? btnItem;
    public Engine.Image? imageTray;
    public SceneObject? lockGroup;
    public int idTray;

    public void InitIteamTrays(Sprite sprTray, int idTray)
    {
        this.idTray = idTray;
        if (imageTray != null) imageTray.sprite = sprTray;
        btnItem?.onClick.AddListener(OnItemClick);
    }

    public void OnItemClick()
    {
        if (isHighLight) EventDispatcher.Dispatch(new EventKey.OnPickTray(idTray));
        else EventDispatcher.Dispatch(new EventKey.MoveScrollPos(idTray - 1));
    }
}
