/*
 * Runs the house-ad manager inside a HouseWorld and checks what reaches the disk, the preferences,
 * the log and the screen. A test normally installs the server's answers with Serve, starts the
 * manager, moves time on with Seconds, Frame or Until, and then compares request counts and log
 * lines. The helpers work on the shared field w, and the answers belong to that world's server. A
 * test that needs another world must therefore dispose the old one, assign the new one and only
 * then call Serve.
 */
using System.Net;
using System.Text.Json.Nodes;
using Engine;
using Nuvo.Ads;
using Nuvo.Ads.Format;
using Nuvo.Common;
using Xunit;

namespace Game.Tests;

/// <summary>The house-ad manager's downloads, retries and default ad against an in-process
/// server that serves the seeded campaigns' real pictures and videos.</summary>
[Collection(WorkerThreads.Name)]
public sealed class HouseInventoryTests : IDisposable
{
    static string[] Games => HouseCampaigns.Games;

    /// <summary>
    /// Not readonly, because tests that need their own data folder or configuration dispose this
    /// world and store another here. Dispose releases whichever world is current at the end.
    /// </summary>
    HouseWorld w = new(screens: true);
    readonly List<string> folders = new();

    public void Dispose()
    {
        // The world goes before the folders, since it works on files inside them. A folder that
        // cannot be deleted, or was never created, raises an IOException and must not keep the
        // others from being removed.
        w.Dispose();
        foreach (var f in folders) try { Directory.Delete(f, true); } catch (IOException) { }
    }

    /// <summary>An ad list of <paramref name="count"/> ads cycling through the three campaigns.</summary>
    static string AdList(int count, string host = "http://127.0.0.1:5077")
    {
        // The position goes into the asset address as well as the title, so two ads that share a
        // campaign stay distinguishable. With three campaigns, i = 4 gives id 5, store id 2005,
        // "Game 4" and an address under /assets/4/ with the second campaign's name.
        var data = new JsonArray();
        for (int i = 0; i < count; i++)
            data.Add(HouseCampaigns.Ad(i + 1, 2001 + i, "Game " + i, $"{host}/assets/{i}/{Games[i % Games.Length]}", $"https://games.nuvo.example/{i}/install"));
        return HouseCampaigns.List(data, 3);
    }

    /// <summary>Answers the registration, the list and every asset; <paramref name="status"/> may
    /// turn an asset's answer into an HTTP error (by ad position and file name).</summary>
    void Serve(int ads, Func<int, string, HttpStatusCode?>? status = null, string host = "http://127.0.0.1:5077", Action? onAdGet = null)
    {
        var list = AdList(ads, host);
        w.Server.Answer = (req, _) =>
        {
            var path = req.RequestUri!.AbsolutePath;
            // The callback runs before the list is returned, so a test can change the world at
            // exactly that point, for example cut the network between the list and its downloads.
            if (path == "/api/v1/ad-get/") { onAdGet?.Invoke(); return FakeServer.Json(list); }
            // Whatever is neither the list nor an asset, registration included, gets a plain
            // success.
            if (!path.StartsWith("/assets/", StringComparison.Ordinal)) return FakeServer.Json("""{"code":200}""");
            // "/assets/1/bubbly_penguin/icon.png" splits into "", "assets", "1", "bubbly_penguin"
            // and "icon.png": index 2 is the ad's position, 3 the campaign and 4 the file.
            var parts = path.Split('/');
            int order = int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture);
            // A null status, or no status function at all, falls through to the campaign's real
            // file.
            if (status?.Invoke(order, parts[4]) is { } code) return FakeServer.Json("{}", code);
            return HouseCampaigns.File(parts[3], parts[4]);
        };
    }

    /// <summary>
    /// Counts by substring, so "/assets/" covers all downloads while "banner.png" covers that file
    /// in each ad. Repeated attempts count separately.
    /// </summary>
    int Requests(string pathPart) => w.Server.Requests.Count(r => r.PathAndQuery.Contains(pathPart, StringComparison.Ordinal));
    /// <summary>
    /// Compares the end of the message, because the log puts a coloured tag in front of the text.
    /// </summary>
    bool Logged(string line) => w.Log.Entries.Any(e => e.Message.EndsWith(line, StringComparison.Ordinal));

    string KeptFolder()
    {
        // Only the path is made here, not the directory; a test that puts files in it before the
        // manager starts must create it first.
        var f = Path.Combine(Path.GetTempPath(), "nuvo-house-run-" + Guid.NewGuid().ToString("N"));
        folders.Add(f);
        return f;
    }

    [Fact]
    public void First_run_downloads_every_ad_and_keeps_the_first_complete_one_so_a_second_run_offline_shows_it()
    {
        var folder = KeptFolder();
        // The initial world is swapped for one on a named folder, which has to outlive it so that
        // the second run below can find the kept ad.
        w.Dispose();
        w = new HouseWorld(dataFolder: folder, screens: true);
        Serve(3);
        var manager = w.StartManager();
        Assert.False(manager.HasAds);
        // The list is null until it has arrived and its entries can be null too, so both are
        // matched before Able is read.
        Assert.True(w.Until(() => manager.ListAdAssets is { } l && l.All(a => a is { Able: true }), 1200), w.AllLog);
        Assert.True(manager.HasAdsFromServer);
        // The default ad is replaced by a task that can finish after the downloads, so its files
        // and log line are checked only once it has completed and two more frames have run.
        Assert.True(w.Until(() => manager.DefaultReplacement is { IsCompleted: true }), w.AllLog);
        w.Frame(2);
        Assert.True(Logged("Override default assets success"), w.AllLog);
        foreach (var line in new[] { "Requesting ads assets ...", "Will Request after 0s, retry=0, name=icon", "Download success: video clip", "Request ads assets success: 0" })
            Assert.True(Logged(line), line + "\n" + w.AllLog);
        foreach (var f in new[] { "default_icon.png", "default_banner.png", "default_video.mp4", "temp_video_0.mp4", "temp_video_2.mp4" })
            Assert.True(File.Exists(Path.Combine(folder, f)), f);
        // Which ad completes first is not fixed, so the expected values are derived from the
        // stored title: "Game 2" gives kept = 2, hence the address ending /2/install and the files
        // of Games[2].
        string title = w.World.Prefs.GetString(ConstValue.DefaultTitleKey);
        int kept = int.Parse(title["Game ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal($"https://games.nuvo.example/{kept}/install", w.World.Prefs.GetString(ConstValue.DefaultUrlGameKey));
        Assert.Equal(File.ReadAllBytes(Path.Combine(HouseCampaigns.Folder, Games[kept], "video.mp4")), File.ReadAllBytes(Path.Combine(folder, "default_video.mp4")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(HouseCampaigns.Folder, Games[kept], "icon.png")), File.ReadAllBytes(Path.Combine(folder, "default_icon.png")));
        // The pending mark must be gone once the replacement is complete.
        Assert.False(w.World.Prefs.HasKey(HouseAdCache.PendingKey));
        Assert.Empty(w.Log.Errors);

        // The next run, offline and with no server: the kept ad shows.
        w.Dispose();
        w = new HouseWorld(dataFolder: folder, screens: true);
        // With the network off and the server throwing, whatever is shown can come only from what
        // the first run stored.
        w.Online = false;
        w.Server.Answer = (_, _) => throw new HttpRequestException("Connection refused");
        manager = w.StartManager();
        Assert.True(Logged("Load default asset success"), w.AllLog);
        Assert.True(manager.HasAds);
        Assert.False(manager.HasAdsFromServer);
        // Null means that the callback has not run, which a plain bool could not tell from an
        // answer of false. It must still be null while the screen is open.
        bool? answered = null;
        Assert.True(manager.ShowInterstitial(ok => answered = ok));
        var screen = manager.InterAds!;
        Assert.True(screen.IsShowing);
        Assert.Equal(title, screen.nameText!.text);
        Assert.Null(answered);
    }

    [Fact]
    public void A_cache_without_its_title_leaves_the_default_ad_absent()
    {
        var folder = KeptFolder();
        Directory.CreateDirectory(folder);
        // The three files and, below, the install address are supplied, so the title is the one
        // missing piece and the only one the log may name.
        foreach (var (from, to) in new[] { ("icon.png", "default_icon.png"), ("banner.png", "default_banner.png"), ("video.mp4", "default_video.mp4") })
            File.Copy(Path.Combine(HouseCampaigns.Folder, Games[0], from), Path.Combine(folder, to));
        w.Dispose();
        w = new HouseWorld(dataFolder: folder, screens: true);
        // Set before StartManager, which loads the default ad while starting: the log is checked
        // straight afterwards without running a frame.
        w.World.Prefs.SetString(ConstValue.DefaultUrlGameKey, "https://games.nuvo.example/0/install");
        var manager = w.StartManager();
        Assert.True(Logged("Load default asset fail: Title"));
        Assert.False(Logged("Load default asset fail: Icon") || Logged("Load default asset fail: Url install") || Logged("Load default asset success"));
        Assert.False(manager.IsDefaultAssetsAble);
        Assert.False(manager.ShowInterstitial(null));
    }

    [Fact]
    public void Only_the_ad_whose_downloads_succeed_is_shown_while_the_others_retry_on_the_back_off_table()
    {
        // Null lets the ad at position 1 download normally; both others get HTTP 500 for each
        // file.
        Serve(3, (order, _) => order == 1 ? null : HttpStatusCode.InternalServerError);
        var manager = w.StartManager();
        Assert.True(w.Until(() => manager.IsAdsAssetsAble, 1200), w.AllLog);
        // Twenty draws, so that a choice varying from call to call would be likely to show an
        // incomplete ad.
        for (int i = 0; i < 20; i++) Assert.Same(manager.ListAdAssets![1], manager.GetAdAsset());

        // Ad 0's icon: tried at once, then 2 s and 5 s after each failure.
        const string icon0 = "/assets/0/bubbly_penguin/icon.png";
        Assert.Equal(1, Requests(icon0));
        Assert.True(Logged("Will Request after 2s, retry=1, name=icon"), w.AllLog);
        // 1.8 s is still short of the 2 s delay; the 0.4 s that follows makes 2.2 s and lets the
        // second attempt start.
        w.Seconds(1.8f); w.Frame();
        Assert.Equal(1, Requests(icon0));
        w.Seconds(0.4f);
        Assert.True(w.Until(() => Requests(icon0) == 2), w.AllLog);
        // The 5 s delay starts at the second failure, so its log line is awaited before the clock
        // moves. After 4.6 s nothing may be sent; after 5.2 s the third request is due.
        Assert.True(w.Until(() => Logged("Will Request after 5s, retry=2, name=icon")), w.AllLog);
        w.Seconds(4.6f); w.Frame();
        Assert.Equal(2, Requests(icon0));
        w.Seconds(0.6f);
        Assert.True(w.Until(() => Requests(icon0) == 3), w.AllLog);
        Assert.Contains("<color=red>Ads log [zelk_ads]:</color> Download fail: icon", w.Log.Errors);
        Assert.False(manager.ListAdAssets![0]!.Able);
    }

    [Theory]
    [InlineData(HttpStatusCode.NotFound, true)]
    [InlineData(HttpStatusCode.Forbidden, true)]
    [InlineData(HttpStatusCode.RequestTimeout, false)]
    [InlineData((HttpStatusCode)429, false)]
    [InlineData(HttpStatusCode.ServiceUnavailable, false)]
    public void A_permanent_refusal_stops_that_download_for_the_run_and_others_retry(HttpStatusCode status, bool permanent)
    {
        Serve(1, (_, file) => file == "banner.png" ? status : null);
        var manager = w.StartManager();
        Assert.True(w.Until(() => Requests("banner.png") == 1), w.AllLog);
        // Ten seconds in steps cover the delays of 2 s and 5 s, so a download that retries has
        // made its third request by then, at about 7 s.
        for (int i = 0; i < 10; i++) { w.Seconds(1f); w.Frame(); }
        Assert.Equal(permanent, Logged("Download stopped for this run: banner (refused by the server)"));
        if (permanent) Assert.Equal(1, Requests("banner.png"));
        else Assert.True(Requests("banner.png") >= 3, w.AllLog);
        // True for both kinds of status: an ad lacking its banner is not usable, whether or not
        // the banner is still being retried.
        Assert.False(manager.IsAdsAssetsAble);
        // The icon and the video of the same ad were not held back by it.
        Assert.True(Logged("Download success: icon") && Logged("Download success: video clip"), w.AllLog);
    }

    [Fact]
    public void At_most_ten_ads_are_taken_from_a_list_and_two_transfers_run_at_once()
    {
        Serve(12);
        // Held answers keep their transfers in flight, so the number of requests stands still at
        // the limit instead of growing as downloads finish.
        w.Server.Hold = "/assets/";
        var manager = w.StartManager();
        Assert.True(w.Until(() => Requests("/assets/") == 2), w.AllLog);
        // Frames go on (without waiting for the held answers): nobody else starts.
        for (int i = 0; i < 10; i++) { Thread.Sleep(20); w.Seconds(0.1f); }
        Assert.Equal(2, Requests("/assets/"));
        Assert.True(Logged("The list has 12 ads: the first 10 are used"), w.AllLog);
        w.Server.Release();
        Assert.True(w.Until(() => manager.ListAdAssets!.All(a => a is { Able: true }), 2400), w.AllLog);
        Assert.Equal(10, manager.ListAdAssets!.Length);
        // Ten ads with three files each. Positions count from zero, so the two ads left out are 10
        // and 11.
        Assert.Equal(30, Requests("/assets/"));
        Assert.Equal(0, Requests("/assets/10/") + Requests("/assets/11/"));
        Assert.Equal(2, w.Server.MaxInFlight);
    }

    [Fact]
    public void Offline_a_download_from_another_machine_waits_for_the_network()
    {
        w.Dispose();
        // Both the list and the assets are on hosts other than this machine, so the downloads
        // depend on the network being up.
        w = new HouseWorld(c => c.urlMain = "https://ads.example.com/api/v1", screens: true);
        // The device loses its network right after the list arrives.
        Serve(1, host: "https://cdn.example.com", onAdGet: () => w.Online = false);
        var manager = w.StartManager();
        Assert.True(w.Until(() => manager.IsInforAdsAble), w.AllLog);
        // One warning for each of the ad's three files.
        Assert.True(w.Until(() => w.Log.Warnings.Count() >= 3), w.AllLog);
        Assert.Contains("<color=yellow>Ads log [zelk_ads]:</color> Request icon: Waiting for internet...", w.Log.Warnings);
        Assert.Contains("<color=yellow>Ads log [zelk_ads]:</color> Request video clip: Waiting for internet...", w.Log.Warnings);
        w.Frame(30);
        Assert.Equal(0, Requests("/assets/"));
        // Waiting downloads resume by themselves when the network returns; the manager is not
        // restarted.
        w.Online = true;
        Assert.True(w.Until(() => manager.IsAdsAssetsAble, 1200), w.AllLog);
    }

    [Fact]
    public void A_second_show_while_a_house_screen_is_open_answers_its_caller_at_once()
    {
        Serve(1);
        var manager = w.StartManager();
        Assert.True(w.Until(() => manager.IsAdsAssetsAble, 1200), w.AllLog);
        bool? first = null, second = null;
        int closed = 0, rewarded = 0;
        Assert.True(manager.ShowInterstitial(ok => first = ok));
        Assert.False(manager.ShowInterstitial(ok => second = ok));
        Assert.False(manager.ShowRewardVideo(() => rewarded++, () => closed++));
        // The refused interstitial answers false, and the refused reward video reports closed once
        // without granting a reward. Neither caller is left waiting, and the first caller's answer
        // is untouched.
        Assert.Equal((false, 1, 0), (second, closed, rewarded));
        Assert.Null(first);
        Assert.True(manager.InterAds!.IsShowing);
        Assert.False(manager.VideoRewardAds!.SceneObject.ActiveSelf);
        // The first caller gets its answer only from closing the screen, here after 5.2 s of game
        // time.
        w.Seconds(5.2f);
        manager.InterAds.Callback_CloseAds();
        Assert.True(first);
    }
}
