using Engine;
using Nuvo.Common;

/// <summary>Fills the icon items under <see cref="content"/>, in order, with the designer's icons
/// drawn at random without repeats (a new pass starts once every icon was drawn). Each icon
/// sprite is named by the package id of the app it shows.</summary>
public class CrossPromo : Component
{
    /// <summary>The designer's item template; the items already stand under <see cref="content"/>.</summary>
    public Template? itemPre;
    public Transform? content;
    public Sprite[] icons = [];

    protected override void OnStart()
    {
        if (content == null) return;
        var draw = new RandomNoRepeat<Sprite>(icons.Where(i => i != null));
        for (int i = 0; i < content.ChildCount; i++)
        {
            var item = content.GetChild(i).SceneObject.GetComponent<ItemCrossPromo>();
            if (item != null && draw.Random() is { } icon) item.InitItem(icon);
        }
    }
}
