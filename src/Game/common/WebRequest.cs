using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using Engine;

namespace Nuvo.Common;

/// <summary>
/// One HTTP request run by <see cref="HttpClient"/> on the thread pool. The main thread reads its
/// state (<see cref="IsDone"/>, <see cref="Progress"/>, the outcome) while a routine polls it
/// frame by frame; the worker writes each field before it sets <see cref="IsDone"/>. Redirects
/// are never followed. A request stops when the component that hosts it is destroyed or
/// deactivated, and when its time or stall limit passes (checked at the start of every frame).
/// </summary>
public sealed class WebRequest
{
    readonly CancellationTokenSource cancel = new();
    readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    volatile bool done;
    volatile string? abortReason;
    long received, expected = -1;
    internal readonly Component host;
    internal readonly double startedAt;
    internal long lastSeenBytes;
    internal double lastProgressAt;

    WebRequest(Component host, string method, Uri url, WebLimits limits, double now)
    {
        this.host = host;
        Method = method;
        Url = url;
        Limits = limits;
        startedAt = lastProgressAt = now;
    }

    public string Method { get; }
    public Uri Url { get; }
    public WebLimits Limits { get; }

    public bool IsDone => done;
    public WebResult Result { get; private set; } = WebResult.InProgress;
    /// <summary>Why it failed, for the log; never holds the URL's query (where a key may travel).</summary>
    public string Error { get; private set; } = "";
    public int ResponseCode { get; private set; }
    /// <summary>The body received (also for an HTTP error status); empty when it went to a file.</summary>
    public byte[] Data { get; private set; } = Array.Empty<byte>();
    public string Text => System.Text.Encoding.UTF8.GetString(Data);
    /// <summary>What the worker made of the body (a decoded picture), when asked to.</summary>
    public object? Processed { get; private set; }
    public long ReceivedBytes => Interlocked.Read(ref received);

    /// <summary>0 to 1; 0 until the length of the answer is known, 1 once it is done.</summary>
    public float Progress
    {
        get
        {
            if (done) return 1f;
            long total = Interlocked.Read(ref expected);
            return total > 0 ? Math.Clamp((float)Interlocked.Read(ref received) / total, 0f, 1f) : 0f;
        }
    }

    /// <summary>Completes when the worker has finished (tests wait on it; the game polls <see cref="IsDone"/>).</summary>
    public Task Completion => finished.Task;

    /// <summary>Stops the transfer; the request then ends as a connection error with <paramref name="reason"/>.</summary>
    public void Abort(string reason)
    {
        if (done) return;
        abortReason ??= reason;
        cancel.Cancel();
    }

    /// <summary>
    /// Starts a request on the thread pool, hosted by <paramref name="host"/>. A URL that is not
    /// absolute http(s), or plain http to another machine when the limits do not allow it, ends
    /// at once as a connection error. <paramref name="process"/> runs on the worker with the body
    /// of a 2xx answer and gives <see cref="Processed"/> (null: the body cannot be used).
    /// With <paramref name="toFile"/> the body streams into that file instead (written beside it
    /// first, then moved over it, so a failed download leaves an earlier file as it was).
    /// </summary>
    public static WebRequest Start(Component host, string method, string url, WebLimits limits,
        byte[]? body = null, string? contentType = null, Func<byte[], object?>? process = null, string? toFile = null)
    {
        var world = host.World;
        var transport = WebTransport.For(world);
        Uri.TryCreate(url, UriKind.Absolute, out var uri);
        var r = new WebRequest(host, method, uri ?? new Uri("about:blank"), limits, transport.Now());
        var refusal = UrlRefusal(uri, limits.PlainHttpAnywhere);
        if (refusal != null)
        {
            r.Finish(WebResult.ConnectionError, refusal);
            return r;
        }
        transport.Track(r);
        var client = transport.Client;
        _ = Task.Run(() => r.Run(client, body, contentType, process, toFile));
        return r;
    }

    /// <summary>Why a URL may not be fetched, or null. Only https, or http to a loopback address,
    /// unless plain http is allowed everywhere.</summary>
    public static string? UrlRefusal(Uri? uri, bool plainHttpAnywhere)
    {
        if (uri == null) return "Refused: not an absolute URL";
        if (uri.Scheme == Uri.UriSchemeHttps) return null;
        if (uri.Scheme != Uri.UriSchemeHttp) return "Refused: only http and https are fetched";
        if (plainHttpAnywhere || IsLoopback(uri)) return null;
        return "Refused: plain http is only fetched from this machine";
    }

    public static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.IdnHost, out var ip) && IPAddress.IsLoopback(ip));

    async Task Run(HttpClient client, byte[]? body, string? contentType, Func<byte[], object?>? process, string? toFile)
    {
        string? partFile = null;
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(Method), Url);
            if (body != null)
            {
                message.Content = new ByteArrayContent(body);
                if (contentType != null) message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
            }
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            ResponseCode = (int)response.StatusCode;
            long? length = response.Content.Headers.ContentLength;
            if (length > Limits.MaxBytes)
            {
                Finish(WebResult.DataProcessingError, $"The answer is larger than {Limits.MaxBytes} bytes");
                return;
            }
            Interlocked.Exchange(ref expected, length ?? -1);
            bool ok = ResponseCode is >= 200 and < 300;
            Stream sink;
            if (ok && toFile != null)
            {
                partFile = toFile + ".part";
                sink = new FileStream(partFile, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024, useAsync: true);
            }
            else sink = new MemoryStream();
            await using (sink.ConfigureAwait(false))
            {
                var stream = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
                await using (stream.ConfigureAwait(false))
                {
                    if (!await Copy(stream, sink).ConfigureAwait(false)) return;
                }
                if (sink is MemoryStream ms) Data = ms.ToArray();
                else await sink.FlushAsync(cancel.Token).ConfigureAwait(false);
            }
            if (!ok)
            {
                string status = ResponseCode is >= 300 and < 400 ? " (redirects are not followed)" : "";
                Finish(WebResult.ProtocolError, $"HTTP/1.1 {ResponseCode} {response.ReasonPhrase}{status}");
                return;
            }
            if (partFile != null)
            {
                if (Limits.CheckFile?.Invoke(partFile) is { } refused)
                {
                    Finish(WebResult.DataProcessingError, refused);
                    return;
                }
                File.Move(partFile, toFile!, overwrite: true);
                partFile = null;
            }
            if (process != null)
            {
                Processed = process(Data);
                if (Processed == null)
                {
                    Finish(WebResult.DataProcessingError, "The answer could not be decoded");
                    return;
                }
            }
            Finish(WebResult.Success, "");
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            Finish(WebResult.ConnectionError, abortReason ?? "Request aborted");
        }
        catch (HttpRequestException e)
        {
            Finish(WebResult.ConnectionError, e.InnerException is { } inner && e.Message.Length == 0 ? inner.Message : e.Message);
        }
        catch (Exception e)
        {
            // A handler or a file that fails in an unexpected way still ends the request.
            Finish(WebResult.ConnectionError, e.GetType().Name + ": " + e.Message);
        }
        finally
        {
            if (partFile != null) TryDelete(partFile);
            if (!done) Finish(WebResult.ConnectionError, abortReason ?? "Request aborted");
        }
    }

    /// <summary>Copies the body into <paramref name="sink"/>; false (and finished) when it grows past the cap.</summary>
    async Task<bool> Copy(Stream from, Stream sink)
    {
        var chunk = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            while (true)
            {
                int n = await from.ReadAsync(chunk.AsMemory(0, 16 * 1024), cancel.Token).ConfigureAwait(false);
                if (n == 0) return true;
                if (Interlocked.Read(ref received) + n > Limits.MaxBytes)
                {
                    Finish(WebResult.DataProcessingError, $"The answer is larger than {Limits.MaxBytes} bytes");
                    return false;
                }
                await sink.WriteAsync(chunk.AsMemory(0, n), cancel.Token).ConfigureAwait(false);
                Interlocked.Add(ref received, n);
            }
        }
        finally { ArrayPool<byte>.Shared.Return(chunk); }
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    void Finish(WebResult result, string error)
    {
        if (done) return;
        Result = result;
        Error = error;
        if (result != WebResult.Success && result != WebResult.ProtocolError) Data = Array.Empty<byte>();
        done = true;
        finished.TrySetResult();
    }
}
