/*
 * Drives a real VideoPlayer over the ffmpeg backend: ffmpeg makes each clip in a temporary folder,
 * the player gets it by url, and the test steps the headless host by hand until the outcome shows.
 * The constructor wires one player whose callbacks append short strings to a shared event list.
 * Tests read that list together with the headless graphics counters and the backend's live process
 * ids. Frames advance only when a test steps the host, so waiting goes through Until, which
 * alternates steps with short sleeps.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine.Raylib.Video;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>The ffmpeg decoder behind a headless world's video player. Clips are made by the
/// system's ffmpeg in a temporary folder; waits are bounded in real time, never timed.</summary>
public sealed class FfmpegVideoTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly LogRecorder logs = new();
    readonly string dir;
    readonly VideoPlayer player;
    readonly List<string> events = new();

    public FfmpegVideoTests()
    {
        // The sink goes in before the backend is created, so a warning raised by Create is
        // recorded as well.
        host.World.Log.AddSink(logs.Sink);
        host.World.Video = FfmpegVideoBackend.Create(host.World.Log);
        // Create reports a missing ffmpeg through Available instead of throwing, so the check here
        // stops each test early with a clear reason.
        Assert.True(host.World.Video.Available, "ffmpeg and ffprobe are needed (.ci/run installs them)");
        dir = Path.Combine(Path.GetTempPath(), "nuvo-video-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var o = new SceneObject("video", ui: true);
        player = o.AddComponent<VideoPlayer>();
        player.targetImage = o.AddComponent<RawImage>();
        // The strings are a small protocol: tests count "loop" entries and match the "error: "
        // prefix, so changing them changes what the assertions see.
        player.prepareCompleted += _ => events.Add("prepared");
        player.loopPointReached += _ => events.Add("loop");
        player.errorReceived += (_, e) => events.Add("error: " + e);
    }

    public void Dispose()
    {
        // Quitting comes first because it ends a running ffmpeg child, which could still hold a
        // clip open when the folder is deleted. The "quit" case has already quit by then, so
        // World.Quit has to accept a second call.
        host.World.Quit();
        host.Dispose();
        // A folder that can't be removed yet must not fail a test that passed; other exception
        // types still surface.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    HeadlessGraphics Gpu => (HeadlessGraphics)host.World.Graphics;

    /// <summary>A clip of one flat colour, made by ffmpeg.</summary>
    string Clip(string name, string colour, int w, int h, double seconds)
    {
        var path = Path.Combine(dir, name);
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        // The duration is formatted with the invariant culture because a comma decimal, as in
        // "0,5", would not reach ffmpeg as half a second. ArgumentList passes each item whole, so
        // a path with spaces needs no quoting.
        foreach (var a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", $"color=c={colour}:size={w}x{h}:rate=30",
                     "-t", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "-pix_fmt", "yuv420p", path })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Stderr is read to its end before waiting; the other way round, a full pipe would block
        // ffmpeg and the wait would never finish.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, err);
        return path;
    }

    /// <summary>Steps frames (pausing a little between them, for the decoder) until the condition holds.</summary>
    bool Until(Func<bool> condition, double realSeconds = 30)
    {
        // The limit is wall-clock time, not world time. The condition is tested before the first
        // step, so one that already holds costs no frame.
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed.TotalSeconds > realSeconds) return false;
            host.Step();
            Thread.Sleep(5);
        }
        return true;
    }

    static bool Gone(int pid)
    {
        // GetProcessById throws ArgumentException when no process has that id, which counts as
        // gone just like one that has exited.
        try { using var p = Process.GetProcessById(pid); return p.HasExited; }
        catch (ArgumentException) { return true; }
    }

    [Fact]
    public void Plays_a_real_clip_into_the_texture_at_the_chosen_size_and_loops_by_starting_ffmpeg_again()
    {
        player.url = Clip("red.mp4", "red", 96, 54, 0.5);
        player.isLooping = true;
        player.Play();
        Assert.True(Until(() => player.isPlaying), string.Join("; ", events));
        Assert.Equal((96, 54), (player.width, player.height));
        Assert.Equal(0.5, player.length, 2);
        // Half a second at 30 frames a second is 15 frames. With one update per frame, two passes
        // give 30, so 40 updates need a third pass to be under way.
        Assert.True(Until(() => events.Count(e => e == "loop") >= 2 && Gpu.TextureUpdates >= 40), $"{Gpu.TextureUpdates} updates; {string.Join("; ", events)}");
        // The pixel is packed with red in the top byte and alpha in the lowest, so pure red is
        // FF0000FF. The colour limits are loose because the clip went through lossy yuv420p video.
        uint px = Gpu.LastUpdatePixel;
        Assert.True(px >> 24 > 200 && (px >> 16 & 0xFF) < 40 && (px >> 8 & 0xFF) < 40 && (px & 0xFF) == 255, $"pixel {px:X8} is not red");
        Assert.DoesNotContain(events, e => e.StartsWith("error"));
    }

    public static TheoryData<string, string> Disguised => new()
    {
        { "hls over http", "#EXTM3U\n#EXT-X-TARGETDURATION:1\n#EXTINF:1,\nhttp://127.0.0.1:{port}/seg.ts\n#EXT-X-ENDLIST\n" },
        { "concat over http", "ffconcat version 1.0\nfile http://127.0.0.1:{port}/a.mp4\n" },
        { "hls naming a local file", "#EXTM3U\n#EXT-X-TARGETDURATION:1\n#EXTINF:1,\nsegment.mp4\n#EXT-X-ENDLIST\n" },
    };

    [Theory, MemberData(nameof(Disguised))]
    public void A_playlist_disguised_as_mp4_opens_nothing_and_fails(string name, string body)
    {
        // Port 0 lets the system pick a free port, which is then written into the playlist text.
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        int port = ((IPEndPoint)server.LocalEndpoint).Port, requests = 0;
        var accepting = Task.Run(async () =>
        {
            // Each accepted connection is counted and closed at once. Stopping or disposing the
            // listener makes the pending accept throw, and that ends the loop.
            try { while (true) { using var c = await server.AcceptTcpClientAsync(); Interlocked.Increment(ref requests); } }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        });
        // This is the file the third playlist names. It is a playable clip, so a refusal can't be
        // put down to a missing segment.
        var segment = Clip("segment.mp4", "blue", 64, 36, 0.5);
        var evil = Path.Combine(dir, "ad.mp4");
        File.WriteAllText(evil, body.Replace("{port}", port.ToString()));
        // The local variant is real: left to guess the format, ffmpeg would play the other file.
        if (name.Contains("local")) Assert.True(PlainFfmpegDecodes(evil), "the fixture should fool a plain ffmpeg");

        player.url = evil;
        player.Play();
        Assert.True(Until(() => events.Count > 0), name);
        // A single event also proves that "prepared" was not raised before the error.
        var e = Assert.Single(events);
        Assert.StartsWith("error: not a readable MP4 video", e);
        Assert.Equal(0, Volatile.Read(ref requests));
        Assert.Equal(0, Gpu.TextureUpdates);
        Assert.Empty(FfmpegVideoBackend.LiveProcessIds());
        Assert.True(File.Exists(segment));
        server.Stop();
    }

    static bool PlainFfmpegDecodes(string path)
    {
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-nostdin", "-i", path, "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Stderr is drained in the background while stdout is read below, so neither pipe can fill
        // up and stall ffmpeg.
        p.StandardError.ReadToEndAsync();
        long bytes = p.StandardOutput.BaseStream.CopyToCountAsync().GetAwaiter().GetResult();
        p.WaitForExit();
        return bytes > 0;
    }

    public static TheoryData<string> Endings => new() { "stop", "deactivate", "destroy", "quit" };

    [Theory, MemberData(nameof(Endings))]
    public void Stop_deactivate_destroy_and_quit_each_leave_no_ffmpeg_child(string ending)
    {
        // Twenty seconds of video keep ffmpeg busy well past the first texture update, so the
        // ending under test is what stops it.
        player.url = Clip("long.mp4", "green", 320, 180, 20);
        player.Play();
        Assert.True(Until(() => player.isPlaying && Gpu.TextureUpdates > 0), string.Join("; ", events));
        var pids = FfmpegVideoBackend.LiveProcessIds();
        Assert.Single(pids);
        // Only "destroy" gets a step before the check; the other endings must have removed the
        // child by the time their call returns.
        switch (ending)
        {
            case "stop": player.Stop(); break;
            case "deactivate": player.SceneObject.SetActive(false); break;
            case "destroy": SceneObject.Destroy(player.SceneObject); host.Step(); break;
            case "quit": host.World.Quit(); break;
        }
        // The backend's own list and the operating system are both asked, since an entry could be
        // dropped while its process lives on.
        Assert.Empty(FfmpegVideoBackend.LiveProcessIds());
        Assert.True(Gone(pids[0]), $"ffmpeg {pids[0]} is still there after {ending}");
    }

    [Fact]
    public void A_file_that_is_not_a_video_or_over_the_picture_cap_is_refused_with_its_reason()
    {
        var junk = Path.Combine(dir, "junk.mp4");
        File.WriteAllBytes(junk, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray());
        player.url = junk;
        player.Play();
        Assert.True(Until(() => events.Count > 0));
        Assert.StartsWith("error: not a readable MP4 video", events[0]);

        events.Clear();
        // The width alone breaks the cap: 2000 is over 1920 while 200 is far below 1080. The same
        // player is used again after its first error.
        player.url = Clip("wide.mp4", "white", 2000, 200, 0.2);
        player.Play();
        Assert.True(Until(() => events.Count > 0));
        Assert.Equal("error: the picture is 2000x200, larger than 1920x1080", events[0]);
        Assert.Empty(FfmpegVideoBackend.LiveProcessIds());
    }

    [Fact]
    public void Without_ffmpeg_the_backend_warns_once_and_players_get_an_error_to_fall_back_on()
    {
        // A separate logger keeps this warning out of the host's log, so the last assertion sees
        // only what the player itself adds there.
        var log = new LogRecorder();
        var logger = new Logger();
        logger.AddSink(log.Sink);
        var none = FfmpegVideoBackend.Create(logger, ffmpeg: Path.Combine(dir, "no-ffmpeg"));
        Assert.False(none.Available);
        Assert.Contains("is not installed", Assert.Single(log.Warnings));
        host.World.Video = none;
        // The clip is valid, made by the ffmpeg on the path, so the error can only come from the
        // unavailable backend.
        player.url = Clip("any.mp4", "red", 64, 36, 0.2);
        player.Play();
        host.Step();
        Assert.Equal(new[] { "error: no video decoder on this machine" }, events);
        Assert.DoesNotContain(logs.Warnings, w => w.StartsWith("video:"));
    }
}

static class StreamCount
{
    /// <summary>
    /// Counts bytes without keeping them, so a long decode needs only the 64 KB buffer. A pipe may
    /// return short reads; only a read of 0 means the end.
    /// </summary>
    public static async Task<long> CopyToCountAsync(this Stream s)
    {
        var buf = new byte[65536];
        long total = 0;
        int n;
        while ((n = await s.ReadAsync(buf)) > 0) total += n;
        return total;
    }
}
