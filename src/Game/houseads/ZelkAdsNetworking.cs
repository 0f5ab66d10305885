using System.Collections;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Nuvo.Common;

namespace Nuvo.Ads;

/// <summary>
/// The client of the house-ad server. Once per run it builds the user record (the device, the
/// coarse location from the IP-geolocation service, the push token) and posts it under a command:
/// "token" registers, "ad-get" fetches the ad list, "ad-impression", "ad-count" and "ad-click"
/// report. A post goes to {base}/{cmd}/?access_token=KEY with the record as a JSON body.
/// <para>Every post ends in its completion, exactly once: posts made while the record is still
/// being built wait together in arrival order behind one look-up and are all sent when it exists.
/// The look-up gives up after 5 s (the record then says "Unknow"), each post after 10 s, and an
/// answer is read up to 256 KiB. The access key is sent only over https, or plain http to this
/// machine; neither the key nor the push token is ever written to the log. A server that cannot
/// be reached is one warning, not an error: the game plays on without house ads.</para>
/// All state belongs to the current world and is touched on the main thread only.
/// </summary>
public static class ZelkAdsNetworking
{
    public static readonly WebLimits IpLookupLimits = new(5, 256 * WebLimits.KiB, PlainHttpAnywhere: true);
    public static readonly WebLimits PostLimits = new(10, 256 * WebLimits.KiB);

    sealed class State
    {
        public Component? mono;
        public bool enableLog;
        public DataPost? dataPost;
        public bool isDataPostable;
        public Routine? waitPostDataCorou;
        public readonly List<Action> waitingPosts = new();
        public bool runningInEditor;
    }

    static State S => World.Current.Statics.Box<State>();

    static ZelkAdsConfig? Config => ZelkAdsManager.Config;
    static bool ConfigLog => Config?.enableLog ?? false;

    /// <summary>The user record once built (none before).</summary>
    public static DataPost? dataPost => S.dataPost;
    public static bool isDataPostable => S.isDataPostable;

    /// <summary>True when this run is the desktop editor; the desktop game is not (tests set it).</summary>
    internal static bool RunningInEditor { get => S.runningInEditor; set => S.runningInEditor = value; }

    /// <summary>Tracking is sent outside the editor, and inside it when the settings ask for it.</summary>
    public static bool IsSendTracking => !RunningInEditor || (Config?.SendTrackingWhileEditor ?? false);

    /// <summary>Keeps the host of the requests and the log flag, then posts "token".</summary>
    public static void Init(Component mono, bool enableLog, Action<bool, string>? onComplete)
    {
        var s = S;
        s.mono = mono;
        s.enableLog = enableLog;
        PostData(ConstValue.Token, onComplete);
    }

    /// <summary>Posts the user record under <paramref name="cmd"/>; a tracking command while
    /// tracking is off is answered at once with success and "No send tracking".</summary>
    public static void PostData(string cmd, Action<bool, string>? onComplete)
    {
        if (cmd != ConstValue.AdGet && !IsSendTracking)
        {
            onComplete?.Invoke(true, "No send tracking");
            return;
        }
        var s = S;
        if (s.mono == null || !s.mono.IsAlive || !s.mono.SceneObject.ActiveInHierarchy)
        {
            AdsManager.LogError(ConstValue.ZelkAds, "Post " + cmd + " before Init: nothing sent");
            onComplete?.Invoke(false, "Not initialised");
            return;
        }
        var mono = s.mono;
        // The record is serialised when the post leaves, so it carries its state at that moment.
        void Send()
        {
            var config = Config;
            if (config == null || s.dataPost == null || !mono.IsAlive) { onComplete?.Invoke(false, "No settings"); return; }
            mono.StartRoutine(RequestServer(cmd, RequestMethob.POST, s.dataPost.ToJson(), config.ApiKey, onComplete));
        }
        if (s.isDataPostable) { Send(); return; }
        s.waitingPosts.Add(Send);
        if (s.waitPostDataCorou is { IsRunning: true }) return;
        s.waitPostDataCorou = mono.StartRoutine(WaitPostData(SendWaitingPosts));
    }

    static void SendWaitingPosts()
    {
        var s = S;
        var posts = s.waitingPosts.ToArray();
        s.waitingPosts.Clear();
        foreach (var post in posts) post();
    }

    /// <summary>Makes sure the user record exists (one IP look-up when it does not), then calls
    /// <paramref name="onComplete"/>.</summary>
    public static IEnumerator WaitPostData(Action? onComplete)
    {
        var s = S;
        if (s.isDataPostable) { onComplete?.Invoke(); yield break; }
        var url = Config?.IpServiceUrl ?? "";
        if (url.Length == 0 || s.mono == null) BuildRecord(false, null);
        else FileLib.DownloadText(s.mono, url, BuildRecord, null, IpLookupLimits, logFailure: false);
        yield return Wait.Until(() => s.isDataPostable || s.mono == null || !s.mono.IsAlive);
        if (s.isDataPostable) onComplete?.Invoke();
    }

    static void BuildRecord(bool success, string? text)
    {
        var ip = success ? JsonTool.DeserializeObject<IpUser>(text) : null;
        AdsManager.Log(ConstValue.ZelkAds, "Get ip: " + (ip != null ? "Success" : "Fail"), ConfigLog);
        var s = S;
        s.dataPost = ip != null
            ? new DataPost(Nonempty(ip.countryCode), Nonempty(ip.region))
            : new DataPost(DataPost.Unknow, DataPost.Unknow);
        s.isDataPostable = true;
    }

    static string Nonempty(string? s) => string.IsNullOrEmpty(s) ? DataPost.Unknow : s;

    /// <summary>One request to the ad server. Answers <paramref name="onComplete"/> (if given)
    /// with true only for a 2xx answer whose JSON "code" is 200, with the answer text (or the
    /// reason of the failure).</summary>
    public static IEnumerator RequestServer(string cmd, RequestMethob requestMethob, string data, string header, Action<bool, string>? onComplete)
    {
        var s = S;
        AdsManager.Log("Request-" + cmd, BodyForLog(data), ConfigLog);
        var baseUrl = Config?.URL ?? "";
        string url = baseUrl + "/" + cmd + "/?access_token=" + Uri.EscapeDataString(header);
        AdsManager.Log("URL", baseUrl + "/" + cmd + "/?access_token=" + DataPost.HiddenToken, ConfigLog);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || WebRequest.UrlRefusal(uri, false) != null)
        {
            // The key would travel in the clear to another machine.
            string why = "Not sent to the ad server: its address must be https, or http to this machine";
            AdsManager.LogError(ConstValue.ZelkAds, why);
            onComplete?.Invoke(false, why);
            yield break;
        }
        var host = s.mono!;
        var request = WebRequest.Start(host, requestMethob.ToString(), url, PostLimits, Encoding.UTF8.GetBytes(data), "application/json");
        while (!request.IsDone) yield return null;
        var text = request.Text;
        switch (request.Result)
        {
            case WebResult.Success:
                AdsManager.Log(ConstValue.ZelkAds, Clip(text), s.enableLog);
                var code = ZelkAdsManager.AdGetData.ReadCode(text);
                if (code == null) AdsManager.LogError(ConstValue.ZelkAds, "The answer to " + cmd + " has no readable code: " + Clip(text));
                onComplete?.Invoke(code == 200, text);
                break;
            case WebResult.ProtocolError:
                AdsManager.LogError(ConstValue.ZelkAds, request.Error + " " + Clip(text));
                onComplete?.Invoke(false, text);
                break;
            case WebResult.DataProcessingError:
                AdsManager.LogError(ConstValue.ZelkAds, request.Error);
                onComplete?.Invoke(false, request.Error);
                break;
            default:
                AdsManager.LogWarning(ConstValue.ZelkAds, request.Error);
                onComplete?.Invoke(false, request.Error);
                break;
        }
    }

    /// <summary>The body with the push token's value left out; a body that is not a JSON object
    /// is not logged at all.</summary>
    static string BodyForLog(string data)
    {
        try
        {
            if (JsonNode.Parse(data) is not JsonObject o) return "(not logged)";
            if (o.ContainsKey("fb_token")) o["fb_token"] = DataPost.HiddenToken;
            return o.ToJsonString();
        }
        catch (System.Text.Json.JsonException) { return "(not logged)"; }
    }

    // Long answers are cut in the log (the whole text still goes to the caller).
    static string Clip(string text) => text.Length <= 2000 ? text : text[..2000] + "...";
}
