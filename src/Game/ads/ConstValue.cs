using System.Globalization;

namespace Nuvo.Ads;

/// <summary>Names, preference keys, cache files, server commands and log tags shared by the ads layer.</summary>
public static class ConstValue
{
    public const string Banner = "Banner";
    public const string Interstitial = "Interstitial";
    public const string RewardVideo = "RewardVideo";
    public const string RewardInter = "RewardInter";
    public const string AdmobAds = "admob";
    public const string ZelkAds = "zelk_ads";
    public const string Token = "token";
    public const string AdCount = "ad-count";
    public const string AdImpression = "ad-impression";
    public const string AdClick = "ad-click";
    public const string AdGet = "ad-get";
    public const string DefaultTitleKey = "default_title_zelk";
    public const string DefaultUrlGameKey = "default_url_zelk";
    public const string DefaultIconPath = "default_icon.png";
    public const string DefaultBannerPath = "default_banner.png";
    public const string DefaultVideoClipPath = "default_video.mp4";
    public const string ShowAdCountKey = "show_ads_count";
    public const string ShowZelkAdCountKey = "show_zelk_ads_count";
    public const string ClickZelkAdCountKey = "click_zelk_ads_count";

    /// <summary>Cache file of the video of the house ad at position <paramref name="order"/> of the server's list.</summary>
    public static string GetVideoClipShortPath(int order) => string.Format(CultureInfo.InvariantCulture, "temp_video_{0}.mp4", order);
}
