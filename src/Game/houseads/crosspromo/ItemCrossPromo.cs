using Engine;
using Nuvo.Common;

/// <summary>One icon of <see cref="CrossPromo"/>. On the desktop there is no installed app to
/// launch: a tap opens the app's store page, behind the grown-ups' gate.</summary>
public class ItemCrossPromo : Component
{
    public Button? buttonIcon;
    public Image? icon;
    public string packageName = "";

    /// <summary>The store's web page of an app: {0} is its package id.</summary>
    public string PlayStoreUrl => Nuvo.CrossPromoIAA.CrossPromoSetting.Current.StorePage;

    public void InitItem(Sprite img)
    {
        if (icon != null) icon.sprite = img;
        packageName = img.Name;
        buttonIcon?.onClick.RemoveAllListeners();
        buttonIcon?.onClick.AddListener(OnIconClick);
    }

    public void OnIconClick()
    {
        if (packageName.Length == 0) return;
        ParentalGate.OpenLink(Nuvo.CrossPromoIAA.CrossPromoSetting.StoreLink(PlayStoreUrl, packageName));
    }
}
