using Nuvo.Common;

namespace Nuvo.Ads;

/// <summary>
/// The house-ad settings asset ("ZelkAds config", a JSON file of assets/settings). Besides the
/// switches and store ids it holds the addresses: the main and development ad servers' base URLs
/// (ending in "/api/v1"; an empty one keeps house ads idle), the IP-geolocation service and the
/// placeholder e-mail written into the user record. <see cref="apiKey"/> is sent with every post
/// and never written to the log.
/// </summary>
[Serializable]
public class ZelkAdsConfig
{
    public const string AssetName = "ZelkAds config";

    public bool enableLog;
    public bool useDevServer;
    public bool sendTrackingWhileEditor;
    public bool isBlockAds;
    public int gameStoreIdAndroid;
    public int gameStoreIdIos;
    public string apiKey = "";
    public string urlMain = "";
    public string urlDev = "";
    public string ipServiceUrl = "";
    public string email = "";

    public bool EnableLog => enableLog;
    public bool IsBlockAds => isBlockAds;
    public string ApiKey => apiKey;
    public bool SendTrackingWhileEditor => sendTrackingWhileEditor;

    /// <summary>The Android id on Android (and in the editor), the iOS id elsewhere: the desktop reports the iOS id.</summary>
    public int GameStoreId => Master.IsAndroid ? gameStoreIdAndroid : gameStoreIdIos;

    public string URL_Main => urlMain.TrimEnd('/');
    public string URL_Dev => urlDev.TrimEnd('/');
    public string URL => useDevServer ? URL_Dev : URL_Main;
    public string IpServiceUrl => ipServiceUrl;
    public string Email => email;
}
