using Engine;

namespace Nuvo.Ads.CrossPromo;

/// <summary>
/// The row of cross-promotion icons: the designer's default icons until the house ads are ready,
/// then, a tenth of a second later (real time), the icons of the first three server ads.
/// <list type="bullet">
/// <item>Only ads whose icon has arrived get an icon: an empty image is never shown.</item>
/// <item>A new fill cancels a fill still waiting out its delay, so the row never doubles.</item>
/// <item>Default links shorter (or longer) than the default icons are paired up to the shorter
/// list, with one error in the log.</item>
/// </list>
/// </summary>
public class ZelkAdsIconManager : Component
{
    public const float FillDelay = 0.1f;
    public const int MaxIcons = 3;

    public Template? itemPre;
    public Transform? contentIcons;
    public Sprite[] defaultIcons = [];
    public string[] defaultLink = [];
    public List<ItemIconCrossPromo> itemIcons = new();
    /// <summary>The house-ad manager the row follows; the game's own when left empty.</summary>
    public ZelkAdsManager? source;

    ZelkAdsManager? subscribed;
    Tween? pendingFill;
    bool linksReported;

    ZelkAdsManager? Source => source ??= AdsManager.Instance.ZelkAdsControl;

    protected override void OnStart()
    {
        itemIcons = new List<ItemIconCrossPromo>();
        subscribed = Source;
        if (subscribed != null) subscribed.UpdateAdsAssets += InitListIcons;
        InitListIcons();
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.UpdateAdsAssets -= InitListIcons;
        subscribed = null;
        pendingFill?.Kill();
    }

    public void InitListIcons()
    {
        if (!IsAlive) return;
        Clear();
        pendingFill?.Kill();
        pendingFill = null;
        var s = Source;
        if (s == null || !s.IsAdsAssetsAble) { LoadDefault(); return; }
        var ads = s.ListAdAssets;
        pendingFill = this.DelayedCall(FillDelay, () => { pendingFill = null; FillFromServer(ads); }, ignoreTimeScale: true);
    }

    void FillFromServer(ZelkAdsManager.AdAsset?[]? ads)
    {
        if (ads == null) return;
        for (int i = 0; i < ads.Length && i < MaxIcons; i++)
        {
            if (ads[i] is not { Icon: { } iconSprite } ad) continue;
            Add(iconSprite, ad.UrlGame, fromServer: true);
        }
        World.Log.Info($"Cross-promotion row: {itemIcons.Count} server icons");
    }

    public void LoadDefault()
    {
        int n = Math.Min(defaultIcons.Length, defaultLink.Length);
        if (defaultIcons.Length != defaultLink.Length && !linksReported)
        {
            linksReported = true;
            World.Log.Error($"Cross-promotion row: {defaultIcons.Length} default icons but {defaultLink.Length} default links; showing {n}");
        }
        for (int i = 0; i < n; i++)
        {
            if (defaultIcons[i] == null) continue;
            Add(defaultIcons[i], defaultLink[i], fromServer: false);
        }
    }

    public void Clear()
    {
        foreach (var item in itemIcons)
            if (item.IsAlive) SceneObject.DestroyImmediate(item.SceneObject);
        itemIcons = new List<ItemIconCrossPromo>();
    }

    void Add(Sprite icon, string url, bool fromServer)
    {
        if (itemPre == null) return;
        var o = itemPre.Instantiate(contentIcons ?? Transform);
        var item = o.GetComponent<ItemIconCrossPromo>();
        if (item == null)
        {
            World.Log.Error("Cross-promotion row: the icon template carries no icon item");
            SceneObject.DestroyImmediate(o);
            return;
        }
        item.fromServer = fromServer;
        item.InitializeItem(icon, url);
        itemIcons.Add(item);
    }
}
