using System.Numerics;
using Engine;
using Nuvo.Ads.CrossPromo;
using Nuvo.CrossPromoIAA;

namespace Game.Content;

/// <summary>
/// The small cross-promotion pieces placed on the screens outside play: the icon row on the
/// home screen (top left, away from the play button and the settings cog) and the native banner
/// at the foot of the settings card. Their defaults are the promo artwork (assets/art/promo);
/// each default links to its app's store page.
/// </summary>
public static class PromoIconTemplates
{
    public const string IconItemName = "UI/ItemIconCrossPromo";
    public const float IconSize = 132f;
    /// <summary>The maker's apps of the promo artwork, by art folder and package id.</summary>
    public static readonly (string art, string package)[] Apps =
    [
        ("splashy_hippo", "com.nuvo.splashyhippo"),
        ("bubbly_penguin", "com.nuvo.bubblypenguin"),
        ("pancake_bunny", "com.nuvo.pancakebunny"),
    ];

    public static void Register(World w) =>
        w.Resources.Register(IconItemName, new Template("ItemIconCrossPromo", IconItem));

    static SceneObject IconItem()
    {
        var root = Ui.Node(null, "ItemIconCrossPromo", size: new Vector2(IconSize, IconSize));
        var item = root.AddComponent<ItemIconCrossPromo>();
        item.icon = Ui.Image(root.Transform, "Icon", null, Vector2.Zero, new Vector2(IconSize, IconSize), raycast: true);
        item.btn = item.icon.SceneObject.AddComponent<Button>();
        return root;
    }

    static string StoreLink(string package) => CrossPromoSetting.StoreLink(CrossPromoSetting.Current.StorePage, package);

    /// <summary>The icon row, its top left corner at <paramref name="pos"/> from the parent's top left.</summary>
    public static ZelkAdsIconManager IconRow(Transform parent, Vector2 pos)
    {
        var row = Ui.Node(parent, "CrossPromoIcons", pos, new Vector2(IconSize * 3 + 24 * 2, IconSize), anchor: new Vector2(0, 1), pivot: new Vector2(0, 1));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 24;
        var manager = row.AddComponent<ZelkAdsIconManager>();
        manager.itemPre = World.Current.Resources.Load<Template>(IconItemName);
        manager.contentIcons = row.Transform;
        manager.defaultIcons = Apps.Select(a => Art.Get($"promo/{a.art}/icon")).ToArray();
        manager.defaultLink = Apps.Select(a => StoreLink(a.package)).ToArray();
        return manager;
    }

    /// <summary>The native banner (3:1, as the promo banners are), centred at <paramref name="pos"/>.</summary>
    public static NativeCrossPromo NativeItem(Transform parent, Vector2 pos, float width)
    {
        var (art, package) = Apps[0];
        var image = Ui.Image(parent, "NativeCrossPromo", Art.Get($"promo/{art}/banner"), pos, new Vector2(width, width / 3), raycast: true);
        var native = image.SceneObject.AddComponent<NativeCrossPromo>();
        native.icon = image;
        native.btn = image.SceneObject.AddComponent<Button>();
        native.url = StoreLink(package);
        return native;
    }

    /// <summary>An icon sprite named by its app's package id, as <see cref="ItemCrossPromo"/>
    /// reads it, drawing the app's promo icon.</summary>
    public static Sprite PackageIcon(string art, string package)
    {
        var picture = Art.Get($"promo/{art}/icon");
        var sprite = new Sprite(package, null, picture.NativeSize);
        sprite.SetPending(s => { s.Texture = picture.Texture; s.Uv = picture.Uv; });
        return sprite;
    }
}
