using Engine;
using Nuvo.Common;

namespace Nuvo.Ads;

/// <summary>Banner sizes the settings can ask for.</summary>
public enum BannerSizeOp
{
    SmartBanner = 0,
    Banner_320x50 = 1,
    MediumRectangle_300x250 = 2,
    IABBanner_468x60 = 3,
    Leaderboard_728x90 = 4,
}
