/*
 * Sits in the request pipeline and replaces or delays answers according to the shared
 * FaultSwitches. InvokeAsync asks the switches whether the path is affected, waits out the
 * latency, then either writes a faulty answer itself or lets the request go on. ControlAsync is
 * the other half: the test route calls it to change those same switches, and the next request sees
 * the new state.
 */
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace HouseAdServer.Faults;

/// <summary>Acts out the switched-on fault in place of the real answer (after the latency, if any).</summary>
public sealed class FaultMiddleware(RequestDelegate next, FaultSwitches faults)
{
    public async Task InvokeAsync(HttpContext ctx)
    {
        // Applies is false for paths under /test/, so a fault such as a stall cannot block the
        // request that switches it off.
        if (!faults.Applies(ctx.Request.Path.Value ?? ""))
        {
            await next(ctx);
            return;
        }
        if (faults.LatencyMs > 0) await Task.Delay(faults.LatencyMs, ctx.RequestAborted);
        switch (faults.Mode)
        {
            case FaultMode.Http500:
                await Api.CommandEndpoint.AnswerAsync(ctx, 500, "test fault");
                break;
            // The HTTP status is fine and only the body reports the failure, so a client that
            // checks just the status misses it.
            case FaultMode.Code500:
                await Api.CommandEndpoint.WriteJsonAsync(ctx, 200, """{"code":500,"message":"test fault"}"""u8.ToArray());
                break;
            case FaultMode.NotJson:
                ctx.Response.StatusCode = 200;
                ctx.Response.ContentType = "text/html";
                await ctx.Response.WriteAsync("<html><body>Service temporarily unavailable</body></html>", ctx.RequestAborted);
                break;
            case FaultMode.Stall:
                ctx.Response.StatusCode = 200;
                ctx.Response.ContentType = "application/json";
                // Starting and flushing push the headers out now; otherwise the client would wait
                // for a status instead of for the body.
                await ctx.Response.StartAsync(ctx.RequestAborted);
                await ctx.Response.Body.FlushAsync(ctx.RequestAborted);
                // Ends only by cancellation when the request is aborted, so the connection stays
                // open until then.
                await Task.Delay(Timeout.Infinite, ctx.RequestAborted);
                break;
            case FaultMode.Oversized:
                await WriteOversizedAsync(ctx);
                break;
            // Reached with mode None when only a latency is set: the real answer follows, just
            // later.
            default:
                await next(ctx);
                break;
        }
    }

    static async Task WriteOversizedAsync(HttpContext ctx)
    {
        ctx.Features.Get<IHttpResponseBodyFeature>()?.DisableBuffering();
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = "application/json";
        // No length: the body goes out chunked, so only counting while reading can catch it.
        var chunk = Encoding.ASCII.GetBytes(new string('x', 64 * 1024));
        // Opens a JSON string that the loop fills and the last write closes, so the whole body is
        // valid JSON and only its size is at fault. 4 MiB in 64 KiB chunks makes 64 rounds, plus
        // 34 bytes of JSON around them.
        await ctx.Response.Body.WriteAsync("{\"code\":200,\"ad_count\":1,\"pad\":\""u8.ToArray(), ctx.RequestAborted);
        for (int sent = 0; sent < FaultSwitches.OversizedBytes; sent += chunk.Length)
        {
            await ctx.Response.Body.WriteAsync(chunk, ctx.RequestAborted);
            await ctx.Response.Body.FlushAsync(ctx.RequestAborted);
        }
        await ctx.Response.Body.WriteAsync("\"}"u8.ToArray(), ctx.RequestAborted);
    }

    /// <summary>POST /test/faults {"mode":"stall","latency_ms":0,"path":"/api/v1/ad-get","geo_fail":false}.</summary>
    public static async Task ControlAsync(HttpContext ctx, FaultSwitches faults)
    {
        // The route is mapped in every server, so this check hides it where faults are off; Set
        // would throw there.
        if (!faults.Enabled)
        {
            await Api.CommandEndpoint.AnswerAsync(ctx, 404, "not found");
            return;
        }
        try
        {
            using var doc = await JsonDocument.ParseAsync(ctx.Request.Body, default, ctx.RequestAborted);
            var root = doc.RootElement;
            // A missing, null or unknown name gives None, while a mode that is not a string throws
            // InvalidOperationException and ends as 400.
            var mode = root.TryGetProperty("mode", out var m) && Enum.TryParse<FaultMode>(m.GetString(), ignoreCase: true, out var parsed)
                ? parsed : FaultMode.None;
            int latency = root.TryGetProperty("latency_ms", out var l) && l.TryGetInt32(out int ms) ? ms : 0;
            string path = root.TryGetProperty("path", out var p) ? p.GetString() ?? "" : "";
            bool geoFail = root.TryGetProperty("geo_fail", out var g) && g.ValueKind == JsonValueKind.True;
            // Replaces all the switches, with defaults for members left out, so posting {} clears
            // every fault. Set clamps the latency: 500000 takes effect as 120000.
            faults.Set(mode, latency, path, geoFail);
            await Api.CommandEndpoint.AnswerAsync(ctx, 200, $"faults: {mode}, {latency} ms, '{path}', geo fail {geoFail}");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            await Api.CommandEndpoint.AnswerAsync(ctx, 400, "unreadable fault settings");
        }
    }
}
