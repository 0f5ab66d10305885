namespace Nuvo.CrossPromoIAA;

/// <summary>The settings asset "CrossPromo IAA setting": the store's web address and the package
/// id of the game the screens promote.</summary>
[Serializable]
public sealed class CrossPromoSetting
{
    public const string AssetName = "CrossPromo IAA setting";

    public string storeUrl = "https://play.google.com";
    public string packageName = "com.nuvo.splashyhippo";
}
