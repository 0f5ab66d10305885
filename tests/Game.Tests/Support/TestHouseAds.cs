using Nuvo;
using Nuvo.Ads;

namespace Game.Tests;

/// <summary>A house-ad source with the ads a test gives it: ads from the server
/// (<see cref="server"/>), a default ad kept on the device (<see cref="hasAds"/>). Its shows
/// answer at once, or, with <see cref="holdAnswers"/>, are all taken and wait for the test to
/// close them (<see cref="CloseInter"/>, <see cref="FinishReward"/>), so the test sees what the
/// game does while an ad is up and the moment it ends.</summary>
public sealed class TestHouseAds : ZelkAdsManager
{
    public bool server, hasAds, holdAnswers;
    public int adCount = 5;
    public int interShown, rewardShown;
    public Action<bool>? pendingInter;
    public Action? pendingReward;

    public override bool HasAdsFromServer => server;
    public override bool IsDefaultAssetsAble => hasAds;
    public override AdGetData? AdsStats => server ? new AdGetData { ad_count = adCount } : null;

    public override bool ShowInterstitial(Action<bool>? onShowAdFinished)
    {
        if (holdAnswers) { interShown++; pendingInter = onShowAdFinished; return true; }
        if (!server && !hasAds) { onShowAdFinished?.Invoke(false); return false; }
        interShown++;
        onShowAdFinished?.Invoke(true);
        return true;
    }

    public override bool ShowRewardVideo(Action? onSuccess, Action? onClosed)
    {
        if (holdAnswers) { rewardShown++; pendingReward = onSuccess; return true; }
        if (!server && !hasAds) { onClosed?.Invoke(); return false; }
        rewardShown++;
        onSuccess?.Invoke();
        onClosed?.Invoke();
        return true;
    }

    public void CloseInter() { var a = pendingInter; pendingInter = null; a?.Invoke(true); }
    public void FinishReward() { var a = pendingReward; pendingReward = null; a?.Invoke(); }

    /// <summary>Makes this the game's only ad source (the mobile-ads one is switched off), its
    /// shows held for the test.</summary>
    public static TestHouseAds Install()
    {
        var ads = AdsManager.Instance;
        if (ads.AdmobControl.Config != null) ads.AdmobControl.IsBlockAds = true;
        var house = ads.AddComponent<TestHouseAds>();
        house.holdAnswers = true;
        ads.UseHouseSource(house);
        return house;
    }
}
