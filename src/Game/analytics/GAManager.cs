/*
 * Turns ad and cross-promotion events into named analytics events. Callers go through Instance,
 * whose first access loads the settings asset, or a fallback object, into a slot held by the
 * current world and enables collection on the SDK. The Track methods only build an event name and
 * pass it to the first LogEvent overload. Both overloads and SetUserProperties consult the two
 * switches independently, so an event may be echoed, sent, both or neither.
 */
using Engine;
using Nuvo.Common;
using Nuvo.Platform;

namespace Nuvo.FirebaseLib.FA;

/// <summary>
/// Reports the traffic of house ads and cross-promotion to the analytics SDK. A settings asset
/// ("GA setting"): <see cref="debug"/> echoes every event to the log, <see cref="sendTracking"/>
/// hands it to the SDK.
/// </summary>
[Serializable]
public class GAManager
{
    public const string AssetName = "GA setting";

    /// <summary>
    /// The loaded flag is kept apart from instance so that the getter decides by whether loading
    /// was attempted, not by its outcome.
    /// </summary>
    sealed class Slot { public GAManager? instance; public bool loaded; }

    public bool debug = true;
    public bool sendTracking = true;

    public static class EventName
    {
        public const string Interstitial_Pos = "inter_pos";
        public const string Interstitial_Show = "inter_show";
        public const string Interstitial_Click = "inter_click";
        public const string RewardVideo_Pos = "rv_display";
        public const string RewardVideo_Show = "rv_show";
        public const string RewardVideo_Click = "rv_click";
        public const string RewardInter_Pos = "ri_pos";
        public const string RewardInter_Show = "ri_show";
        public const string Icons_Display = "icons_display";
        public const string Icons_Click = "icons_click";
        public const string Native_Display = "native_display";
        public const string Native_Click = "native_click";
    }

    static Slot S => World.Current.Statics.Box<Slot>();

    /// <summary>The loaded asset; loaded (and collection enabled) on first access. When the asset
    /// is missing, a silent stand-in that neither echoes nor sends.</summary>
    public static GAManager Instance
    {
        get
        {
            var s = S;
            if (!s.loaded) InitializeFirebaseAnalytics();
            return s.instance!;
        }
    }

    /// <summary>
    /// Calling this directly loads the asset again and replaces the instance; only the Instance
    /// getter checks the loaded flag.
    /// </summary>
    public static void InitializeFirebaseAnalytics()
    {
        var s = S;
        s.loaded = true;
        s.instance = LoadSource.LoadObject<GAManager>(AssetName);
        if (s.instance == null)
        {
            World.Current.Log.Error("Missing GA setting SO in Resources folder");
            // Filling the slot here keeps instance non-null when the asset is missing, which the
            // getter's null-forgiving return relies on.
            s.instance = new GAManager { debug = false, sendTracking = false };
        }
        SandboxAnalytics.Current.SetAnalyticsCollectionEnabled(true);
    }

    /// <summary>
    /// Empty because reaching it through Instance has already triggered the load.
    /// </summary>
    public void Preload() { }

    public void LogEvent(string name, AnalyticsParameter? parameter = null)
    {
        // The echo comes before the sendTracking test, so with debug on and sending off the name
        // still appears in the log.
        if (debug) World.Current.Log.Info("<color=yellow>GA log:</color> " + name);
        if (!sendTracking) return;
        if (parameter is { } p) SandboxAnalytics.Current.LogEvent(name, p);
        else SandboxAnalytics.Current.LogEvent(name);
    }

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        if (debug) World.Current.Log.Info("<color=yellow>GA log:</color> " + name);
        // A null list becomes an empty array, so the event still goes out, without parameters.
        if (sendTracking) SandboxAnalytics.Current.LogEvent(name, parameters?.ToArray() ?? Array.Empty<AnalyticsParameter>());
    }

    public void SetUserProperties(string name, string property)
    {
        if (debug) World.Current.Log.Info("<color=blue>GA properties:</color> " + name + "_" + property);
        if (sendTracking) SandboxAnalytics.Current.SetUserProperty(name, property);
    }

    /// <summary>
    /// The network precedes the position in the name, the reverse of the argument order: showPos
    /// "shop" with adsNet "admob" gives inter_show_admob_shop.
    /// </summary>
    public void TrackShowInterAds(string showPos, string adsNet) => LogEvent(EventName.Interstitial_Show + "_" + adsNet + "_" + showPos);
    public void TrackShowRewardVideoAds(string showPos, string adsNet) => LogEvent(EventName.RewardVideo_Show + "_" + adsNet + "_" + showPos);
    public void TrackClickInterAds() => LogEvent(EventName.Interstitial_Click);
    public void TrackClickVideoRewardAds() => LogEvent(EventName.RewardVideo_Click);
    public void TrackShowIcons() => LogEvent(EventName.Icons_Display);
    public void TrackClickIcons() => LogEvent(EventName.Icons_Click);
    public void TrackShowNative() => LogEvent(EventName.Native_Display);
    public void TrackClickNative() => LogEvent(EventName.Native_Click);
    public void TrackPosInterAds(string pos) => LogEvent(EventName.Interstitial_Pos + "_" + pos);
    public void TrackDisplayRewardVideoAds(string displayPos) => LogEvent(EventName.RewardVideo_Pos + "_" + displayPos);
    public void TrackPosRewardInterAds(string pos) => LogEvent(EventName.RewardInter_Pos + "_" + pos);
    public void TrackShowRewardInterAds(string showPos) => LogEvent(EventName.RewardInter_Show + "_" + showPos);
}
