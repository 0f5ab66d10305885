/*
 * Finds ffmpeg and ffprobe, then plays an MP4 by reading raw RGBA frames from a child process's
 * output pipe. A decoder is driven in order: Open probes the file on a background thread, Status
 * becomes Ready or Failed, Start launches a worker, and the caller polls TakeFrame with its clock
 * and hands each buffer back through ReturnFrame. Worker and caller share a small pool of buffers
 * and the current child process under one gate, and a lack of free buffers is what slows the
 * worker down. The backend also keeps a process-wide set of running children, so that those still
 * alive at process exit can be killed.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Engine.Raylib.Video;

/// <summary>
/// Video decoders that run the system's ffmpeg and ffprobe as child processes. Files are treated
/// as outside input (house videos come from a server):
/// <list type="bullet">
/// <item>the container is forced to MP4 and only the file protocol is allowed, so a playlist or
/// a reference movie disguised as .mp4 cannot make ffmpeg open anything else;</item>
/// <item>the path goes as "file:" plus the full path, one argument of an argument list; no shell;</item>
/// <item>decoding stops at the length cap and the output is scaled to a size the player chose.</item>
/// </list>
/// Every child is stopped and reaped when its decoder stops, and any left at process exit are
/// killed. Without ffmpeg on the machine the backend is unavailable and says so once.
/// </summary>
public sealed class FfmpegVideoBackend : IVideoBackend
{
    /// <summary>
    /// Holds each child from its start until EndChild; read and changed only under liveGate.
    /// </summary>
    static readonly HashSet<Process> live = new();
    static readonly Lock liveGate = new();
    /// <summary>
    /// Goes from 0 to 1 once, by an atomic exchange, so several backends in one process install a
    /// single exit hook.
    /// </summary>
    static int exitHookInstalled;

    readonly Logger log;

    FfmpegVideoBackend(Logger log, string? ffmpeg, string? ffprobe)
    {
        this.log = log; Ffmpeg = ffmpeg ?? ""; Ffprobe = ffprobe ?? "";
        Available = ffmpeg != null && ffprobe != null;
    }

    public bool Available { get; }
    public string Ffmpeg { get; }
    public string Ffprobe { get; }
    /// <summary>A probe gives up after this long (a stuck child is killed).</summary>
    public TimeSpan ProbeTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The decoders of this machine: ffmpeg and ffprobe found on the PATH (or at the given
    /// paths), or an unavailable backend after one warning.</summary>
    public static FfmpegVideoBackend Create(Logger log, string ffmpeg = "ffmpeg", string ffprobe = "ffprobe")
    {
        var a = FindExecutable(ffmpeg);
        var b = FindExecutable(ffprobe);
        if (a == null || b == null)
        {
            // When both tools are missing, the warning names only ffmpeg.
            log.Warning($"video: {(a == null ? ffmpeg : ffprobe)} is not installed: videos show their still picture instead");
            return new FfmpegVideoBackend(log, null, null);
        }
        if (Interlocked.Exchange(ref exitHookInstalled, 1) == 0)
            AppDomain.CurrentDomain.ProcessExit += (_, _) => KillAll();
        return new FfmpegVideoBackend(log, a, b);
    }

    public IVideoDecoder CreateDecoder() => new FfmpegDecoder(this, log);

    /// <summary>Children of every decoder now running (tests check that none is left).</summary>
    public static int[] LiveProcessIds()
    {
        // Reading Id throws once a process object is disposed; such an entry is reported as 0.
        lock (liveGate) return live.Select(p => { try { return p.Id; } catch (InvalidOperationException) { return 0; } }).ToArray();
    }

    static string? FindExecutable(string name)
    {
        // A name containing a slash is taken as a path and not searched for on the PATH. Only
        // existence is checked: a file that cannot be run shows up later, as a null from
        // StartChild.
        if (name.Contains('/')) return File.Exists(name) ? name : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>
    /// Returns null when the executable cannot be started, so callers turn that into a failed
    /// status. A non-null result belongs to the caller, who must pass it to EndChild. With stderr
    /// always redirected, the caller must also drain it, or a talkative child would block on a full
    /// pipe.
    /// </summary>
    internal static Process? StartChild(string exe, IEnumerable<string> args, bool readOutput)
    {
        var psi = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardOutput = readOutput,
            RedirectStandardError = true,
            RedirectStandardInput = true, // closed at once: ffmpeg must never wait for a key
            CreateNoWindow = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = new Process { StartInfo = psi };
        // Starting and registering happen under one lock, so a snapshot taken by KillAll cannot
        // fall between them and miss a running child.
        lock (liveGate)
        {
            try { if (!p.Start()) return null; }
            catch (Exception e) when (e is Win32Exception or InvalidOperationException) { p.Dispose(); return null; }
            live.Add(p);
        }
        // Closing can fail if the child has already gone, which does no harm here.
        try { p.StandardInput.Close(); } catch (IOException) { }
        return p;
    }

    /// <summary>Kills (if still running), reaps and forgets a child.</summary>
    internal static void EndChild(Process? p)
    {
        if (p == null) return;
        try
        {
            // The child may exit between the check and the kill; the exception from that is
            // swallowed, and the child is still forgotten and disposed below.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(5000);
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or SystemException) { }
        lock (liveGate) live.Remove(p);
        p.Dispose();
    }

    static void KillAll()
    {
        Process[] all;
        // Works on a copy because EndChild removes from the set, which would break an enumeration
        // of it, and because waiting for each child should not hold the lock.
        lock (liveGate) all = live.ToArray();
        foreach (var p in all) EndChild(p);
    }
}

/// <summary>One file: probed by ffprobe off the main thread, decoded by an ffmpeg child into a few
/// frame buffers by a worker thread; the main thread takes the frame that is due.</summary>
sealed class FfmpegDecoder(FfmpegVideoBackend backend, Logger log) : IVideoDecoder
{
    const int PoolSize = 4;
    const double MaxFrameRate = 60;

    /// <summary>
    /// Guards ready, free and child. It is a plain object because the worker sleeps on it with
    /// Monitor.Wait, and TakeFrame, ReturnFrame and Stop wake it with PulseAll.
    /// </summary>
    readonly object gate = new();
    /// <summary>
    /// Decoded frames in display order, each with its time in seconds on the clock given to
    /// TakeFrame.
    /// </summary>
    readonly Queue<(byte[] buf, double at)> ready = new(PoolSize);
    readonly Stack<byte[]> free = new(PoolSize);
    string file = "";
    VideoLimits limits = VideoLimits.Default;
    volatile VideoDecoderStatus status;
    /// <summary>
    /// Volatile because the worker and probe threads read them outside the gate.
    /// </summary>
    volatile bool stopping, disposed;
    double fps = 30;
    Thread? worker;
    Process? child;
    int outW, outH;
    bool loop;

    public VideoDecoderStatus Status => status;
    public string? Error { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public double Length { get; private set; }

    public void Open(string path, VideoLimits limits)
    {
        file = "file:" + Path.GetFullPath(path);
        this.limits = limits;
        // Set before the thread starts, so it cannot overwrite the probe's result.
        status = VideoDecoderStatus.Opening;
        new Thread(Probe) { IsBackground = true, Name = "video probe" }.Start();
    }

    void Fail(string reason)
    {
        // The reason is stored before the volatile status, so a thread that sees Failed also sees
        // why.
        Error = reason;
        status = VideoDecoderStatus.Failed;
    }

    void Probe()
    {
        var p = FfmpegVideoBackend.StartChild(backend.Ffprobe,
            ["-v", "error", "-protocol_whitelist", "file", "-f", "mp4",
             "-select_streams", "v:0", "-show_entries", "stream=width,height,avg_frame_rate,duration:format=duration",
             "-of", "json", file], readOutput: true);
        if (p == null) { Fail("ffprobe did not start"); return; }
        lock (gate) child = p;
        string output = "", errors = "";
        try
        {
            // Both pipes are read while the child runs; waiting for exit first could hang once one
            // of them filled up.
            var outTask = p.StandardOutput.ReadToEndAsync();
            var errTask = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(backend.ProbeTimeout)) { Fail("ffprobe took too long"); return; }
            p.WaitForExit();
            output = outTask.GetAwaiter().GetResult();
            errors = errTask.GetAwaiter().GetResult();
            // Dispose kills a running probe, so its exit code says nothing about the file and no
            // failure is reported.
            if (disposed) return;
            if (p.ExitCode != 0) { Fail("not a readable MP4 video: " + FirstLine(errors)); return; }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException) { Fail("ffprobe failed: " + e.Message); return; }
        finally
        {
            lock (gate) if (child == p) child = null;
            // Runs on every way out of the try; after a timeout this is what kills the stuck
            // ffprobe.
            FfmpegVideoBackend.EndChild(p);
        }
        ReadProbe(output);
    }

    void ReadProbe(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (!root.TryGetProperty("streams", out var streams) || streams.GetArrayLength() == 0) { Fail("the file has no video stream"); return; }
            var s = streams[0];
            int w = s.TryGetProperty("width", out var wv) && wv.TryGetInt32(out var wi) ? wi : 0;
            int h = s.TryGetProperty("height", out var hv) && hv.TryGetInt32(out var hi) ? hi : 0;
            double len = Seconds(root, "format");
            // The container's length is preferred and the video stream's is the fallback. Written
            // as a negation so that NaN falls back too; with neither present the length is 0.
            if (!(len > 0)) len = Seconds(s);
            double rate = Rate(s.TryGetProperty("avg_frame_rate", out var r) ? r.GetString() : null);
            // A 120 fps file is decoded at 60, and an unknown rate counts as 30. The same value
            // goes to ffmpeg's fps filter and into the frame times, so the two must stay equal.
            fps = rate > 0 ? Math.Min(rate, MaxFrameRate) : 30;
            (Width, Height, Length) = (w, h, len);
            // Comes last: the volatile write publishes the size, length and rate to a thread that
            // sees Ready.
            status = VideoDecoderStatus.Ready;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            Fail("ffprobe's answer could not be read");
        }
    }

    static double Seconds(JsonElement root, string member)
    {
        if (!root.TryGetProperty(member, out var m) || m.ValueKind != JsonValueKind.Object) return 0;
        return Seconds(m);
    }

    /// <summary>
    /// The duration is expected as a JSON string such as "12.5"; a missing, non-string or
    /// unparsable one gives 0.
    /// </summary>
    static double Seconds(JsonElement e) =>
        e.TryGetProperty("duration", out var d) && d.ValueKind == JsonValueKind.String &&
        double.TryParse(d.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>
    /// Turns "30000/1001" into about 29.97 and "25" into 25. "0/0" or unreadable text gives 0,
    /// which the caller replaces with its default.
    /// </summary>
    static double Rate(string? fraction)
    {
        if (string.IsNullOrEmpty(fraction)) return 0;
        var parts = fraction.Split('/');
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var n)) return 0;
        double d = 1;
        if (parts.Length > 1 && !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return 0;
        return d > 0 ? n / d : 0;
    }

    static string FirstLine(string text)
    {
        // Takes the last non-empty line, not the first, and cuts it to 200 characters.
        var line = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "no details";
        return line.Length > 200 ? line[..200] : line;
    }

    public void Start(int outWidth, int outHeight, bool loop)
    {
        if (status != VideoDecoderStatus.Ready || disposed) return;
        if (outWidth <= 0 || outHeight <= 0) { Fail($"no output size ({outWidth}x{outHeight})"); return; }
        // Ends an earlier run before the size fields change, since its worker reads them. Only
        // after that may stopping be cleared, or the old worker would carry on.
        Stop();
        outW = outWidth; outH = outHeight;
        this.loop = loop;
        int bytes = outW * outH * 4;
        lock (gate)
        {
            ready.Clear();
            // Buffers are reused when all four are back and of the right size. A frame the caller
            // still holds, or a new size, rebuilds the pool: 640x360 needs 921,600 bytes per
            // buffer.
            if (free.Count != PoolSize || free.Peek().Length != bytes)
            {
                free.Clear();
                for (int i = 0; i < PoolSize; i++) free.Push(new byte[bytes]);
            }
        }
        stopping = false;
        worker = new Thread(Decode) { IsBackground = true, Name = "video decode" };
        worker.Start();
    }

    /// <summary>
    /// The fps filter makes frames evenly spaced, so a frame's index alone gives its time. Numbers
    /// are formatted invariantly because a decimal comma would split the filter text. The rgba
    /// rawvideo output has no headers, just 4 bytes per pixel, matching the buffer size set in
    /// Start.
    /// </summary>
    IEnumerable<string> DecodeArguments() =>
    [
        "-nostdin", "-hide_banner", "-loglevel", "error",
        "-threads", "2", "-protocol_whitelist", "file", "-f", "mp4", "-i", file,
        "-t", limits.MaxSeconds.ToString(CultureInfo.InvariantCulture),
        "-map", "0:v:0", "-an", "-sn", "-dn", "-filter_threads", "1",
        "-vf", FormattableString.Invariant($"fps={fps},scale={outW}:{outH}:flags=bilinear"),
        "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1",
    ];

    void Decode()
    {
        double offset = 0;
        while (!stopping)
        {
            Process? p;
            lock (gate)
            {
                // Stop sets the flag before taking the gate, so either the worker sees it here, or
                // Stop finds the new child and kills it.
                if (stopping) return;
                p = child = FfmpegVideoBackend.StartChild(backend.Ffmpeg, DecodeArguments(), readOutput: true);
            }
            if (p == null) { Fail("ffmpeg did not start"); return; }
            string lastError = "";
            p.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) lastError = e.Data.Length > 200 ? e.Data[..200] : e.Data; };
            // Drains stderr in the background so ffmpeg cannot block on it, while the handler
            // keeps the latest line for an error message.
            p.BeginErrorReadLine();
            long frames = 0;
            var output = p.StandardOutput.BaseStream;
            while (!stopping)
            {
                byte[]? buf;
                // With no free buffer the worker sleeps here, the pipe fills and ffmpeg pauses, so
                // decoding runs only a few frames ahead of the clock.
                lock (gate)
                {
                    while (free.Count == 0 && !stopping) Monitor.Wait(gate);
                    if (stopping) break;
                    buf = free.Pop();
                }
                int got;
                // One pipe read may return part of a frame, so this reads on until the buffer is
                // full. A shorter count means the stream ended or the child was killed.
                try { got = output.ReadAtLeast(buf, buf.Length, throwOnEndOfStream: false); }
                catch (Exception e) when (e is IOException or ObjectDisposedException) { got = 0; }
                lock (gate)
                {
                    // An incomplete frame is dropped and its buffer goes back to the pool.
                    if (got < buf.Length) { free.Push(buf); break; }
                    ready.Enqueue((buf, offset + frames / fps));
                }
                frames++;
            }
            bool failed = false;
            if (!stopping)
            {
                p.WaitForExit(5000);
                // A file that breaks after some good frames is not a failure; it plays as far as
                // it decoded.
                failed = p.HasExited && p.ExitCode != 0 && frames == 0;
            }
            lock (gate) if (child == p) child = null;
            FfmpegVideoBackend.EndChild(p);
            if (stopping) return;
            if (failed) { Fail("ffmpeg could not decode the file: " + (lastError.Length > 0 ? lastError : "no details")); return; }
            // Without the zero check, a looping file that yields no frames would restart ffmpeg
            // endlessly.
            if (!loop || frames == 0) return;
            // Keeps frame times rising across loops: after 250 frames at 25 fps the next pass
            // starts at 10 s, so the caller's clock need not be reset.
            offset += frames / fps;
        }
    }

    public byte[]? TakeFrame(double clock)
    {
        lock (gate)
        {
            byte[]? due = null;
            // Skips to the newest frame that is due. With frames at 0, 0.04, 0.08 and 0.12 and a
            // clock of 0.09, the first two are recycled and the third returned. Null means nothing
            // new is due, so the caller keeps its picture; a returned buffer is the caller's until
            // ReturnFrame.
            while (ready.Count > 0 && ready.Peek().at <= clock)
            {
                if (due != null) free.Push(due);
                due = ready.Dequeue().buf;
            }
            if (due != null) Monitor.PulseAll(gate);
            return due;
        }
    }

    public void ReturnFrame(byte[] frame)
    {
        lock (gate)
        {
            // A buffer of another size, left from an earlier Start, is dropped, as is one that
            // would overfill the pool.
            if (frame.Length == outW * outH * 4 && free.Count + ready.Count < PoolSize) free.Push(frame);
            Monitor.PulseAll(gate);
        }
    }

    public void Stop()
    {
        // Must precede the gate and the pulse, so a worker woken from its wait sees the flag and
        // leaves.
        stopping = true;
        Process? p;
        lock (gate) { p = child; Monitor.PulseAll(gate); }
        // Killing the child ends the worker's read at once; the worker reaps it.
        if (p != null)
        {
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); }
            catch (Exception e) when (e is InvalidOperationException or Win32Exception) { }
        }
        var w = worker;
        worker = null;
        if (w != null && w != Thread.CurrentThread && !w.Join(TimeSpan.FromSeconds(5)))
            log.Warning("video: a decoder thread did not end within 5 s");
        // Unshown frames return to the pool, so a restart at the same size can reuse them.
        lock (gate)
        {
            while (ready.Count > 0) free.Push(ready.Dequeue().buf);
        }
    }

    public void Dispose()
    {
        // Set first, so that a probe whose child is killed ends quietly and a later Start does
        // nothing.
        disposed = true;
        Stop();
        Process? p;
        lock (gate) p = child; // a probe still running
        if (p != null) { try { if (!p.HasExited) p.Kill(true); } catch (Exception e) when (e is InvalidOperationException or Win32Exception) { } }
    }
}
