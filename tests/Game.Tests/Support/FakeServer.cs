using System.Net;
using System.Text;
using Engine;
using Nuvo.Ads;
using Nuvo.Common;
using Xunit;

namespace Game.Tests;

/// <summary>An HTTP handler that answers in-process, as a test says, and remembers every request
/// (method, path and query, body). <see cref="Hold"/> keeps answers back until released.</summary>
sealed class FakeServer : HttpMessageHandler
{
    public sealed record Seen(string Method, string PathAndQuery, string Body);

    readonly List<Seen> seen = new();
    public Func<HttpRequestMessage, string, HttpResponseMessage> Answer = (_, _) => Json("{\"code\":200}");
    /// <summary>Requests whose path starts with this wait for <see cref="Release"/> (or their cancellation).</summary>
    public string? Hold { get; set; }
    readonly TaskCompletionSource release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public int Cancelled;

    public IReadOnlyList<Seen> Requests { get { lock (seen) return seen.ToArray(); } }

    public void Release() => release.TrySetResult();

    int inFlight, maxInFlight;
    /// <summary>The most requests that were being answered at the same time.</summary>
    public int MaxInFlight => Volatile.Read(ref maxInFlight);

    public static HttpResponseMessage Bytes(byte[] body, string contentType, HttpStatusCode status = HttpStatusCode.OK)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(contentType);
        return new HttpResponseMessage(status) { Content = content };
    }

    public static HttpResponseMessage Json(string body, HttpStatusCode status = HttpStatusCode.OK) =>
        new(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        int now = Interlocked.Increment(ref inFlight);
        for (int m = Volatile.Read(ref maxInFlight); now > m; m = Volatile.Read(ref maxInFlight))
            Interlocked.CompareExchange(ref maxInFlight, now, m);
        try { return await Answered(request, cancellationToken); }
        finally { Interlocked.Decrement(ref inFlight); }
    }

    async Task<HttpResponseMessage> Answered(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        string body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        lock (seen) seen.Add(new Seen(request.Method.Method, request.RequestUri!.PathAndQuery, body));
        if (Hold != null && request.RequestUri!.AbsolutePath.StartsWith(Hold, StringComparison.Ordinal))
        {
            try { await release.Task.WaitAsync(cancellationToken); }
            catch (OperationCanceledException) { Interlocked.Increment(ref Cancelled); throw; }
        }
        return Answer(request, body);
    }
}

/// <summary>A headless world whose requests go to a <see cref="FakeServer"/>, with the house-ad
/// settings as shipped (or changed by the test), a push token and a log recorder.</summary>
sealed class HouseWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly LogRecorder Log = new();
    public readonly FakeServer Server = new();
    public readonly ZelkAdsConfig Config;
    public const string Token = "push-token-secret-123";

    /// <summary>With <paramref name="screens"/> the artwork (sizes only), the house screens'
    /// templates and the analytics settings are registered too.</summary>
    public HouseWorld(Action<ZelkAdsConfig>? config = null, string? dataFolder = null, bool screens = false)
    {
        Host = new HeadlessHost(GameScene.Options(dataFolder, seed: 12345));
        World.Log.AddSink(Log.Sink);
        if (screens)
        {
            var assets = Game.Content.GameBoot.AssetsFolder();
            GameScene.RegisterArt(World);
            Game.Content.HouseAdTemplates.Register(World);
            Game.Content.MenuTemplates.Register(World); // the grown-ups' gate before every link
            Game.Content.PromoIconTemplates.Register(World);
            World.Resources.AddSettingsFile(Nuvo.FirebaseLib.FA.GAManager.AssetName, Path.Combine(assets, "settings", "GA setting.json"));
        }
        WebTransport.UseHandler(Server);
        Config = JsonTool.DeserializeObject<ZelkAdsConfig>(File.ReadAllText(Path.Combine(Game.Content.GameBoot.AssetsFolder(), "settings", "ZelkAds config.json")))!;
        config?.Invoke(Config);
        World.Resources.Register(ZelkAdsConfig.AssetName, Config);
        var push = Path.Combine(Path.GetTempPath(), "nuvo-fcm-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(push, "{}");
        World.Resources.AddSettingsFile(Nuvo.FirebaseLib.FCM.FirebaseMessageManager.AssetName, push);
        Directory.CreateDirectory(World.DataFolder);
        File.WriteAllText(Path.Combine(World.DataFolder, Nuvo.Platform.SandboxMessaging.FileName), Token);
        InternetManager.Reachability = () => Online;
        HostComponent = new SceneObject("Host").AddComponent<Nuvo.Common.DDOL>();
    }

    public bool Online = true;
    public World World => Host.World;
    public Component HostComponent { get; }

    /// <summary>A house-ad manager that starts talking to the server.</summary>
    public ZelkAdsManager StartManager()
    {
        var manager = new SceneObject("AdsManager").AddComponent<ZelkAdsManager>();
        manager.Setup();
        return manager;
    }

    /// <summary>A manager registered with a server that lists no ads, once its list is in: the
    /// house screens' tests hand it assets of their own.</summary>
    public ZelkAdsManager StartManagerWithoutAds()
    {
        Server.Answer = (req, _) => FakeServer.Json(req.RequestUri!.AbsolutePath == "/api/v1/ad-get/" ? """{"code":200,"ad_count":3,"data":[]}""" : """{"code":200}""");
        var manager = StartManager();
        Assert.True(Until(() => manager.IsInforAdsAble), AllLog);
        return manager;
    }

    /// <summary>One frame, after every request in flight has been answered (bounded in real time).</summary>
    public void Frame(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            WebTransport.WaitForAnswers(TimeSpan.FromSeconds(10));
            Host.Step();
        }
    }

    /// <summary>Frames until the condition holds, each after the answers in flight.</summary>
    public bool Until(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
            // The push token arrives from a worker thread in real time.
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Frames (not waiting for answers: a held request is what is being timed) for this much world time.</summary>
    public void Seconds(float seconds) => Host.StepSeconds(seconds);

    public string AllLog => string.Join("\n", Log.Entries.Select(e => e.Level + " " + e.Message));

    public void Dispose() => Host.Dispose();
}
