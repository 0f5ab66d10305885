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

    /// <summary>Names another house-ad server (its address without the path, such as
    /// "http://127.0.0.1:5123"): the game then registers there and asks its IP look-up.</summary>
    public const string ServerVariable = "NUVO_HOUSE_ADS_SERVER";

    /// <summary>Points both servers and the IP look-up at the server named by
    /// <see cref="ServerVariable"/>, when it is set to an absolute http(s) address.</summary>
    public void UseServerFromEnvironment(string? value = null)
    {
        value ??= Environment.GetEnvironmentVariable(ServerVariable);
        if (string.IsNullOrWhiteSpace(value)) return;
        if (!Uri.TryCreate(value.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Engine.World.Current.Log.Warning(ServerVariable + " is not an http(s) address: the settings' server is used");
            return;
        }
        var root = uri.GetLeftPart(UriPartial.Authority);
        urlMain = urlDev = root + "/api/v1";
        ipServiceUrl = root + "/json/";
    }
    public string Email => email;
}
