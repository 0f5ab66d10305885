/*
 * Exercises the static ZelkAdsNetworking directly, without the manager. Init starts the look-up,
 * builds the record and posts the token; PostData sends further commands, and those made before
 * the record exists wait for it. Each test calls Init, if it needs it, on the current world's host
 * component, collects the callbacks in Answers and compares them with what the server received. A
 * test with its own configuration calls Rebuild before anything else.
 */
using System.Net;
using Engine;
using Nuvo.Ads;
using Xunit;

namespace Game.Tests;

[Collection(WorkerThreads.Name)]
public sealed class ZelkAdsNetworkingTests : IDisposable
{
    HouseWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// The configuration is passed in when the world is created, so the world is replaced.
    /// HostComponent and Server must be read from w afterwards, not kept from before.
    /// </summary>
    void Rebuild(Action<ZelkAdsConfig> config)
    {
        w.Dispose();
        w = new HouseWorld(config);
    }

    /// <summary>
    /// Records callbacks in the order they arrive. Adding and counting take the lock; tests read
    /// Got directly, once Until has seen the expected count.
    /// </summary>
    sealed class Answers
    {
        public readonly List<(string cmd, bool ok, string text)> Got = new();
        public Action<bool, string> For(string cmd) => (ok, text) => { lock (Got) Got.Add((cmd, ok, text)); };
        public int Count { get { lock (Got) return Got.Count; } }
    }

    /// <summary>
    /// "/api/v1/token/?access_token=..." splits so that index 3 is the command. This holds only for
    /// a base path of two segments, and the look-up is left out because it is a GET.
    /// </summary>
    IEnumerable<string> Posted() => w.Server.Requests.Where(r => r.Method == "POST").Select(r => r.PathAndQuery.Split('/')[3]);

    [Fact]
    public void Posts_made_while_the_record_is_being_built_are_all_sent_in_order_once_it_exists_and_each_answers_once()
    {
        // Holding the look-up keeps the record unfinished, so the posts that follow have to queue.
        w.Server.Hold = "/json/";
        var answers = new Answers();
        ZelkAdsNetworking.Init(w.HostComponent, true, answers.For("token"));
        ZelkAdsNetworking.PostData(ConstValue.AdImpression, answers.For("ad-impression"));
        // A post without a callback is sent as well, which is why four posts are awaited but only
        // three answers.
        ZelkAdsNetworking.PostData(ConstValue.AdCount, null);
        ZelkAdsNetworking.PostData(ConstValue.AdGet, answers.For("ad-get"));
        w.Seconds(1);
        Assert.Empty(Posted());
        w.Server.Release();
        Assert.True(w.Until(() => answers.Count == 3 && Posted().Count() == 4), w.AllLog);
        // Extra frames give a repeated callback or post the chance to show before the exact lists
        // are compared.
        w.Frame(5);
        Assert.Equal(["token", "ad-impression", "ad-count", "ad-get"], Posted());
        Assert.Equal(["token", "ad-impression", "ad-get"], answers.Got.Select(a => a.cmd));
        Assert.All(answers.Got, a => Assert.True(a.ok));
        Assert.Single(w.Server.Requests, r => r.PathAndQuery == "/json/");

        // With the record built, a later post leaves at once.
        ZelkAdsNetworking.PostData(ConstValue.AdClick, answers.For("ad-click"));
        Assert.True(w.Until(() => answers.Count == 4));
        Assert.Equal("ad-click", Posted().Last());
    }

    [Fact]
    public void The_look_up_gives_up_after_5_seconds_and_the_record_says_Unknow()
    {
        w.Server.Hold = "/json/";
        var answers = new Answers();
        ZelkAdsNetworking.Init(w.HostComponent, true, answers.For("token"));
        // 4.9 s is still within the limit and 5.1 s is beyond it.
        w.Seconds(4.9f);
        Assert.False(ZelkAdsNetworking.isDataPostable);
        w.Seconds(0.2f);
        Assert.True(w.Until(() => answers.Count == 1), w.AllLog);
        // The abandoned request is cancelled, not just ignored, and the record is completed with
        // the fallback text so that the token post still succeeds.
        Assert.Equal(1, w.Server.Cancelled);
        Assert.Equal(("Unknow", "Unknow"), (ZelkAdsNetworking.dataPost!.Country_code, ZelkAdsNetworking.dataPost.Region_code));
        Assert.Contains("<color=green>Ads log [zelk_ads]:</color> Get ip: Fail", w.Log.Infos);
        Assert.True(answers.Got[0].ok);
    }

    [Fact]
    public void A_post_gives_up_after_10_seconds_with_one_warning()
    {
        w.Server.Hold = "/api/v1/token/";
        var answers = new Answers();
        ZelkAdsNetworking.Init(w.HostComponent, true, answers.For("token"));
        // The post must be on its way before the clock moves, since its 10 s start there: at 9.8 s
        // there is no answer, at 10.1 s there is.
        Assert.True(w.Until(() => Posted().Any()));
        w.Seconds(9.8f);
        Assert.Equal(0, answers.Count);
        w.Seconds(0.3f);
        Assert.True(w.Until(() => answers.Count == 1), w.AllLog);
        Assert.Equal(("token", false, "Request timeout after 10 s"), answers.Got[0]);
        Assert.Equal(["<color=yellow>Ads log [zelk_ads]:</color> Request timeout after 10 s"], w.Log.Warnings);
        Assert.Empty(w.Log.Errors);
    }

    /// <summary>
    /// The last two columns are the expected success and whether an error is logged. A code other
    /// than 200 inside a readable answer fails without an error line, whereas an unreadable answer
    /// or a bad HTTP status logs one, even when the body says 200.
    /// </summary>
    public static TheoryData<string, HttpStatusCode, string, bool, bool> Outcomes => new()
    {
        { "code as a number", HttpStatusCode.OK, """{"code":200}""", true, false },
        { "code as a string", HttpStatusCode.OK, """{"code":"200"}""", true, false },
        { "code 500 inside a 200", HttpStatusCode.OK, """{"code":500,"message":"boom"}""", false, false },
        { "no code", HttpStatusCode.OK, """{"ok":true}""", false, true },
        { "not JSON", HttpStatusCode.OK, "<html>oops</html>", false, true },
        { "a JSON array", HttpStatusCode.OK, "[200]", false, true },
        { "HTTP 500", HttpStatusCode.InternalServerError, """{"code":200}""", false, true },
        { "HTTP 401", HttpStatusCode.Unauthorized, "", false, true },
        { "a redirect", HttpStatusCode.Found, "", false, true },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_post_succeeds_only_for_a_2xx_answer_with_code_200(string what, HttpStatusCode status, string body, bool ok, bool errorLine)
    {
        // The look-up gets an empty object, so the case's body and status reach only the post
        // under test.
        w.Server.Answer = (req, _) => req.RequestUri!.AbsolutePath == "/json/" ? FakeServer.Json("{}") : FakeServer.Json(body, status);
        var answers = new Answers();
        ZelkAdsNetworking.Init(w.HostComponent, true, answers.For("token"));
        Assert.True(w.Until(() => answers.Count == 1), what + "\n" + w.AllLog);
        Assert.True(answers.Got[0].ok == ok, what);
        Assert.True(w.Log.Errors.Any() == errorLine, what + "\n" + w.AllLog);
    }

    [Fact]
    public void In_the_editor_without_tracking_only_ad_get_is_sent()
    {
        Rebuild(c => c.sendTrackingWhileEditor = false);
        ZelkAdsNetworking.RunningInEditor = true;
        var answers = new Answers();
        ZelkAdsNetworking.Init(w.HostComponent, true, answers.For("token"));
        ZelkAdsNetworking.PostData(ConstValue.AdClick, answers.For("ad-click"));
        // Both callbacks have run before any frame or time passes, and they report success
        // although nothing was sent, not even the look-up.
        Assert.Equal([("token", true, "No send tracking"), ("ad-click", true, "No send tracking")], answers.Got);
        Assert.Empty(w.Server.Requests);
        ZelkAdsNetworking.PostData(ConstValue.AdGet, answers.For("ad-get"));
        Assert.True(w.Until(() => answers.Count == 3));
        Assert.Equal(["ad-get"], Posted());
    }

    [Fact]
    public void The_dev_server_is_used_when_asked()
    {
        // The address ends in a slash here, unlike the main addresses in these tests, and the
        // expected path shows that it is not doubled.
        Rebuild(c => { c.useDevServer = true; c.urlDev = "http://127.0.0.1:5077/dev/api/v1/"; });
        var answers = new Answers();
        ZelkAdsNetworking.Init(w.HostComponent, true, answers.For("token"));
        Assert.True(w.Until(() => answers.Count == 1));
        Assert.Equal("/dev/api/v1/token/?access_token=nuvo-local-dev-key", w.Server.Requests.Last().PathAndQuery);
    }

    [Fact]
    public void The_key_is_never_sent_in_the_clear_to_another_machine()
    {
        // Plain http is refused only because the host is another machine; the other tests post
        // over http to 127.0.0.1. The caller still gets its answer, false, along with one error
        // line.
        Rebuild(c => c.urlMain = "http://ads.example.com/api/v1");
        var answers = new Answers();
        ZelkAdsNetworking.Init(w.HostComponent, true, answers.For("token"));
        Assert.True(w.Until(() => answers.Count == 1));
        Assert.False(answers.Got[0].ok);
        Assert.Empty(Posted());
        Assert.Single(w.Log.Errors);
    }

    [Fact]
    public void The_device_id_is_random_made_once_per_install_and_readable_by_its_owner_only()
    {
        var first = DeviceId.Get();
        // 32 lowercase hexadecimal digits, that is 16 bytes.
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, DeviceId.Get());
        var file = Path.Combine(w.World.DataFolder, DeviceId.FileName);
        // Unix file modes are not supported on Windows, so the check is left out there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));

        // Another run on the same data folder keeps it; a broken file gives a new one.
        World.Create(new World.Options { DataFolder = w.World.DataFolder, Strict = true });
        Assert.Equal(first, DeviceId.Get());
        // Creating the second world made it the current one. The test's own world has to be
        // current again so that the new id and its warning land in w.
        w.World.MakeCurrent();
        File.WriteAllText(file, "not an id");
        var second = DeviceId.Get();
        Assert.NotEqual(first, second);
        Assert.Matches("^[0-9a-f]{32}$", second);
        // Only the damaged file causes a warning; making the first id and reading it again do not.
        Assert.Single(w.Log.Warnings);
    }
}
