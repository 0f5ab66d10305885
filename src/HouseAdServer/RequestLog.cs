using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace HouseAdServer;

/// <summary>
/// One line per request and one per unhandled error, naming the method, the path and the status
/// only. The query string carries the access key, so it is never written (the framework's own
/// request lines, which print it, are switched off in <see cref="HouseAdApp"/>); an unhandled
/// error is answered with a bare JSON code, never with a page that could show the request.
/// </summary>
public sealed class RequestLog(RequestDelegate next, ILogger<RequestLog> log)
{
    public async Task InvokeAsync(HttpContext ctx)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            await next(ctx);
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nothing to answer.
        }
        catch (Exception e)
        {
            log.LogError("{Method} {Path} failed: {Error}", ctx.Request.Method, SafePath(ctx), e.GetType().Name + ": " + e.Message);
            if (!ctx.Response.HasStarted)
            {
                ctx.Response.Clear();
                await Api.CommandEndpoint.AnswerAsync(ctx, 500, "server error");
            }
        }
        // Every request at Debug (a line per post would slow a busy server); server errors always.
        var level = ctx.Response.StatusCode >= 500 ? LogLevel.Warning : LogLevel.Debug;
        if (log.IsEnabled(level))
        {
            log.Log(level, "{Method} {Path} {Status} {Ms:0.0} ms", ctx.Request.Method, SafePath(ctx), ctx.Response.StatusCode,
                Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    /// <summary>The path without control characters, so a crafted path cannot forge log lines.</summary>
    static string SafePath(HttpContext ctx)
    {
        string p = ctx.Request.Path.Value ?? "";
        if (p.Length > 200) p = p[..200] + "...";
        return string.Create(p.Length, p, (span, s) =>
        {
            for (int i = 0; i < s.Length; i++) span[i] = char.IsControl(s[i]) ? '?' : s[i];
        });
    }
}
