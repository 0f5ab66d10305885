/*
 * Answers one client command over HTTP. HandleAsync checks the command, key, body size, user
 * record and the key's right to the game, in that order, and the first failure ends the request
 * with its own status. ServeAsync then picks the matching campaigns for ad-get, queues the post
 * for storage and answers only once that write has completed. All answers leave through
 * WriteJsonAsync.
 */
using System.Buffers;
using System.Text.Json;
using HouseAdServer.Campaigns;
using HouseAdServer.Storage;
using Microsoft.AspNetCore.Http;

namespace HouseAdServer.Api;

/// <summary>
/// POST /api/v1/{cmd}/?access_token=KEY with the user record as body. Every answer is a JSON
/// object whose "code" (a number) repeats the HTTP status; ad-get adds "ad_count" and "data".
/// </summary>
public sealed class CommandEndpoint(
    AccessKeys keys, SeedFile seed, CampaignCache campaigns, WriteQueue queue, PublicBase publicBase,
    TimeProvider time)
{
    public const int MaxBody = 16 * 1024;

    public async Task HandleAsync(HttpContext ctx, string cmd)
    {
        if (Array.IndexOf(Commands.All, cmd) < 0)
        {
            await AnswerAsync(ctx, 404, "unknown command");
            return;
        }
        // A missing token becomes an empty string, for which Find returns null, so it gets the
        // same 401 as a wrong one.
        var key = keys.Find(ctx.Request.Query["access_token"].ToString());
        if (key is null)
        {
            await AnswerAsync(ctx, 401, "wrong access token");
            return;
        }
        // ContentLength is null when the client declares no length; the comparison is then false
        // and the read loop below enforces the limit instead.
        if (ctx.Request.ContentLength > MaxBody)
        {
            await AnswerAsync(ctx, 413, "body too large");
            return;
        }
        // The extra byte tells a full body from an oversized one: 16384 bytes pass, while a
        // 16385th makes length exceed MaxBody and gives 413. The pool may hand out a larger array,
        // so the reads are bounded by MaxBody + 1 and not by the buffer's length.
        byte[] buffer = ArrayPool<byte>.Shared.Rent(MaxBody + 1);
        try
        {
            int length = 0;
            int read;
            while ((read = await ctx.Request.Body.ReadAsync(buffer.AsMemory(length, MaxBody + 1 - length), ctx.RequestAborted)) > 0)
            {
                length += read;
                if (length > MaxBody)
                {
                    await AnswerAsync(ctx, 413, "body too large");
                    return;
                }
            }
            var user = UserRecord.TryRead(buffer.AsSpan(0, length), out string? error);
            if (user is null)
            {
                await AnswerAsync(ctx, 400, error ?? "unreadable body");
                return;
            }
            // This check has to follow the parsing, because the game id comes from the body; an
            // empty Games list skips it.
            if (key.Games.Count > 0 && !key.Games.Contains(user.GameStoreId))
            {
                await AnswerAsync(ctx, 403, "this key does not post for that game");
                return;
            }
            await ServeAsync(ctx, cmd, user);
        }
        finally
        {
            // Runs on every way out, early answers and exceptions included, so the rented array
            // goes back to the pool once.
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    async Task ServeAsync(HttpContext ctx, string cmd, UserRecord user)
    {
        IReadOnlyList<Campaign> ads = [];
        if (cmd == Commands.AdGet)
        {
            // Chosen before the write because the stored post carries the ids of the ads being
            // served; for other commands the list stays empty.
            ads = (await campaigns.GetAsync()).Where(c => c.Targets(user.GameStoreId, user.CountryCode, user.RegionCode)).ToList();
        }
        try
        {
            await queue.WriteAsync(new PostWrite(user, cmd, time.GetUtcNow(), ads.Select(a => a.Id).ToList()), ctx.RequestAborted);
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            // The client has gone, so no answer is written; a cancellation from any other cause
            // falls through to the 503 below.
            return;
        }
        catch (Exception)
        {
            // The writer has logged why; the client tries again at its next occasion.
            await AnswerAsync(ctx, 503, "storage unavailable");
            return;
        }
        if (cmd != Commands.AdGet)
        {
            await AnswerAsync(ctx, 200, "ok");
            return;
        }
        var body = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(body))
        {
            w.WriteStartObject();
            w.WriteNumber("code", 200);
            // Comes from the seed file by game, not from the number of entries in data, so the two
            // may differ.
            w.WriteNumber("ad_count", seed.AdCountFor(user.GameStoreId));
            w.WriteStartArray("data");
            foreach (var a in ads)
            {
                w.WriteStartObject();
                w.WriteNumber("id", a.Id);
                w.WriteNumber("ad_game_store_id", a.AdGameStoreId);
                w.WriteString("icon", publicBase.AssetUrl(a.Icon));
                w.WriteString("title", a.Title);
                w.WriteString("short", a.Short);
                w.WriteString("video_url", publicBase.AssetUrl(a.Video));
                w.WriteString("website", a.Website);
                w.WriteString("banner", publicBase.AssetUrl(a.Banner));
                w.WriteString("install_url", a.InstallUrl);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // The writer's using block has ended by now, which flushes the JSON into the buffer;
        // reading WrittenMemory earlier could miss its tail.
        await WriteJsonAsync(ctx, 200, body.WrittenMemory);
    }

    public static Task AnswerAsync(HttpContext ctx, int status, string message)
    {
        var body = new ArrayBufferWriter<byte>(64);
        using (var w = new Utf8JsonWriter(body))
        {
            w.WriteStartObject();
            w.WriteNumber("code", status);
            w.WriteString("message", message);
            w.WriteEndObject();
        }
        return WriteJsonAsync(ctx, status, body.WrittenMemory);
    }

    public static async Task WriteJsonAsync(HttpContext ctx, int status, ReadOnlyMemory<byte> json)
    {
        // Status and headers must be set before the first body write, which sends them.
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json";
        ctx.Response.ContentLength = json.Length;
        await ctx.Response.Body.WriteAsync(json, ctx.RequestAborted);
    }
}
