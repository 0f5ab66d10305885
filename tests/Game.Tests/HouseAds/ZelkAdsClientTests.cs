/*
 * Follows the manager's conversation with the ad server: a location look-up, a registration post
 * and then the fetch of the ad list. ServeAdList supplies good answers, and the tests read the
 * recorded requests and log lines to check order, content, retry times and waiting while offline.
 * Time moves only when a test advances the world, so it has to do that before expecting another
 * attempt.
 */
using System.Net;
using System.Text.Json;
using Engine;
using Nuvo.Ads;
using Nuvo.Common;
using Xunit;

namespace Game.Tests;

[Collection(WorkerThreads.Name)]
public sealed class ZelkAdsClientTests : IDisposable
{
    /// <summary>
    /// The count of 5 deliberately differs from the two entries, and the second entry lacks most
    /// members, to show how both are read.
    /// </summary>
    const string AdList = """
        {"code":200,"ad_count":5,"data":[
          {"id":7,"ad_game_store_id":2001,"icon":"http://127.0.0.1:5077/assets/a/icon.png","title":"Bubble Bakery","short":"Bake!","video_url":"http://127.0.0.1:5077/assets/a/video.mp4","website":"https://example.com","banner":"http://127.0.0.1:5077/assets/a/banner.png","install_url":"https://example.com/store/2001"},
          {"id":9,"ad_game_store_id":2002,"title":"Moon Garden"}]}
        """;

    HouseWorld w = new();
    public void Dispose() => w.Dispose();

    void ServeAdList() => w.Server.Answer = (req, _) => req.RequestUri!.AbsolutePath switch
    {
        "/json/" => FakeServer.Json("""{"status":"success","countryCode":"DE","region":"BE","lat":52.5}"""),
        "/api/v1/ad-get/" => FakeServer.Json(AdList),
        _ => FakeServer.Json("""{"code":200}"""),
    };

    [Fact]
    public void Registration_then_fetch_posts_the_record_in_order_and_keeps_the_list_and_logs_neither_key_nor_token()
    {
        ServeAdList();
        var manager = w.StartManager();
        Assert.True(w.Until(() => manager.IsInforAdsAble), w.AllLog);

        var requests = w.Server.Requests;
        // The look-up has to come first because its country and region are part of the record that
        // both posts carry.
        Assert.Equal(["GET /json/", "POST /api/v1/token/?access_token=nuvo-local-dev-key", "POST /api/v1/ad-get/?access_token=nuvo-local-dev-key"],
            requests.Select(r => r.Method + " " + r.PathAndQuery));
        var body = requests[1].Body;
        Assert.Equal(body, requests[2].Body);
        using var doc = JsonDocument.Parse(body);
        var members = doc.RootElement.EnumerateObject().ToList();
        Assert.Equal(["device_id", "email", "country_code", "region_code", "year_of_birth", "gender", "device_type", "brand", "manufacturer",
            "os_system", "os_version", "screen_resolution", "game_store_id", "fb_token", "fb_topic"], members.Select(m => m.Name));
        // Even the year of birth and the store id are sent as JSON strings, not numbers.
        Assert.All(members, m => Assert.Equal(JsonValueKind.String, m.Value.ValueKind));
        string V(string name) => doc.RootElement.GetProperty(name).GetString()!;
        // DE and BE come from the look-up answer in ServeAdList. The values are listed in the
        // order of the calls below, not in the record's order.
        Assert.Equal(("DE", "BE", "2020", "m", "Desktop", "Unknow", "1001", HouseWorld.Token, "Game", "1280x720"),
            (V("country_code"), V("region_code"), V("year_of_birth"), V("gender"), V("device_type"), V("brand"), V("game_store_id"), V("fb_token"), V("fb_topic"), V("screen_resolution")));
        Assert.EndsWith("@example.invalid", V("email"));
        // Quoted strings, escaped quotes included, are removed first, so only white space between
        // JSON tokens counts: {"a": "b c"} would leave a space after the colon and fail.
        Assert.DoesNotMatch(@"\s", System.Text.RegularExpressions.Regex.Replace(body, @"""(?:[^""\\]|\\.)*""", ""));

        var stats = manager.AdsStats!;
        // The numeric code 200 is kept as text, and ad_count stays at the server's 5 although only
        // two ads were read.
        Assert.Equal(("200", 5, 2), (stats.code, stats.ad_count, stats.data.Length));
        Assert.Equal(("Bubble Bakery", "Bake!", "https://example.com/store/2001"), (stats.data[0].Title, stats.data[0].Short, stats.data[0].Install_url));
        // A member absent from the answer reads as an empty string, not null.
        Assert.Equal(("Moon Garden", ""), (stats.data[1].title, stats.data[1].banner));

        var infos = w.Log.Infos.ToList();
        foreach (var line in new[] { "Send data to ZELK server", "Getting token ...", "Get token success: ", "Updating user data ...", "Get ip: Success",
            "Updated user data => Requesting ads infor", "Requested ads infor", "Ads infor: ad_count=5, 2 ads: #7 Bubble Bakery (game 2001), #9 Moon Garden (game 2002)" })
            Assert.Contains("<color=green>Ads log [zelk_ads]:</color> " + line, infos);
        // Only the start of the address is compared; the next check makes sure that neither the
        // key nor the device token appears anywhere in the log.
        Assert.Contains(infos, l => l.StartsWith("<color=green>Ads log [URL]:</color> http://127.0.0.1:5077/api/v1/token/?access_token=", StringComparison.Ordinal));
        Assert.DoesNotContain(w.Log.Entries, e => e.Message.Contains("nuvo-local-dev-key") || e.Message.Contains(HouseWorld.Token));
        Assert.Empty(w.Log.Warnings);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void With_the_server_down_each_attempt_is_one_warning_and_attempts_follow_the_back_off()
    {
        w.Server.Answer = (_, _) => throw new HttpRequestException("Connection refused (127.0.0.1:5077)");
        var manager = w.StartManager();
        // The failed look-up is logged as information, so the number of warnings equals the number
        // of failed attempts. It does not hold back the registration, which is posted all the
        // same.
        Assert.True(w.Until(() => w.Log.Warnings.Count() == 1), w.AllLog);
        int Posts() => w.Server.Requests.Count(r => r.PathAndQuery.StartsWith("/api/v1/token/", StringComparison.Ordinal));
        Assert.Equal(1, Posts());
        Assert.Contains(w.Log.Infos, l => l.EndsWith("Get ip: Fail", StringComparison.Ordinal));
        Assert.Contains(w.Log.Infos, l => l.EndsWith("Will request ads infor after 2s, retry=1", StringComparison.Ordinal));
        // 1.9 s is inside the 2 s delay and 2.1 s is past it. The second round does the same
        // around 5 s, with 4.8 s and 5.1 s.
        w.Seconds(1.9f);
        w.Frame();
        Assert.Equal(1, Posts());
        w.Seconds(0.2f);
        Assert.True(w.Until(() => w.Log.Warnings.Count() == 2), w.AllLog);
        Assert.Equal(2, Posts());
        Assert.Contains(w.Log.Infos, l => l.EndsWith("Will request ads infor after 5s, retry=2", StringComparison.Ordinal));
        w.Seconds(4.8f);
        w.Frame();
        Assert.Equal(2, Posts());
        w.Seconds(0.3f);
        Assert.True(w.Until(() => Posts() == 3), w.AllLog);
        // The location was looked up once; the record is kept for the run.
        Assert.Single(w.Server.Requests, r => r.PathAndQuery == "/json/");
        Assert.Empty(w.Log.Errors);
        Assert.False(manager.IsInforAdsAble);

        // The server comes up: the next attempt registers and fetches.
        ServeAdList();
        w.Seconds(10.5f);
        Assert.True(w.Until(() => manager.IsInforAdsAble), w.AllLog);
        Assert.Equal(2, manager.AdsStats!.data.Length);
    }

    [Fact]
    public void Offline_an_attempt_to_a_server_elsewhere_waits_for_the_network()
    {
        w.Dispose();
        // The server must be on another host, since only then does being offline hold an attempt
        // back.
        w = new HouseWorld(c => c.urlMain = "https://ads.example.com/api/v1");
        w.Online = false;
        ServeAdList();
        var manager = w.StartManager();
        Assert.True(w.Until(() => w.Log.Warnings.Any()), w.AllLog);
        Assert.Equal(["<color=yellow>Ads log [zelk_ads]:</color> Request ads infor: Waiting for internet..."], w.Log.Warnings);
        // Thirty frames offline must send nothing, not even the look-up.
        w.Frame(30);
        Assert.Empty(w.Server.Requests);
        w.Online = true;
        Assert.True(w.Until(() => manager.IsInforAdsAble), w.AllLog);
        // Index 0 is the look-up, so the registration is the second request.
        Assert.Equal("/api/v1/token/?access_token=nuvo-local-dev-key", w.Server.Requests[1].PathAndQuery);
    }

    [Fact]
    public void An_empty_record_writes_every_member_once_in_order_as_an_empty_string()
    {
        // Compared as literal text because the order of members, the empty strings in place of
        // null and the missing white space are all part of the format.
        Assert.Equal("""{"device_id":"","email":"","country_code":"","region_code":"","year_of_birth":"","gender":"","device_type":"","brand":"","manufacturer":"","os_system":"","os_version":"","screen_resolution":"","game_store_id":"","fb_token":"","fb_topic":""}""",
            new DataPost().ToJson());
    }
}
