using System.Numerics;
using Engine;
using Nuvo.Ads.CrossPromo;
using Nuvo.CrossPromoIAA;

namespace Game.Content;

/// <summary>
/// The small cross-promotion pieces placed on the screens outside play: the icon row on the
/// home screen (top left, away from the play button and the settings cog), the native banner
/// beside the settings card's last row and the fixed group of the maker's games beside its cog.
/// Their defaults are the promo artwork (assets/art/promo); each default links to its app's
/// store page.
/// </summary>
public static class PromoIconTemplates
{
    public const string IconItemName = "UI/ItemIconCrossPromo";
    public const string GroupItemName = "UI/ItemCrossPromo";
    public const float IconSize = 132f;
    /// <summary>The maker's apps of the promo artwork, by art folder, package id and name.</summary>
    public static readonly (string art, string package, string title)[] Apps =
    [
        ("splashy_hippo", "com.nuvo.splashyhippo", "Splashy Hippo"),
        ("bubbly_penguin", "com.nuvo.bubblypenguin", "Bubbly Penguin"),
        ("pancake_bunny", "com.nuvo.pancakebunny", "Pancake Bunny"),
    ];

    public static void Register(World w)
    {
        w.Resources.Register(IconItemName, new Template("ItemIconCrossPromo", IconItem));
        w.Resources.Register(GroupItemName, new Template("ItemCrossPromo", () => GroupItem(null).SceneObject));
    }

    /// <summary>The side of an icon of the fixed group: small, for the grown-ups, yet a small hand's
    /// size even while the settings card pops in.</summary>
    public const float GroupIconSize = 120f;

    static ItemCrossPromo GroupItem(Transform? parent)
    {
        var o = Ui.Node(parent, "ItemCrossPromo", size: new Vector2(GroupIconSize, GroupIconSize));
        var icon = o.AddComponent<Image>();
        icon.raycastTarget = true;
        var item = o.AddComponent<ItemCrossPromo>();
        item.icon = icon;
        item.buttonIcon = icon.SceneObject.AddComponent<Button>();
        return item;
    }

    /// <summary>The fixed group of the maker's other games, one icon of each in a random order, in
    /// a row whose middle is at <paramref name="pos"/>.</summary>
    public static CrossPromo Group(Transform parent, Vector2 pos)
    {
        const float Spacing = 20;
        var row = Ui.Node(parent, "CrossPromo", pos, new Vector2(GroupIconSize * Apps.Length + Spacing * (Apps.Length - 1), GroupIconSize)).Nest(r =>
        {
            foreach (var _ in Apps) GroupItem(r);
        });
        row.AddComponent<HorizontalLayoutGroup>().spacing = Spacing;
        var promo = row.AddComponent<CrossPromo>();
        promo.itemPre = World.Current.Resources.Load<Template>(GroupItemName);
        promo.content = row.Transform;
        promo.icons = Apps.Select(a => PackageIcon(a.art, a.package)).ToArray();
        return promo;
    }

    static SceneObject IconItem()
    {
        Image icon = null!;
        var root = Ui.Node(null, "ItemIconCrossPromo", size: new Vector2(IconSize, IconSize)).Nest(r =>
        {
            icon = Ui.Image(r, "Icon", null, Vector2.Zero, new Vector2(IconSize, IconSize), raycast: true);
        });
        var item = root.AddComponent<ItemIconCrossPromo>();
        item.icon = icon;
        item.btn = icon.SceneObject.AddComponent<Button>();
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

    /// <summary>The native banner (3:1, as the promo banners are), centred at <paramref name="pos"/>.
    /// The packaged banner leaves its name pill empty; the name is drawn over it as text, so it
    /// stays sharp at any window size, in the look the server's banners have it (white with a
    /// plum rim in the pill at the right, two lines when one is too wide).</summary>
    public static NativeCrossPromo NativeItem(Transform parent, Vector2 pos, float width)
    {
        var (art, package, title) = Apps[0];
        // the pill spans x 520..920 and y 70..250 of the banner's 960 x 320, the words 20 px in
        // from its ends (our face is a little lighter than the render tool's, so a little larger)
        float k = width / BannerWidth;
        SceneObject titleText = null!;
        var image = Ui.Image(parent, "NativeCrossPromo", Art.Get($"promo/{art}/banner"), pos, new Vector2(width, width / 3), raycast: true).Nest(b =>
        {
            titleText = Ui.OutlinedLabel(b, "Title", title, 94 * k, new Vector2((720 - BannerWidth / 2) * k, 0), new Vector2(360 * k, 180 * k),
                rim: 6 * k, fill: Color.White, outline: Palette.Plum, lineSpacing: 0.76f);
        });
        var native = image.SceneObject.AddComponent<NativeCrossPromo>();
        native.icon = image;
        native.btn = image.SceneObject.AddComponent<Button>();
        native.url = StoreLink(package);
        native.defaultTitle = titleText;
        return native;
    }

    const float BannerWidth = 960;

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
