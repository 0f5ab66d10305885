/*
 * Drives the game's ad client against the real server code and compares both ends: the answers the
 * client got and what the server stored. A test starts the server, makes a HouseWorld, points
 * WebTransport at the server and only then starts the client. Nothing arrives unless frames run,
 * so tests wait with HouseWorld.Until and a condition on the collected answers. One test instead
 * starts the server as a separate process, reads its address from its output, kills it and
 * inspects the database it leaves.
 */
using System.Diagnostics;
using System.Text.Json;
using Engine;
using HouseAdServer;
using HouseAdServer.Faults;
using HouseAdServer.Tests;
using Microsoft.AspNetCore.TestHost;
using Nuvo.Ads;
using Nuvo.Common;
using Xunit;

namespace Game.Tests;

/// <summary>
/// The game's house-ad client against our house-ad server: the server hosted in the test (its
/// handler given to the client's transport), or once as a real process on a free port.
/// </summary>
[Collection(WorkerThreads.Name)]
public sealed class HouseAdServerProtocolTests
{
    /// <summary>
    /// Collects the callbacks of several posts in order of arrival, each tagged with its command.
    /// The lock guards the list against callbacks on other threads, and Got hands out a copy so
    /// that a test can enumerate it while more answers come in.
    /// </summary>
    sealed class Answers
    {
        readonly List<(string Cmd, bool Ok, string Text)> got = new();
        public Action<bool, string> For(string cmd) => (ok, text) => { lock (got) got.Add((cmd, ok, text)); };
        public IReadOnlyList<(string Cmd, bool Ok, string Text)> Got { get { lock (got) return got.ToArray(); } }
    }

    /// <summary>
    /// The manager is not ready when this returns. Callers run frames until IsInforAdsAble before
    /// they read AdsStats.
    /// </summary>
    static ZelkAdsManager StartManager()
    {
        var manager = new SceneObject("AdsManager").AddComponent<ZelkAdsManager>();
        manager.Setup();
        return manager;
    }

    /// <summary>
    /// Routes the client's requests into the in-memory server without a socket. Tests call it after
    /// making the HouseWorld and before the first post, since requests go through the handler set
    /// at that time.
    /// </summary>
    static void Connect(TestServerHost server) => WebTransport.UseHandler(server.App.GetTestServer().CreateHandler());

    /// <summary>Registration, the ad list, the three tracking posts; returns the answers of the tracking posts.</summary>
    static IReadOnlyList<(string Cmd, bool Ok, string Text)> PlayRegistrationFetchAndTracking(HouseWorld w, ZelkAdsManager manager)
    {
        // On a failed wait the message is the whole log, the quickest way to see which step of the
        // registration stopped.
        Assert.True(w.Until(() => manager.IsInforAdsAble), w.AllLog);
        var stats = manager.AdsStats!;
        // The code is compared as text, "200", because the client's type holds it as a string.
        Assert.Equal(("200", 3), (stats.code, stats.ad_count));
        Assert.Equal(["Bubbly Penguin", "Pancake Bunny", "Splashy Hippo"], stats.data.Select(d => d.Title));
        Assert.All(stats.data, d => Assert.StartsWith("http://127.0.0.1:", d.Icon));

        var answers = new Answers();
        // The three posts go out without waiting for each other, so their answers may come in any
        // order. The wait therefore counts to three, and each answer carries its own command.
        ZelkAdsNetworking.PostData(ConstValue.AdImpression, answers.For(ConstValue.AdImpression));
        ZelkAdsNetworking.PostData(ConstValue.AdCount, answers.For(ConstValue.AdCount));
        ZelkAdsNetworking.PostData(ConstValue.AdClick, answers.For(ConstValue.AdClick));
        Assert.True(w.Until(() => answers.Got.Count == 3), w.AllLog);
        return answers.Got;
    }

    [Theory]
    [MemberData(nameof(TestServerHost.Backends), MemberType = typeof(TestServerHost))]
    public async Task The_game_registers_fetches_the_list_and_tracks_and_the_server_keeps_all_of_it(string backend)
    {
        await using var server = await TestServerHost.StartAsync(backend);
        // Declared after the server, so it is disposed first: the client side is gone before the
        // server it talks to.
        using var w = new HouseWorld();
        Connect(server);
        var manager = StartManager();
        var tracking = PlayRegistrationFetchAndTracking(w, manager);
        Assert.All(tracking, a => Assert.True(a.Ok, a.Cmd + ": " + a.Text));

        // Five commands with one event each account for the five posts checked on the user's
        // record below. A post sent twice would break both counts.
        foreach (var cmd in new[] { ConstValue.Token, ConstValue.AdGet, ConstValue.AdImpression, ConstValue.AdCount, ConstValue.AdClick })
            Assert.Equal(1, await server.Store.CountEventsAsync(cmd));
        var record = ZelkAdsNetworking.dataPost!;
        var stored = (await server.Store.UserAsync(record.Device_id!))!.Value;
        Assert.Equal(5, stored.Posts);
        // The location came from the server's own look-up table, the store id is the desktop's (iOS) one.
        Assert.Equal(("US", "CA", "1001", HouseWorld.Token), (stored.Values["country_code"], stored.Values["region_code"],
            stored.Values["game_store_id"], stored.Values["fb_token"]));
        // Compares each member of the client's JSON with the stored value of the same name, so a
        // field added to the record is covered without changing the test. GetString throws on a
        // number or boolean, so members must be strings or null.
        using var sent = JsonDocument.Parse(record.ToJson());
        foreach (var member in sent.RootElement.EnumerateObject()) Assert.Equal(member.Value.GetString(), stored.Values[member.Name]);

        // The assets the list names are served and usable by the client's downloads.
        var ad = manager.AdsStats!.data[0];
        // Null means no answer yet. A failure also sets a value, so the wait below ends on it and
        // the assertions report the failure instead of a time-out.
        bool? icon = null, banner = null;
        string? video = null;
        FileLib.DownloadTexture(w.HostComponent, ad.Icon, (ok, sprite) => icon = ok && sprite != null);
        FileLib.DownloadTexture(w.HostComponent, ad.Banner, (ok, sprite) => banner = ok && sprite != null, limits: FileLib.BannerLimits);
        FileLib.DownloadAndSaveVideo(w.HostComponent, ad.Video_url, "temp_video_0.mp4", (ok, path) => video = ok ? path : "");
        Assert.True(w.Until(() => icon != null && banner != null && video != null), w.AllLog);
        Assert.True(icon);
        Assert.True(banner);
        Assert.True(new FileInfo(video!).Length > 10_000);

        // Neither the key nor the token may show up in a log line of the server, whatever was
        // posted above.
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains(TestServerHost.Key, StringComparison.Ordinal) || l.Contains(HouseWorld.Token, StringComparison.Ordinal));
        Assert.Empty(w.Log.Errors);
    }

    /// <summary>
    /// Each row names a failure and a text its answer must contain. Five names are FaultMode
    /// members and are parsed as such by the test; the first two are set up by hand. Rows with an
    /// empty text check only that the post failed.
    /// </summary>
    public static TheoryData<string, string> Failures() => new()
    {
        { "wrong key", "\"code\":401" },
        { "unknown command", "\"code\":404" },
        { nameof(FaultMode.Http500), "\"code\":500" },
        { nameof(FaultMode.Code500), "\"code\":500" },
        { nameof(FaultMode.NotJson), "Service temporarily unavailable" },
        { nameof(FaultMode.Oversized), "" },
        { nameof(FaultMode.Stall), "" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task Every_refusal_and_fault_of_the_server_answers_the_post_once_with_failure_and_the_game_goes_on(string failure, string answerHas)
    {
        await using var server = await TestServerHost.StartAsync();
        using var w = new HouseWorld(c => { if (failure == "wrong key") c.apiKey = "nuvo-local-dev-kez"; });
        Connect(server);
        // "wrong key" and "unknown command" do not parse, so no fault is set for them. The prefix
        // limits a fault to the ad commands; other paths answer as usual.
        if (Enum.TryParse<FaultMode>(failure, out var mode)) server.Faults.Set(mode, pathPrefix: "/api/");
        var answers = new Answers();
        ZelkAdsNetworking.Init(w.HostComponent, true, answers.For(ConstValue.Token));
        // This row makes two posts: the registration, which must succeed, and then the unknown
        // command, which must fail. The last answer is the one examined, hence the expected count
        // of 2.
        if (failure == "unknown command") ZelkAdsNetworking.PostData("ad-list", answers.For("ad-list"));
        int expected = failure == "unknown command" ? 2 : 1;
        // The other faults are answered within the normal wait. A stalled one gives no answer, so
        // 10.5 seconds must pass on the client's clock first.
        if (mode == FaultMode.Stall)
        {
            // The post leaves in the frame that builds the record; then only the client's time limit ends it.
            Assert.True(w.Until(() => ZelkAdsNetworking.isDataPostable), w.AllLog);
            w.Seconds(10.5f);
        }
        Assert.True(w.Until(() => answers.Got.Count == expected), w.AllLog);
        // Three more frames give a second callback for the same post time to appear; the count is
        // then checked again.
        w.Frame(3);
        var last = answers.Got[^1];
        Assert.Equal(expected, answers.Got.Count);
        Assert.False(last.Ok);
        Assert.Contains(answerHas, last.Text);
        if (failure == "unknown command") Assert.True(answers.Got[0].Ok);
        // Nothing that failed was stored.
        Assert.Equal(failure == "unknown command" ? 1 : 0, await server.Store.CountEventsAsync(ConstValue.Token));
    }

    [Fact]
    public async Task A_slow_server_still_answers_within_the_posts_time_limit()
    {
        await using var server = await TestServerHost.StartAsync();
        using var w = new HouseWorld();
        Connect(server);
        // FaultMode.None with a latency delays the answers by 300 ms and leaves their content
        // alone.
        server.Faults.Set(FaultMode.None, latencyMs: 300);
        var answers = new Answers();
        ZelkAdsNetworking.Init(w.HostComponent, true, answers.For(ConstValue.Token));
        Assert.True(w.Until(() => answers.Got.Count == 1), w.AllLog);
        Assert.True(answers.Got[0].Ok, answers.Got[0].Text);
    }

    [Fact]
    public async Task With_the_look_up_down_the_record_says_Unknow_and_the_game_still_gets_every_ad()
    {
        // Only the look-up is made to fail. Registration must still complete, with a substitute
        // text for both location fields.
        await using var server = await TestServerHost.StartAsync(adjust: o => o with { GeoFail = true });
        using var w = new HouseWorld();
        Connect(server);
        var manager = StartManager();
        Assert.True(w.Until(() => manager.IsInforAdsAble), w.AllLog);
        Assert.Contains("<color=green>Ads log [zelk_ads]:</color> Get ip: Fail", w.Log.Infos);
        Assert.Equal(3, manager.AdsStats!.data.Length);
        var stored = (await server.Store.UserAsync(ZelkAdsNetworking.dataPost!.Device_id!))!.Value;
        // The spelling "Unknow" is the exact value stored, so the comparison must keep it.
        Assert.Equal(("Unknow", "Unknow"), (stored.Values["country_code"], stored.Values["region_code"]));
    }

    [Fact]
    public async Task The_real_server_process_on_a_free_port_serves_the_game_until_stopped_by_its_id()
    {
        string folder = Path.Combine(Path.GetTempPath(), "houseads-process-" + Guid.NewGuid().ToString("N"));
        string dll = Path.Combine(AppContext.BaseDirectory, "HouseAdServer.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 lets the system choose a free port, so parallel runs do not collide. The number
        // is known only from the line the server prints.
        foreach (var a in new[] { dll, "--port", "0", "--data", Path.Combine(folder, "data") }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        try
        {
            string? baseUrl = null;
            using (var give = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
            {
                // Ends on a match or on null, which means the process closed its output; the
                // NotNull check then fails. After 60 seconds without either, the read is cancelled
                // and throws.
                while (baseUrl == null && await process.StandardOutput.ReadLineAsync(give.Token) is { } line)
                {
                    var m = System.Text.RegularExpressions.Regex.Match(line, @"listening on (http://127\.0\.0\.1:\d+)");
                    if (m.Success) baseUrl = m.Groups[1].Value;
                }
            }
            Assert.NotNull(baseUrl);
            // Both pipes must be drained for the rest of the run. If one filled up, the server
            // would block on its next write and the game would wait for answers.
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();

            using var w = new HouseWorld(c => { c.urlMain = baseUrl + "/api/v1"; c.ipServiceUrl = baseUrl + "/json/"; });
            // Real sockets are needed here, as the server is another process. Redirects and
            // proxies are off, so a request reaches exactly the address read above or fails.
            WebTransport.UseHandler(new SocketsHttpHandler { AllowAutoRedirect = false, UseProxy = false });
            var manager = StartManager();
            Assert.All(PlayRegistrationFetchAndTracking(w, manager), a => Assert.True(a.Ok, a.Cmd + ": " + a.Text));

            // Kill gives the server no chance to flush or shut down in order, so what the
            // statistics show must have been written while it ran.
            Process.GetProcessById(process.Id).Kill();
            await process.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromSeconds(30)).Token);

            // Everything the game was told was stored is in the database the process left.
            var output = new StringWriter();
            // Runs the stats command inside the test process on the same data folder; exit code 0
            // means it could open and read what was left.
            Assert.Equal(0, await HouseAdServer.Publisher.PublisherCommands.RunAsync(["stats", "--data", Path.Combine(folder, "data")],
                TextReader.Null, output, TextWriter.Null));
            Assert.Contains("\tgame 1001\t1\t1\t1\t1\t1\t0", output.ToString());
        }
        finally
        {
            if (!process.HasExited) process.Kill();
            // Pooled SQLite connections keep the database file open, which can block the deletion
            // of the folder on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // A folder that was never created is covered too, as DirectoryNotFoundException is an
            // IOException.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
