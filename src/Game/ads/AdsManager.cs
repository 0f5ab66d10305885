using Engine;

namespace Nuvo.Ads;

/// <summary>
/// The one entry point through which the game asks for ads. It owns the mobile-ads controller
/// and the house-ad source and decides which one shows each ad: a pause after every ad (on the
/// game clock), every third ad to the house source while it has server ads and impressions left
/// and none was ever clicked, and fall-backs from one source to the other. Every request answers
/// its callbacks, also when no ad can be shown. Main thread only.
/// </summary>
public class AdsManager : Component
{
    sealed class Slot { public AdsManager? instance; }

    public Action? OnRewardAvailable;
    float inter_interval;
    float rv_interval;
    double nextTimeInter;
    AdsAdmob admobControl = null!;
    ZelkAdsManager zelkAdsControl = null!;

    static Slot S => World.Current.Statics.Box<Slot>();

    public static AdsManager Instance
    {
        get
        {
            var s = S;
            if (s.instance == null || !s.instance.IsAlive)
            {
                s.instance = new SceneObject("AdsManager").AddComponent<AdsManager>();
                s.instance.Setup();
            }
            return s.instance;
        }
    }

    public AdsAdmob AdmobControl => admobControl;
    public ZelkAdsManager ZelkAdsControl => zelkAdsControl;

    double GameClock => World.Time.Time;
    Preferences Prefs => World.Prefs;

    public void Setup()
    {
        SceneObject.DontDestroyOnLoad();
        admobControl = AddComponent<AdsAdmob>();
        admobControl.Setup();
        zelkAdsControl = AddComponent<ZelkAdsManager>();
        zelkAdsControl.Setup();
        var config = admobControl.config;
        if (config == null) LogError(ConstValue.AdmobAds, "No mobile-ads settings: ads are shown without pauses between them");
        inter_interval = config?.inter_interval ?? 0;
        rv_interval = config?.rv_interval ?? 0;
        admobControl.OnRewardAdLoaded += Event_OnRewardAvailable;
    }

    /// <summary>Puts another house source in place of the built-in one (tests, tools).</summary>
    internal void UseHouseSource(ZelkAdsManager source) => zelkAdsControl = source;

    public void Preload() { }
    public void Preload(Transform parent) => Transform.SetParent(parent, worldPositionStays: false);

    /// <summary>An interstitial may be shown now.</summary>
    public bool HasInters
    {
        get
        {
            if (GameClock <= nextTimeInter) return false;
            if (admobControl.HasInter) return true;
            return zelkAdsControl.IsDefaultAssetsAble || zelkAdsControl.HasAdsFromServer;
        }
    }

    /// <summary>A rewarded video can be shown now (no pause applies).</summary>
    public bool HasRewardVideo =>
        admobControl.HasRewardVideo || zelkAdsControl.IsDefaultAssetsAble || zelkAdsControl.HasAdsFromServer;

    public bool HasRewardInter => admobControl.HasInter;

    public void AddNextTimeInter(float time) => nextTimeInter = GameClock + time;

    /// <summary>The house source takes this ad: it has server ads, this is the third, sixth ...
    /// ad of the facade, no house ad was ever clicked and its impression budget is not spent.</summary>
    bool ChooseHouse(int s, int z, int c) =>
        zelkAdsControl.HasAdsFromServer && s % 3 == 2 && c == 0 && z < (zelkAdsControl.AdsStats?.ad_count ?? 0);

    (int s, int z, int c) Counters() =>
        (Prefs.GetInt(ConstValue.ShowAdCountKey), Prefs.GetInt(ConstValue.ShowZelkAdCountKey), Prefs.GetInt(ConstValue.ClickZelkAdCountKey));

    public void ShowInterstitial(Action<bool>? onShowAdFinished)
    {
        if (!HasInters) { onShowAdFinished?.Invoke(false); return; }
        var (s, z, c) = Counters();
        if (!ChooseHouse(s, z, c) && admobControl.HasInter)
        {
            Prefs.SetInt(ConstValue.ShowAdCountKey, s + 1);
            nextTimeInter = GameClock + inter_interval;
            admobControl.ShowInterstitial(onShowAdFinished);
            return;
        }
        if (zelkAdsControl.ShowInterstitial(onShowAdFinished))
        {
            Prefs.SetInt(ConstValue.ShowAdCountKey, s + 1);
            Prefs.SetInt(ConstValue.ShowZelkAdCountKey, z + 1);
            nextTimeInter = GameClock + inter_interval;
        }
    }

    public void ShowRewardVideo(Action? onSuccess, Action? onClosed)
    {
        if (!HasRewardVideo) { onClosed?.Invoke(); return; }
        var (s, z, c) = Counters();
        if (!ChooseHouse(s, z, c) && admobControl.HasRewardVideo)
        {
            Prefs.SetInt(ConstValue.ShowAdCountKey, s + 1);
            nextTimeInter = GameClock + rv_interval;
            admobControl.ShowRewardVideo(onSuccess, onClosed);
            return;
        }
        if (zelkAdsControl.ShowRewardVideo(onSuccess, onClosed))
        {
            Prefs.SetInt(ConstValue.ShowAdCountKey, s + 1);
            Prefs.SetInt(ConstValue.ShowZelkAdCountKey, z + 1);
            nextTimeInter = GameClock + rv_interval;
        }
    }

    public void ShowBanner() => admobControl.ShowBanner();
    public void HideBanner() => admobControl.HideBanner();
    public void DestroyBanner() => admobControl.DestroyBanner();
    public float GetBannerHeight() => admobControl.BannerHeight;

    public void Event_OnRewardAvailable() => OnRewardAvailable?.Invoke();

    public static void Log(string title, string msg, bool enableLog)
    {
        if (enableLog) World.Current.Log.Info("<color=green>Ads log [" + title + "]:</color> " + msg);
    }

    /// <summary>A failure the game expects to meet (no network, no server running): a warning.</summary>
    public static void LogWarning(string title, string msg) =>
        World.Current.Log.Warning("<color=yellow>Ads log [" + title + "]:</color> " + msg);

    public static void LogError(string title, string msg) =>
        World.Current.Log.Error("<color=red>Ads log [" + title + "]:</color> " + msg);
}
