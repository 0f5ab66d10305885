/*
 * Holds the ad switches, unit ids and pauses that AdsAdmob loads as one asset per platform and
 * AdsManager reads its intervals from. The public fields carry the stored values, and most
 * properties pass them through unchanged. The id properties instead work out the id to use from
 * the format's switch, the test switch and the stored id, so loading code should read those and
 * not the raw fields.
 */
using Engine;
using Nuvo.Common;

namespace Nuvo.Ads;

/// <summary>The mobile-ads settings asset ("Admob config android" / "Admob config ios").</summary>
[Serializable]
public class AdmobConfig
{
    public const string AssetNameCommon = "Admob config android-ios";
    public const string AssetNameAndroid = "Admob config android";
    public const string AssetNameIOS = "Admob config ios";

    // Test identifiers of the sandbox network (they always fill, whatever is configured).
    const string TestAppAndroid = "sandbox-app-android-test";
    const string TestAppOther = "sandbox-app-ios-test";
    /// <summary>
    /// On Android, TestUnit("banner") gives "sandbox-test-banner-android"; on other platforms the
    /// ending is "-ios".
    /// </summary>
    static string TestUnit(string format) => "sandbox-test-" + format + (Master.IsAndroid ? "-android" : "-ios");

    public bool enableLog;
    public bool useTestID;
    public bool isBlockAds;
    /// <summary>
    /// Read after a failed interstitial or rewarded load; the banner's retry does not consult it.
    /// </summary>
    public bool requestOnLoadFailed = true;
    public string appID = "";
    public bool useBannerAd;
    public string bannerID = "";
    [SettingRange(0, 4)]
    public BannerSizeOp bannerSize = BannerSizeOp.SmartBanner;
    public bool autoShowBanner;
    public bool showBannerOnBottom;
    public bool useInterstitialAd;
    public string interID = "";
    /// <summary>
    /// Added to the game clock at each interstitial shown through AdsManager, which copies the
    /// value once in its Setup, so a later change here has no effect there.
    /// </summary>
    [SettingRange(0, 3600)]
    public float inter_interval;
    public bool useRewardVideoAd;
    public string rewardVideoID = "";
    [SettingRange(0, 3600)]
    public float rv_interval;
    public bool useAOA;
    public string aoaID = "";
    public bool useNative;
    public string nativeID = "";

    public bool EnableLog => enableLog;
    public bool UseTestID => useTestID;
    public bool IsBlockAds { get => isBlockAds; set => isBlockAds = value; }
    public bool RequestOnLoadFailed => requestOnLoadFailed;
    public bool UseBannerAd => useBannerAd;
    public BannerSizeOp BannerSize => bannerSize;
    public bool ShowBannerOnBottom => showBannerOnBottom;
    public bool AutoShowBanner => autoShowBanner;
    public bool UseInterstitialAd => useInterstitialAd;
    public float Inter_Interval => inter_interval;
    public bool UseRewardVideoAd => useRewardVideoAd;
    public float Rv_interval => rv_interval;
    public bool UseAOA => useAOA;

    public string AppId => useTestID ? (Master.IsAndroid ? TestAppAndroid : TestAppOther) : appID ?? "";
    public string BannerID => Id(useBannerAd, "banner", bannerID);
    public string InterID => Id(useInterstitialAd, "interstitial", interID);
    public string RewardVideoID => Id(useRewardVideoAd, "rewarded", rewardVideoID);
    public string AOAID => Id(useAOA, "app-open", aoaID);
    public string NativeID => Id(useNative, "app-open", nativeID);

    /// <summary>
    /// The order matters: an unused format gives "" even in test mode, then test mode overrides the
    /// stored id, and a null stored id becomes "" so callers can read Length.
    /// </summary>
    string Id(bool used, string format, string configured) => !used ? "" : useTestID ? TestUnit(format) : configured ?? "";
}
