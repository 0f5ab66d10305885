/*
 * Checks the switchable faults that let a client be tried against a misbehaving server. A fault is
 * set by posting JSON to /test/faults, and later requests under its path then get the broken
 * answer. The main test goes through the modes in turn on one host, so the order matters: each
 * Switch takes over from the one before, and the event counts at the end add up over the whole
 * sequence.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using HouseAdServer.Api;
using HouseAdServer.Faults;
using Xunit;

namespace HouseAdServer.Tests;

public sealed class FaultTests
{
    [Fact]
    public async Task WithoutTheTestSettingNoFaultCanBeSwitchedOn()
    {
        // With the setting off, both ways in are closed: the control address answers 404 and the
        // direct call throws. The normal post afterwards shows that neither attempt left a fault
        // behind.
        await using var host = await TestServerHost.StartAsync(adjust: o => o with { TestFaults = false });
        using var control = await host.Client.PostAsync("/test/faults", new StringContent("""{"mode":"http500"}"""));
        Assert.Equal(HttpStatusCode.NotFound, control.StatusCode);
        Assert.Throws<InvalidOperationException>(() => host.Faults.Set(FaultMode.Http500));
        using var r = await host.PostAsync(Commands.Token, TestServerHost.Record());
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
    }

    [Fact]
    public async Task EachFaultActsOnlyOnItsPath()
    {
        await using var host = await TestServerHost.StartAsync();
        var record = TestServerHost.Record();

        // Asserts the 200 itself, so a misspelt mode fails here and not in a later check.
        async Task Switch(string json)
        {
            using var r = await host.Client.PostAsync("/test/faults", new StringContent(json));
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        }

        // The path is matched as a prefix: the posts go to /api/v1/ad-get/ with a closing slash,
        // while token posts stay unaffected.
        await Switch("""{"mode":"http500","path":"/api/v1/ad-get"}""");
        using (var r = await host.PostAsync(Commands.AdGet, record)) Assert.Equal(HttpStatusCode.InternalServerError, r.StatusCode);
        using (var r = await host.PostAsync(Commands.Token, record)) Assert.Equal(HttpStatusCode.OK, r.StatusCode);

        await Switch("""{"mode":"code500"}""");
        using (var r = await host.PostAsync(Commands.Token, record))
        {
            // The transport succeeds and only the body reports 500, so a client that looks at the
            // HTTP status alone would miss it.
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            Assert.Equal(500, (await TestServerHost.JsonAsync(r)).GetProperty("code").GetInt32());
        }

        await Switch("""{"mode":"notjson"}""");
        using (var r = await host.PostAsync(Commands.AdGet, record))
        {
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(r.Content.ReadAsStringAsync().GetAwaiter().GetResult()));
        }

        await Switch("""{"mode":"oversized"}""");
        using (var request = new HttpRequestMessage(HttpMethod.Post, "/api/v1/ad-get/?access_token=" + TestServerHost.Key)
               { Content = new StringContent(JsonSerializer.Serialize(record)) })
        using (var r = await host.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead))
        {
            // Must be read before the body. Asking for headers only keeps the client from
            // buffering the content, after which it could work out a length itself.
            Assert.Null(r.Content.Headers.ContentLength);
            Assert.Equal(FaultSwitches.OversizedBytes, (await r.Content.ReadAsByteArrayAsync()).Length, tolerance: 256);
        }

        await Switch("""{"mode":"stall","path":"/api/v1/"}""");
        using (var request = new HttpRequestMessage(HttpMethod.Post, "/api/v1/ad-get/?access_token=" + TestServerHost.Key)
               { Content = new StringContent(JsonSerializer.Serialize(record)) })
        using (var r = await host.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead))
        {
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            await using var body = await r.Content.ReadAsStreamAsync();
            using var give = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
            // The headers have arrived but not even 16 bytes of body follow. The 300 ms token ends
            // the read, which would otherwise keep the test waiting.
            await Assert.ThrowsAnyAsync<OperationCanceledException>(async () => await body.ReadExactlyAsync(new byte[16], give.Token));
        }
        // The look-up and the assets are not under that path.
        using (var r = await host.Client.GetAsync("/json/")) Assert.Equal(HttpStatusCode.OK, r.StatusCode);

        await Switch("""{"mode":"none","latency_ms":250}""");
        var clock = Stopwatch.StartNew();
        using (var r = await host.PostAsync(Commands.Token, record)) Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        // The delay set is 250 ms; 10 ms are left for timer inaccuracy.
        Assert.True(clock.ElapsedMilliseconds >= 240, $"answered after {clock.ElapsedMilliseconds} ms");

        await Switch("""{"mode":"none"}""");
        // No fault ever wrote a post: only the ones answered normally are stored.
        Assert.Equal(0, await host.Store.CountEventsAsync(Commands.AdGet));
        // The two are the token post sent while only ad-get failed and the delayed one. The token
        // post answered with code 500 is not counted, and every ad-get post here met a fault,
        // hence the 0 above.
        Assert.Equal(2, await host.Store.CountEventsAsync(Commands.Token));
    }
}
