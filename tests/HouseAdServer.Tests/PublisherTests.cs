/*
 * Exercises the publisher command line against the storage of a running test server. Run calls the
 * commands in-process with captured output, while posts through the host create the events that
 * the stats command reports. Both sides meet only in the shared database, so the tests show that a
 * campaign added by a command is served and counted by the server.
 */
using HouseAdServer.Api;
using HouseAdServer.Publisher;
using Xunit;

namespace HouseAdServer.Tests;

public sealed class PublisherTests
{
    static async Task<(int Code, string Out, string Err)> Run(TestServerHost host, string input, params string[] args)
    {
        // Points the command at the same storage as the host: its PostgreSQL connection string
        // when there is one, else its data folder.
        var all = args.Concat(host.Options.Postgres is { } pg ? new[] { "--postgres", pg } : new[] { "--data", host.Options.DataDir }).ToArray();
        var o = new StringWriter();
        var e = new StringWriter();
        int code = await PublisherCommands.RunAsync(all, new StringReader(input), o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Theory]
    [MemberData(nameof(TestServerHost.Backends), MemberType = typeof(TestServerHost))]
    public async Task APublisherAddsListsRemovesAndCountsCampaigns(string backend)
    {
        await using var host = await TestServerHost.StartAsync(backend);
        var add = await Run(host, "", "add", "--title", "Giggly Goat", "--ad-game", "2200", "--icon", "goat/icon.png",
            "--banner", "goat/banner.png", "--video", "https://cdn.nuvo.example/goat.mp4", "--install-url", "https://games.nuvo.example/goat",
            "--games", "1001", "--countries", "us");
        Assert.Equal(0, add.Code);
        Assert.Matches("added campaign 4 \"Giggly Goat\"", add.Out);

        var list = await Run(host, "", "list");
        // Three seeded campaigns and the new one, plus one further line, make five.
        Assert.Equal(5, list.Out.Trim().Split('\n').Length);
        // The country was given as "us" and is listed in capitals.
        Assert.Contains("4\t2200\tGiggly Goat\t1001\tUS\tall\tgoat/icon.png", list.Out);

        var record = TestServerHost.Record();
        (await host.PostAsync(Commands.Token, record)).Dispose();
        // Two requests come from game 1001 and one from game 1000. The new campaign is limited to
        // 1001, so it is served twice, while campaign 1 is served all three times.
        for (int i = 0; i < 2; i++) (await host.PostAsync(Commands.AdGet, record)).Dispose();
        (await host.PostAsync(Commands.AdGet, TestServerHost.Record(store: 1000))).Dispose();
        foreach (var cmd in new[] { Commands.AdImpression, Commands.AdCount, Commands.AdImpression, Commands.AdCount, Commands.AdClick })
            (await host.PostAsync(cmd, record)).Dispose();

        var stats = await Run(host, "", "stats", "--days", "1");
        Assert.Equal(0, stats.Code);
        string day = Storage.AdStore.Day(DateTimeOffset.UtcNow);
        // token, ad-get, impressions, counts, clicks, served
        Assert.Contains($"{day}\tgame 1001\t1\t2\t2\t2\t1\t0", stats.Out);
        // Game 1000 made a single ad request and nothing else, so its other columns stay zero.
        Assert.Contains($"{day}\tgame 1000\t0\t1\t0\t0\t0\t0", stats.Out);
        Assert.Contains($"{day}\tcampaign 1 Bubbly Penguin\t0\t0\t0\t0\t0\t3", stats.Out);
        Assert.Contains($"{day}\tcampaign 4 Giggly Goat\t0\t0\t0\t0\t0\t2", stats.Out);

        Assert.Equal(0, (await Run(host, "", "remove", "4")).Code);
        // The second removal finds no campaign 4 and reports it with exit code 1.
        Assert.Equal(1, (await Run(host, "", "remove", "4")).Code);
        Assert.DoesNotContain("Giggly Goat", (await Run(host, "", "list")).Out);
        // Statistics of a removed campaign stay.
        Assert.Contains("campaign 4 Giggly Goat", (await Run(host, "", "stats")).Out);
    }

    /// <summary>
    /// Each row spoils one option of an otherwise valid command, so the complaint can only come
    /// from that option.
    /// </summary>
    [Theory]
    [InlineData("--title", "", "--title is required")]
    [InlineData("--ad-game", "x", "--ad-game")]
    [InlineData("--icon", "../../etc/passwd", "--icon")]
    [InlineData("--icon", "/etc/passwd", "--icon")]
    [InlineData("--banner", "file:///etc/passwd", "--banner")]
    [InlineData("--install-url", "javascript:alert(1)", "--install-url")]
    [InlineData("--games", "1001,abc", "--games")]
    public async Task AddRefusesACampaignThatCouldNotBeServedSafely(string option, string value, string complaint)
    {
        await using var host = await TestServerHost.StartAsync();
        var args = new Dictionary<string, string>
        {
            ["--title"] = "T", ["--ad-game"] = "2300", ["--icon"] = "t/icon.png", ["--banner"] = "t/banner.png",
            ["--video"] = "t/video.mp4", ["--install-url"] = "https://games.nuvo.example/t",
        };
        args[option] = value;
        var r = await Run(host, "", ["add", .. args.SelectMany(kv => new[] { kv.Key, kv.Value })]);
        // Refused arguments give exit code 2, unlike the 1 for an unknown campaign.
        Assert.Equal(2, r.Code);
        Assert.Contains(complaint, r.Err);
        // Still the three seeded campaigns: a refused add stores nothing.
        Assert.Equal(3, (await host.Store.CampaignsAsync()).Count);
    }

    [Fact]
    public async Task HashKeyPrintsTheHashTheSeedFileTakes()
    {
        await using var host = await TestServerHost.StartAsync();
        // The key goes in on standard input with a line end, which must not become part of the
        // hash.
        var r = await Run(host, TestServerHost.Key + "\n", "hash-key");
        Assert.Equal(AccessKeys.HashHex(TestServerHost.Key), r.Out.Trim());
    }
}
