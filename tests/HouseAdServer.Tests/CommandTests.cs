/*
 * Starts a real house ad server for each case through TestServerHost, posts commands to it over
 * HTTP and checks both the answer and what the store holds afterwards. Theories fed by Backends
 * repeat a test on each store backend; the others use the default one. An answer carries its
 * result twice, as the HTTP status and as the code member of the JSON body, and the refusal tests
 * hold the two to the same number. Each test starts its own host, so event counts begin at 0 and a
 * switched fault or added campaign does not reach another test.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using HouseAdServer.Api;
using HouseAdServer.Campaigns;
using Xunit;

namespace HouseAdServer.Tests;

public sealed class CommandTests
{
    [Theory]
    [MemberData(nameof(TestServerHost.Backends), MemberType = typeof(TestServerHost))]
    public async Task EveryCommandIsAnsweredWithCode200AndStored(string backend)
    {
        await using var host = await TestServerHost.StartAsync(backend);
        var record = TestServerHost.Record();
        foreach (var cmd in Commands.All)
        {
            using var r = await host.PostAsync(cmd, record);
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            var json = await TestServerHost.JsonAsync(r);
            Assert.Equal(JsonValueKind.Number, json.GetProperty("code").ValueKind);
            Assert.Equal(200, json.GetProperty("code").GetInt32());
        }
        // Events are counted per command, so one post of each must give exactly 1 under each name.
        foreach (var cmd in Commands.All) Assert.Equal(1, await host.Store.CountEventsAsync(cmd));

        // The record is kept by device id: a later post with other values updates it.
        record["screen_resolution"] = "1920x1080";
        (await host.PostAsync(Commands.AdClick, record)).Dispose();
        var stored = await host.Store.UserAsync("device-1");
        Assert.NotNull(stored);
        // The 6 is one post for each command in Commands.All plus the click just sent, so it has
        // to change when a command is added.
        Assert.Equal(6, stored.Value.Posts);
        // The whole record is compared, so the update must take the new resolution without losing
        // the other members.
        foreach (var (member, value) in record) Assert.Equal(value, stored.Value.Values[member]);
    }

    [Theory]
    [MemberData(nameof(TestServerHost.Backends), MemberType = typeof(TestServerHost))]
    public async Task AdGetServesTheSeededCampaignsToBothStoreIdsOfTheGame(string backend)
    {
        await using var host = await TestServerHost.StartAsync(backend);
        foreach (int store in new[] { 1001, 1000 })
        {
            using var r = await host.PostAsync(Commands.AdGet, TestServerHost.Record(store: store));
            var json = await TestServerHost.JsonAsync(r);
            Assert.Equal(200, json.GetProperty("code").GetInt32());
            Assert.Equal(3, json.GetProperty("ad_count").GetInt32());
            var data = json.GetProperty("data").EnumerateArray().ToList();
            // The order of the titles is part of the check, not only their presence.
            Assert.Equal(["Bubbly Penguin", "Pancake Bunny", "Splashy Hippo"], data.Select(d => d.GetProperty("title").GetString()));
            foreach (var ad in data)
            {
                // Names and order must both match, so adding, renaming or moving a member of the
                // ad object fails here.
                Assert.Equal(["id", "ad_game_store_id", "icon", "title", "short", "video_url", "website", "banner", "install_url"],
                    ad.EnumerateObject().Select(p => p.Name));
                // A game is not offered an ad for the store id it asks with.
                Assert.NotEqual(store, ad.GetProperty("ad_game_store_id").GetInt32());
                Assert.StartsWith("http://127.0.0.1:", ad.GetProperty("icon").GetString());
                Assert.EndsWith(".png", ad.GetProperty("icon").GetString());
                Assert.EndsWith(".png", ad.GetProperty("banner").GetString());
                Assert.EndsWith(".mp4", ad.GetProperty("video_url").GetString());
                Assert.StartsWith("https://", ad.GetProperty("install_url").GetString());
            }
        }
        // The local key posts for the game's two store ids only.
        using var other = await host.PostAsync(Commands.AdGet, TestServerHost.Record(store: 2001));
        // Forbidden rather than Unauthorized: the key is known, but it does not cover store id
        // 2001.
        Assert.Equal(HttpStatusCode.Forbidden, other.StatusCode);
    }

    [Theory]
    [MemberData(nameof(TestServerHost.Backends), MemberType = typeof(TestServerHost))]
    public async Task AdGetChoosesByCountryAndRegionAndFollowsThePublishersChanges(string backend)
    {
        await using var host = await TestServerHost.StartAsync(backend);
        // Limited to one country and one region, and a post must match both to be served this
        // campaign. The returned id is what removes it again below.
        int fr = await host.Store.AddCampaignAsync(new Campaign
        {
            AdGameStoreId = 2100, Title = "Only in Brittany", Icon = "a/icon.png", Banner = "a/banner.png", Video = "a/video.mp4",
            InstallUrl = "https://games.nuvo.example/x", Countries = ["FR"], Regions = ["BRE"],
        });
        async Task<List<string?>> Titles(string country, string region)
        {
            using var r = await host.PostAsync(Commands.AdGet, TestServerHost.Record(country: country, region: region));
            return (await TestServerHost.JsonAsync(r)).GetProperty("data").EnumerateArray().Select(d => d.GetProperty("title").GetString()).ToList();
        }
        // The lower-case "fr" must find a campaign stored with "FR".
        Assert.Contains("Only in Brittany", await Titles("fr", "BRE"));
        Assert.DoesNotContain("Only in Brittany", await Titles("FR", "IDF"));
        Assert.DoesNotContain("Only in Brittany", await Titles("Unknow", "Unknow"));
        // A place that matches no limit still gets the three seeded campaigns, so an unknown
        // location does not leave the player without ads.
        Assert.Equal(3, (await Titles("Unknow", "Unknow")).Count);

        // The same running host has to drop the campaign at the next post, without a restart.
        Assert.True(await host.Store.RemoveCampaignAsync(fr));
        Assert.DoesNotContain("Only in Brittany", await Titles("FR", "BRE"));
    }

    /// <summary>
    /// Each row holds a name for the case, the command, the raw body and the status expected. The
    /// name is more than a label: the test compares it with "wrong key" to choose the key it sends.
    /// </summary>
    public static TheoryData<string, string, string, HttpStatusCode> Refusals()
    {
        string good = JsonSerializer.Serialize(TestServerHost.Record());
        // Apart from the fault it is named for, a row is kept valid where it can be, so that the
        // status has one cause. The cut at 40 characters leaves the JSON open, and the pad alone
        // fills 16 KiB, so the other members push the body over the limit.
        return new()
        {
            { "unknown command", "ad-list", good, HttpStatusCode.NotFound },
            { "wrong key", "token", good, HttpStatusCode.Unauthorized },
            { "truncated JSON", "token", good[..40], HttpStatusCode.BadRequest },
            { "not an object", "ad-get", "[1,2]", HttpStatusCode.BadRequest },
            { "no device id", "ad-click", """{"game_store_id":"1001"}""", HttpStatusCode.BadRequest },
            { "store id not a number", "ad-click", """{"device_id":"d","game_store_id":"ten"}""", HttpStatusCode.BadRequest },
            { "member not a string", "token", """{"device_id":{"a":1},"game_store_id":"1001"}""", HttpStatusCode.BadRequest },
            { "over 16 KiB", "token", JsonSerializer.Serialize(new Dictionary<string, string>(TestServerHost.Record()) { ["pad"] = new string('x', 16 * 1024) }), HttpStatusCode.RequestEntityTooLarge },
        };
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task RefusedPostsAnswerTheirStatusAsCodeAndStoreNothing(string why, string cmd, string body, HttpStatusCode status)
    {
        await using var host = await TestServerHost.StartAsync();
        // If the "wrong key" row were renamed without this line, it would be sent with the good
        // key and be accepted.
        using var r = await host.PostRawAsync(cmd, body, key: why == "wrong key" ? "nuvo-local-dev-kez" : TestServerHost.Key);
        Assert.Equal(status, r.StatusCode);
        Assert.Equal((int)status, (await TestServerHost.JsonAsync(r)).GetProperty("code").GetInt32());
        // Looks under every command, not just the one posted, so a refused post cannot have been
        // filed under another name.
        foreach (var c in Commands.All) Assert.Equal(0, await host.Store.CountEventsAsync(c));
    }

    [Fact]
    public async Task AMissingKeyAndAnOversizedChunkedBodyAreRefused()
    {
        await using var host = await TestServerHost.StartAsync();
        // The body is a valid record, so the missing access_token is the only reason for the
        // refusal.
        using var noKey = await host.Client.PostAsync("/api/v1/token/", new StringContent(JsonSerializer.Serialize(TestServerHost.Record())));
        Assert.Equal(HttpStatusCode.Unauthorized, noKey.StatusCode);

        // No Content-Length: only counting while reading finds the size.
        var big = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes("{\"device_id\":\"" + new string('d', 20_000) + "\"}")));
        var request = new HttpRequestMessage(HttpMethod.Post, "/api/v1/token/?access_token=" + TestServerHost.Key) { Content = big };
        // Without this the client would work out a Content-Length from the seekable memory stream
        // and the server could refuse on the header alone. The body has 20,000 letters against a
        // limit of 16,384 bytes. It also lacks a store id, so the 413 shows that size is judged
        // before content.
        request.Headers.TransferEncodingChunked = true;
        using var r = await host.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, r.StatusCode);
    }

    [Fact]
    public async Task NeitherTheKeyNorThePushTokenReachesAnyLogLine()
    {
        await using var host = await TestServerHost.StartAsync();
        var record = TestServerHost.Record(fbToken: "push-9f3c-SECRET");
        // The posts walk through different outcomes that might write to the log: accepted, unknown
        // command, broken JSON, wrong key and a switched fault. The broken body and the wrong key
        // both contain the real key, so echoing either one would be caught below.
        foreach (var cmd in Commands.All.Append("nope")) (await host.PostAsync(cmd, record)).Dispose();
        (await host.PostRawAsync(Commands.Token, "{broken " + TestServerHost.Key)).Dispose();
        (await host.PostAsync(Commands.Token, record, key: TestServerHost.Key + "x")).Dispose();
        host.Faults.Set(Faults.FaultMode.Http500);
        (await host.PostAsync(Commands.AdGet, record)).Dispose();

        var lines = host.Log.Lines.ToList();
        // The capture sees the request lines at every level, so the check below has something to look at.
        Assert.Contains(lines, l => l.Contains("/api/v1/ad-get/", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(TestServerHost.Key, StringComparison.Ordinal));
        // Even the name of the query parameter must be absent, which rules out a logged query
        // string with only the value masked.
        Assert.DoesNotContain(lines, l => l.Contains("access_token", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("push-9f3c-SECRET", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSeedHoldsTheKeysHashNeverTheKey()
    {
        string seed = File.ReadAllText(new ServerOptions().SeedFile);
        Assert.DoesNotContain(TestServerHost.Key, seed, StringComparison.Ordinal);
        // The absence of the key alone would also hold for a seed that does not know it. Finding
        // its hash shows that the seed really grants this key.
        Assert.Contains(AccessKeys.HashHex(TestServerHost.Key), seed, StringComparison.Ordinal);
        var keys = SeedFile.Load(new ServerOptions().SeedFile).AccessKeys();
        Assert.NotNull(keys.Find(TestServerHost.Key));
        // The look-up is exact in case: the same key in capitals is not found.
        Assert.Null(keys.Find(TestServerHost.Key.ToUpperInvariant()));
        Assert.Null(keys.Find(""));
    }

    [Fact]
    public async Task TheIpLookUpAnswersFromItsTableAndFailsWhenSwitched()
    {
        await using var host = await TestServerHost.StartAsync();
        using (var r = await host.Client.GetAsync("/json/"))
        {
            var json = await TestServerHost.JsonAsync(r);
            Assert.Equal("success", json.GetProperty("status").GetString());
            Assert.Equal("US", json.GetProperty("countryCode").GetString());
            Assert.Equal("CA", json.GetProperty("region").GetString());
            // As with the ads, the members are compared by name and order.
            Assert.Equal(["status", "country", "countryCode", "region", "regionName", "city", "zip", "lat", "lon", "timezone", "isp", "org", "as", "query"],
                json.EnumerateObject().Select(p => p.Name));
        }
        // The look-up has a switch of its own, so it can fail while the fault mode stays None.
        host.Faults.Set(Faults.FaultMode.None, geoFail: true);
        using (var r = await host.Client.GetAsync("/json/")) Assert.Equal(HttpStatusCode.ServiceUnavailable, r.StatusCode);

        // Here the failure comes from the server's options and must work even with the test faults
        // turned off.
        await using var failing = await TestServerHost.StartAsync(adjust: o => o with { GeoFail = true, TestFaults = false });
        using (var r = await failing.Client.GetAsync("/json/")) Assert.Equal(HttpStatusCode.ServiceUnavailable, r.StatusCode);
    }

    [Fact]
    public async Task TheAssetsAreServedAndNothingOutsideTheirFolder()
    {
        await using var host = await TestServerHost.StartAsync();
        using var get = await host.PostAsync(Commands.AdGet, TestServerHost.Record());
        var ad = (await TestServerHost.JsonAsync(get)).GetProperty("data")[0];
        foreach (var (member, type) in new[] { ("icon", "image/png"), ("banner", "image/png"), ("video_url", "video/mp4") })
        {
            // The ad holds absolute URLs. Only path and query are kept, so the request goes to the
            // address the test client is set up with.
            var path = new Uri(ad.GetProperty(member).GetString()!).PathAndQuery;
            using var r = await host.Client.GetAsync(path);
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            Assert.Equal(type, r.Content.Headers.ContentType?.MediaType);
            // A size check besides the type, so an empty or token file under the right name does
            // not pass.
            Assert.True((await r.Content.ReadAsByteArrayAsync()).Length > 1000);
        }
        // The slashes are sent as %2F because the client would fold a plain ../ away before
        // sending, and the server would never see the attempt to climb out.
        using var escape = await host.Client.GetAsync("/assets/..%2F..%2Fseed%2Fhouseads.json");
        Assert.Equal(HttpStatusCode.NotFound, escape.StatusCode);
    }
}
