using Engine;

namespace Nuvo.CrossPromoIAA;

/// <summary>The settings asset "CrossPromo IAA setting": the store's web address and the package
/// id of the game the screens promote.</summary>
[Serializable]
public sealed class CrossPromoSetting
{
    public const string AssetName = "CrossPromo IAA setting";

    public string storeUrl = "https://play.google.com";
    public string packageName = "com.nuvo.splashyhippo";

    /// <summary>The settings of this world (the built-in ones when the asset is missing).</summary>
    public static CrossPromoSetting Current => World.Current.Resources.Load<CrossPromoSetting>(AssetName) ?? new CrossPromoSetting();

    /// <summary>The store's web page of an app: {0} is its package id.</summary>
    public string StorePage => storeUrl.TrimEnd('/') + "/store/apps/details?id={0}";

    /// <summary>The page of <paramref name="packageId"/>; the id is escaped, so a sprite or setting
    /// named oddly can never add to the address's query.</summary>
    public static string StoreLink(string storePage, string packageId) => string.Format(System.Globalization.CultureInfo.InvariantCulture, storePage, Uri.EscapeDataString(packageId));
}
