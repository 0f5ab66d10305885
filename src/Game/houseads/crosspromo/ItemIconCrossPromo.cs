using Engine;
using Nuvo.FirebaseLib.FA;

namespace Nuvo.Ads.CrossPromo;

/// <summary>One icon of the cross-promotion row. A tap opens its link through the grown-ups'
/// gate; the click counts only once the link really opened. Icons of server ads also post the
/// server's "ad-click"; the designer's default icons are no server ad and post nothing.</summary>
public class ItemIconCrossPromo : Component
{
    public Image? icon;
    public Button? btn;
    public string url = "";
    /// <summary>The icon shows a server ad (not one of the designer's defaults).</summary>
    public bool fromServer;

    protected override void OnStart() => btn?.onClick.AddListener(OnClickIcon);

    protected override void OnEnable() => GAManager.Instance.TrackShowIcons();

    public void InitializeItem(Sprite? icon_, string url_)
    {
        if (icon != null) icon.sprite = icon_;
        url = url_ ?? "";
    }

    public void OnClickIcon()
    {
        if (url.Length == 0) { World.Log.Warning("Cross-promotion icon: it has no link"); return; }
        ParentalGate.OpenLink(url, () =>
        {
            if (fromServer) ZelkAdsNetworking.PostData(ConstValue.AdClick, null);
            GAManager.Instance.TrackClickIcons();
        });
    }
}
