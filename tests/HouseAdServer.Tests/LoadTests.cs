/*
 * Drives a server listening on a loopback port with 64 concurrent clients, once per available
 * backend. It then compares the driver's own count of successes with the stored events per command
 * and the stored posts per device, so a lost or doubled write shows as a mismatch.
 */
using HouseAdServer.Api;
using HouseAdServer.Load;
using Xunit;

namespace HouseAdServer.Tests;

public sealed class LoadTests
{
    [Theory]
    [MemberData(nameof(TestServerHost.Backends), MemberType = typeof(TestServerHost))]
    public async Task SixtyFourDevicesAtOnceGetEveryPostAnsweredAndCountedExactlyOnce(string backend)
    {
        await using var host = await TestServerHost.StartAsync(backend, loopback: true);
        string key = Uri.EscapeDataString(TestServerHost.Key);
        var result = await LoadDriver.RunAsync(cmd => new Uri(host.Client.BaseAddress!, $"/api/v1/{cmd}/?access_token={key}"),
            clients: 64, duration: TimeSpan.FromSeconds(3), maxRounds: 40, devicePrefix: "load");

        Assert.True(result.TotalErrors == 0, string.Join("\n", result.ErrorSamples));
        // Guards against an empty pass: with no traffic, the equalities below would hold at zero.
        Assert.True(result.Ok[Commands.AdClick] >= 64, $"only {result.Ok[Commands.AdClick]} rounds finished");
        foreach (var cmd in Commands.All) Assert.Equal(result.Ok[cmd], await host.Store.CountEventsAsync(cmd));
        long posts = 0;
        // Device ids run from load-0 to load-63, the prefix given above.
        for (int i = 0; i < 64; i++) posts += (await host.Store.UserAsync($"load-{i}"))!.Value.Posts;
        Assert.Equal(result.TotalOk, posts);
    }
}
