/*
 * Tests the download helpers, the file functions of the data folder, the JSON text tool and the
 * parser for ad lists. A download belongs to a host component and moves on as frames are stepped,
 * while a fake server supplies an answer that may be held, endless or dripped by hand. Simulated
 * seconds drive the timeouts, but bodies are read on other threads, so tests wait in real time for
 * the reader before moving the clock. A failed download is expected to answer false and leave a
 * log line.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using Engine.Raylib.Codecs;
using Nuvo.Ads;
using Nuvo.Common;
using Xunit;

namespace Game.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel. That matters here because the web
/// transport is set through a static call, which a test running alongside would share.
/// </summary>
[Collection(WorkerThreads.Name)]
public sealed class FileLibTests : IDisposable
{
    readonly HouseWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Four bytes per pixel, all 200, make a flat picture that compresses very well, so a PNG can
    /// be large in pixels and small in bytes.
    /// </summary>
    static byte[] Png(int width, int height) => ImageCodec.EncodePng(width, height, Enumerable.Repeat((byte)200, width * height * 4).ToArray());

    static HttpResponseMessage Bytes(byte[] body, HttpStatusCode status = HttpStatusCode.OK) => new(status) { Content = new ByteArrayContent(body) };

    /// <summary>A body read as it arrives: no length, no seeking, no writing.</summary>
    abstract class ArrivingStream : Stream
    {
        public override bool CanRead => true;
        /// <summary>
        /// A stream that cannot seek gives StreamContent no length to announce, so a size limit can
        /// act only by counting what is read.
        /// </summary>
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => 0; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>A body that never ends (no length): 8 KiB per read, counting what was read.</summary>
    sealed class EndlessStream : ArrivingStream
    {
        long given;
        public long Given => Interlocked.Read(ref given);
        /// <summary>
        /// The buffer is left as it is, since just the amount matters. The counter is interlocked
        /// because the test reads it from another thread.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) { int n = Math.Min(count, 8192); Interlocked.Add(ref given, n); return n; }
    }

    /// <summary>A body that gives 1000 bytes now and 1000 more at each <see cref="Give"/>, never
    /// ending. <see cref="Reads"/> counts the reads begun: one more than the drops taken means the
    /// last drop has been counted by the reader.</summary>
    sealed class DripStream : ArrivingStream
    {
        readonly SemaphoreSlim drops = new(1);
        int reads;
        public int Reads => Volatile.Read(ref reads);
        public void Give() => drops.Release();
        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            // Counted before the wait, so a blocked read is included. The first read takes the
            // initial drop and the second then blocks, and a count of 2 tells the test that the
            // first 1000 bytes were taken in.
            Interlocked.Increment(ref reads);
            // The token lets an abandoned download leave this wait; without it the read would hang
            // until another Give.
            await drops.WaitAsync(cancellationToken);
            int n = Math.Min(1000, buffer.Length);
            buffer.Span[..n].Fill(1);
            return n;
        }
        /// <summary>
        /// The synchronous path would bypass the counter the tests wait on, so using it fails at
        /// once.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// Polls in real time without stepping frames, so simulated time stands still while the reader
    /// catches up. Ten real seconds without the expected read fails the test.
    /// </summary>
    static void Counted(DripStream drip, int reads) => Assert.True(SpinWait.SpinUntil(() => drip.Reads >= reads, TimeSpan.FromSeconds(10)));

    const string Url = "http://127.0.0.1:5077/assets/x";

    [Fact]
    public void Text_downloads_report_progress_every_frame_until_done_and_fail_on_an_HTTP_error()
    {
        // The answer is held back for addresses under this path, so frames can pass with the
        // request pending.
        w.Server.Hold = "/assets/";
        w.Server.Answer = (_, _) => FakeServer.Json("hello, world");
        var progress = new List<float>();
        (bool ok, string? text)? got = null;
        FileLib.DownloadText(w.HostComponent, Url, (ok, t) => got = (ok, t), progress.Add);
        // One report comes from the call itself, before a frame has run. Five frames at 60 per
        // second add five more, which gives the six expected below.
        Assert.Single(progress);
        w.Seconds(5 / 60f);
        Assert.Equal(6, progress.Count);
        Assert.All(progress, p => Assert.Equal(0f, p));
        w.Server.Release();
        Assert.True(w.Until(() => got != null));
        Assert.Equal((true, "hello, world"), got);
        // Once the answer has been delivered, further frames must add no reports.
        int seen = progress.Count;
        w.Frame(3);
        Assert.Equal(seen, progress.Count);

        w.Server.Hold = null;
        w.Server.Answer = (_, _) => FakeServer.Json("missing", HttpStatusCode.NotFound);
        got = null;
        FileLib.DownloadText(w.HostComponent, Url, (ok, t) => got = (ok, t));
        Assert.True(w.Until(() => got != null));
        Assert.Equal((false, null), got);
        Assert.Contains("Error: HTTP/1.1 404 Not Found", w.Log.Warnings);
    }

    [Fact]
    public void A_picture_becomes_a_sprite_pivoted_at_its_corner_and_a_bad_one_or_an_HTTP_error_is_a_failure()
    {
        var png = Png(6, 4);
        var answers = new Dictionary<string, HttpResponseMessage>();
        // The missing picture is sent as a valid PNG with status 404, so its failure can come only
        // from the status, not from the body.
        w.Server.Answer = (req, _) => req.RequestUri!.AbsolutePath switch
        {
            "/good.png" => Bytes(png),
            "/broken.png" => Bytes(Encoding.UTF8.GetBytes("not a picture at all")),
            _ => Bytes(png, HttpStatusCode.NotFound),
        };
        var got = new Dictionary<string, (bool ok, Sprite? sprite)>();
        // Three downloads run side by side and may finish in whatever order, so results are kept
        // by name.
        foreach (var name in new[] { "good", "broken", "missing" })
            FileLib.DownloadTexture(w.HostComponent, $"http://127.0.0.1:5077/{name}.png", (ok, s) => got[name] = (ok, s));
        Assert.True(w.Until(() => got.Count == 3));
        var sprite = got["good"].sprite!;
        Assert.True(got["good"].ok);
        // A pivot of zero puts the sprite's origin in its corner, and the 6 by 4 size must come
        // through unchanged.
        Assert.Equal((6, 4, System.Numerics.Vector2.Zero), (sprite.Texture!.Width, sprite.Texture.Height, sprite.Pivot));
        Assert.Equal((false, null), got["broken"]);
        Assert.Equal((false, null), got["missing"]);

        // The sprite goes back to PNG whole; artwork without kept pixels cannot.
        var again = ImageCodec.Decode(FileLib.ConvertSpriteToBytes(sprite)!)!;
        Assert.Equal((6, 4), (again.Width, again.Height));
        Assert.Null(FileLib.ConvertSpriteToBytes(new Sprite("art", new Texture("art", 2, 2), new(2, 2))));
        Assert.NotNull(FileLib.ConvertBytesToSprite(png));
        Assert.Null(FileLib.ConvertBytesToSprite(new byte[] { 1, 2, 3 }));
    }

    /// <summary>
    /// Plain http is accepted for the three loopback spellings alone; an address in the local
    /// network is refused like a public one. Other schemes, a relative path and empty text are
    /// refused too.
    /// </summary>
    public static TheoryData<string, bool> Urls => new()
    {
        { "https://cdn.example.com/a.png", true },
        { "http://127.0.0.1:5077/assets/a.png", true },
        { "http://localhost:5077/a.png", true },
        { "http://[::1]:5077/a.png", true },
        { "http://example.com/a.png", false },
        { "http://192.168.1.2/a.png", false },
        { "ftp://example.com/a.png", false },
        { "file:///etc/passwd", false },
        { "/assets/a.png", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(Urls))]
    public void Server_asset_URLs_are_fetched_only_over_https_or_http_to_this_machine(string url, bool fetched)
    {
        w.Server.Answer = (_, _) => Bytes(Png(2, 2));
        bool? ok = null;
        FileLib.DownloadTexture(w.HostComponent, url, (s, _) => ok = s);
        Assert.True(w.Until(() => ok != null));
        Assert.Equal(fetched, ok);
        // The server would answer with a good picture whatever the address, so zero requests
        // proves that a refused one is turned down before anything is sent.
        Assert.Equal(fetched ? 1 : 0, w.Server.Requests.Count);
    }

    [Fact]
    public void Bodies_are_capped_by_their_length_and_while_they_stream_and_pictures_by_their_size()
    {
        // One byte over the limit, in a body whose length is known in advance.
        w.Server.Answer = (_, _) => Bytes(new byte[FileLib.IconLimits.MaxBytes + 1]);
        bool? icon = null;
        FileLib.DownloadTexture(w.HostComponent, Url, (ok, _) => icon = ok, limits: FileLib.IconLimits);
        Assert.True(w.Until(() => icon != null));
        Assert.False(icon);

        var endless = new EndlessStream();
        w.Server.Answer = (_, _) => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(endless) };
        bool? text = null;
        FileLib.DownloadText(w.HostComponent, Url, (ok, _) => text = ok);
        Assert.True(w.Until(() => text != null));
        Assert.False(text);
        // The lower bound shows that reading went on up to the limit, and the extra 64 KiB allows
        // for data buffered ahead of the check.
        Assert.InRange(endless.Given, FileLib.TextLimits.MaxBytes, FileLib.TextLimits.MaxBytes + 64 * 1024);

        // A small file that claims a huge picture is not decoded.
        w.Server.Answer = (_, _) => Bytes(Png(2049, 2048));
        icon = null;
        // The pixels would take 2049 x 2048 x 4 bytes, over 16 million, yet the packed file stays
        // under the byte limit. The refusal therefore comes from the picture's size and is logged
        // as a decoding failure.
        FileLib.DownloadTexture(w.HostComponent, Url, (ok, _) => icon = ok, limits: FileLib.IconLimits);
        Assert.True(w.Until(() => icon != null));
        Assert.False(icon);
        // The warnings follow the order of the downloads, so the picture limit is 1 MiB and the
        // text limit 256 KiB.
        Assert.Equal(["Error: The answer is larger than 1048576 bytes", "Error: The answer is larger than 262144 bytes", "Error: The answer could not be decoded"], w.Log.Warnings);
    }

    [Fact]
    public void A_picture_gives_up_after_20_seconds_even_while_bytes_arrive()
    {
        var drip = new DripStream();
        w.Server.Answer = (_, _) => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(drip) };
        bool? ok = null;
        FileLib.DownloadTexture(w.HostComponent, Url, (s, _) => ok = s);
        // The first bytes must be in before the clock moves, or they might arrive after time that
        // is meant to follow them.
        Counted(drip, 2);
        w.Seconds(10);
        drip.Give();
        Counted(drip, 3);
        // This makes 19.9 s in all, with bytes received at 10 s. The limit counts from the start
        // and is not extended by progress, so the next 0.2 s ends the download.
        w.Seconds(9.9f);
        Assert.Null(ok);
        w.Seconds(0.2f);
        Assert.True(w.Until(() => ok != null));
        Assert.False(ok);
        Assert.Equal(["Error: Request timeout after 20 s"], w.Log.Warnings);
    }

    [Fact]
    public void A_video_that_stops_arriving_fails_after_15_seconds_and_leaves_the_earlier_file()
    {
        // An earlier file under the same name lets the test see whether a failed download damages
        // it.
        FileLib.SaveFileOnDisk("clip.mp4", [9, 9, 9]);
        var drip = new DripStream();
        w.Server.Answer = (_, _) => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(drip) };
        (bool ok, string? path)? got = null;
        var progress = new List<float>();
        FileLib.DownloadAndSaveVideo(w.HostComponent, Url, "clip.mp4", (ok, p) => got = (ok, p), progress.Add);
        Counted(drip, 2);
        w.Seconds(14.8f);
        drip.Give();
        // The reader must have taken the drop before the clock runs on, otherwise the stall limit
        // could expire against the earlier bytes.
        Counted(drip, 3);
        // By now 29.6 s have passed, but just 14.8 s since the last bytes, so the download is
        // still alive. Another 0.4 s makes 15.2 s without progress and ends it.
        w.Seconds(14.8f);
        Assert.Null(got);
        w.Seconds(0.4f);
        Assert.True(w.Until(() => got != null));
        Assert.Equal((false, null), got);
        Assert.Equal([9, 9, 9], FileLib.LoadFileOnDisk("clip.mp4"));
        // The data is gathered under a ".part" name, which keeps the earlier file whole, and that
        // partial file must be gone after the failure.
        Assert.False(File.Exists(FileLib.ConvertShortPathToFullPath("clip.mp4.part")));
        // About 30 s at 60 frames per second gives some 1800 reports; 1700 leaves room for
        // rounding.
        Assert.True(progress.Count > 1700, $"{progress.Count} progress reports");

        // Too large a picture is not kept; a good video replaces the file.
        w.Server.Answer = (_, _) => Bytes(Mp4HeaderTests.Mp4(3840, 2160, 1000, 5000));
        got = null;
        FileLib.DownloadAndSaveVideo(w.HostComponent, Url, "clip.mp4", (ok, p) => got = (ok, p));
        // The bytes arrive in full this time; the refusal rests on the frame size given in the
        // file, 3840 by 2160 against a limit of 1920 by 1080.
        Assert.True(w.Until(() => got != null));
        Assert.Equal((false, null), got);
        Assert.Equal([9, 9, 9], FileLib.LoadFileOnDisk("clip.mp4"));
        var video = Mp4HeaderTests.Mp4(1280, 720, 1000, 5000);
        w.Server.Answer = (_, _) => Bytes(video);
        got = null;
        FileLib.DownloadAndSaveVideo(w.HostComponent, Url, "clip.mp4", (ok, p) => got = (ok, p));
        Assert.True(w.Until(() => got != null));
        Assert.Equal((true, w.World.DataFolder + "/clip.mp4"), got);
        Assert.Equal(video, FileLib.LoadFileOnDisk("clip.mp4"));
        Assert.Equal(["Error: No progress for 15 s", "Error: The video is 3840x2160, more than 1920x1080"], w.Log.Warnings);
    }

    [Fact]
    public void A_download_stops_with_its_host_and_never_answers()
    {
        w.Server.Hold = "/assets/";
        // The download gets a host of its own, because the test destroys it.
        var host = new SceneObject("Downloader").AddComponent<Nuvo.Common.DDOL>();
        int answers = 0;
        FileLib.DownloadText(host, Url, (_, _) => answers++);
        // The request has to reach the server before the host goes, or there would be nothing to
        // cancel.
        Assert.True(SpinWait.SpinUntil(() => w.Server.Requests.Count == 1, TimeSpan.FromSeconds(10)));
        SceneObject.Destroy(host.SceneObject);
        w.Host.Step(2);
        // The server must see the request cancelled, which shows that the transfer itself stopped
        // and not merely its callback.
        Assert.True(SpinWait.SpinUntil(() => w.Server.Cancelled == 1, TimeSpan.FromSeconds(10)));
        w.Frame(3);
        Assert.Equal(0, answers);
    }

    [Fact]
    public void Redirects_are_not_followed_by_the_system_client()
    {
        // A real socket on this machine: the first answer sends the client elsewhere.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Port 0 asks the system for a free port, so the real number is known only after Start.
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        int accepted = 0;
        var serving = Task.Run(async () =>
        {
            // The loop goes on accepting so that a followed redirect would be served and counted
            // as a second connection. Stopping the listener makes the pending accept throw, which
            // ends it.
            while (true)
            {
                using var client = await listener.AcceptTcpClientAsync();
                Interlocked.Increment(ref accepted);
                var stream = client.GetStream();
                var buffer = new byte[4096];
                _ = await stream.ReadAsync(buffer);
                // The new location points back at this same listener, so an accepted count of 1
                // proves that the client stayed at the first answer.
                var reply = $"HTTP/1.1 302 Found\r\nLocation: http://127.0.0.1:{port}/elsewhere\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(reply));
            }
        });
        try
        {
            // The real client handler takes the fake server's place here, since following
            // redirects is the handler's own behaviour.
            WebTransport.UseHandler(WebTransport.NewSystemHandler());
            bool? ok = null;
            FileLib.DownloadText(w.HostComponent, $"http://127.0.0.1:{port}/first", (s, _) => ok = s);
            Assert.True(w.Until(() => ok != null));
            Assert.False(ok);
            Assert.Contains(w.Log.Warnings, l => l.StartsWith("Error: HTTP/1.1 302", StringComparison.Ordinal));
            Assert.Equal(1, accepted);
        }
        finally { listener.Stop(); }
        _ = serving.Exception;
    }

    /// <summary>
    /// Four ways out of the folder: straight up, up by way of a subfolder, a rooted path, and a
    /// backslash as separator.
    /// </summary>
    public static TheoryData<string> Outside => new() { "../escape.bin", "a/../../escape.bin", "/etc/escape.bin", "..\\escape.bin" };

    [Theory]
    [MemberData(nameof(Outside))]
    public void Names_that_leave_the_data_folder_are_refused(string shortPath)
    {
        Assert.False(FileLib.SaveFileOnDisk(shortPath, [1]));
        Assert.Null(FileLib.LoadFileOnDisk(shortPath));
        Assert.False(JsonTool.CreateJsonFile(shortPath, "{}"));
        bool? ok = null;
        FileLib.DownloadAndSaveVideo(w.HostComponent, Url, shortPath, (s, _) => ok = s);
        // Checked without stepping a frame: a refused name is answered inside the call, and no
        // request is sent.
        Assert.False(ok);
        Assert.Empty(w.Server.Requests);
        // Save, load, JSON file and video download are four refusals, matched by four errors.
        Assert.Equal(4, w.Log.Errors.Count());
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(w.World.DataFolder)!, "escape.bin")));
    }

    [Fact]
    public void Files_inside_the_data_folder()
    {
        // The path is joined with a plain "/", so a leading slash in the name is kept and doubled.
        Assert.Equal(w.World.DataFolder + "//x.bin", FileLib.ConvertShortPathToFullPath("/x.bin"));
        Assert.Null(FileLib.LoadFileOnDisk("none.bin"));
        Assert.False(FileLib.CheckFileOnDisk("none.bin"));
        FileLib.DeleteFile("none.bin");
        // The subfolder does not exist yet and is created by the save; the second save replaces
        // the content instead of adding to it.
        Assert.True(FileLib.SaveFileOnDisk("sub/a.bin", [1, 2]));
        Assert.True(FileLib.SaveFileOnDisk("sub/a.bin", [3]));
        Assert.Equal([3], FileLib.LoadFileOnDisk("sub/a.bin"));
        Assert.True(FileLib.CopyFile("sub/a.bin", "b.bin"));
        // Copying onto an existing file is refused, unlike saving, which overwrites.
        Assert.False(FileLib.CopyFile("sub/a.bin", "b.bin"));
        FileLib.DeleteFile("b.bin");
        Assert.False(FileLib.CheckFileOnDisk("b.bin"));
        // Loading and deleting a missing file and the refused copy together log a single error, so
        // a missing file is not in itself reported each time it is met.
        Assert.Single(w.Log.Errors);

        // The JSON files land inside the folder, not beside it.
        Assert.True(JsonTool.SaveJson("notes", "{\"a\":1}"));
        Assert.Equal("{\"a\":1}", File.ReadAllText(Path.Combine(w.World.DataFolder, "notes.json")));
        Assert.False(File.Exists(w.World.DataFolder + "notes.json"));
    }
}

public sealed class JsonToolTests
{
    /// <summary>
    /// Expected text is joined with the platform's line break, because the formatter writes that
    /// one.
    /// </summary>
    static string Lines(params string[] lines) => string.Join(Environment.NewLine, lines);

    [Fact]
    public void FormatJson_breaks_after_brackets_and_commas_and_spaces_colons_outside_strings()
    {
        Assert.Equal(Lines(
            "{",
            "    \"n\": [",
            "        1,",
            "        2",
            "    ],",
            "    \"s\": \"a, b: [c]\"",
            "}"), JsonTool.FormatJson("{\"n\":[1,2],\"s\":\"a, b: [c]\"}"));
    }

    /// <summary>
    /// In the first row one backslash escapes the quote, so the comma after it is still text. In
    /// the second the two backslashes are a complete pair, so the next quote closes the string and
    /// the comma breaks the line.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":\"x\\\",y\"}", "\"a\": \"x\\\",y\"")]
    [InlineData("{\"a\":\"x\\\\\",\"b\":1}", "\"a\": \"x\\\\\",")]
    public void A_quote_after_an_odd_number_of_backslashes_stays_inside_the_string(string json, string expectedLine)
    {
        var lines = JsonTool.FormatJson(json).Split(Environment.NewLine);
        Assert.Equal(expectedLine, lines[1].Trim());
    }

    [Fact]
    public void FormatJson_keeps_going_past_unbalanced_brackets()
    {
        // Each closing bracket breaks the line before itself, hence the empty first line. With
        // nothing open the indentation stays at zero instead of going negative.
        Assert.Equal(Lines("", "}", "]"), JsonTool.FormatJson("}]"));
    }

    /// <summary>A world whose log the JSON tool writes its warnings to.</summary>
    sealed class Logged : IDisposable
    {
        readonly HeadlessHost host = new();
        public readonly LogRecorder Log = new();
        /// <summary>
        /// The recorder is attached before the tool is used, so an empty list of warnings means
        /// that none was written.
        /// </summary>
        public Logged() => host.World.Log.AddSink(Log.Sink);
        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void Records_go_to_JSON_and_back()
    {
        using var w = new Logged();
        var text = JsonTool.SerializeObject(new IpUser { countryCode = "FR", region = "IDF", lat = 48.5f });
        Assert.StartsWith("{" + Environment.NewLine + "    \"status\": \"\",", text);
        var back = JsonTool.DeserializeObject<IpUser>(text)!;
        Assert.Equal(("FR", "IDF", 48.5f), (back.countryCode, back.region, back.lat));
        // A number in quotes is accepted for a numeric member. Formatting it with the invariant
        // culture keeps the check independent of the machine's decimal separator.
        Assert.Equal("1.5", JsonTool.DeserializeObject<IpUser>("{\"lat\":\"1.5\",\"as\":\"AS1\"}")!.lat.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Empty(w.Log.Warnings);
    }

    [Fact]
    public void An_ad_list_without_ads_is_written_with_an_empty_list()
    {
        using var w = new Logged();
        // The list was left unset, yet it is written as brackets around a line that holds nothing
        // but indentation, not as null.
        Assert.Equal(Lines("{", "    \"code\": \"200\",", "    \"ad_count\": 2,", "    \"data\": [", "        ", "    ]", "}"),
            JsonTool.SerializeObject(new ZelkAdsManager.AdGetData { code = "200", ad_count = 2 }));
        Assert.Empty(w.Log.Warnings);
    }

    [Fact]
    public void Text_that_is_not_a_record_gives_none_and_one_warning_each()
    {
        using var w = new Logged();
        Assert.Null(JsonTool.DeserializeObject<IpUser>("<html>"));
        // Conversion does not work in this direction: a bare number for a text member rejects the
        // whole record, although a quoted number for a numeric member is read.
        Assert.Null(JsonTool.DeserializeObject<IpUser>("{\"countryCode\":7}"));
        Assert.Equal(2, w.Log.Warnings.Count());
    }
}

public sealed class AdGetDataTests
{
    /// <summary>
    /// The count is kept as sent, so 3 can stand beside two ads, and it is 0 when absent. A
    /// missing, null or non-list "data" gives an empty array, and entries that are not objects are
    /// skipped, which leaves one ad of the three in the last row.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":200,\"ad_count\":3,\"data\":[{\"id\":1},{\"id\":2}]}", "200", 3, 2)]
    [InlineData("{\"code\":\"200\",\"ad_count\":\"3\",\"data\":[{\"id\":\"1\",\"title\":\"T\"}]}", "200", 3, 1)]
    [InlineData("{\"code\":200,\"ad_count\":3}", "200", 3, 0)]
    [InlineData("{\"code\":200,\"data\":null}", "200", 0, 0)]
    [InlineData("{\"code\":200,\"data\":{\"id\":1}}", "200", 0, 0)]
    [InlineData("{\"code\":200,\"data\":[1,\"x\",{\"id\":5}]}", "200", 0, 1)]
    public void The_ad_list_reads_numbers_either_way_and_a_missing_list_is_empty(string json, string code, int adCount, int ads)
    {
        var data = ZelkAdsManager.AdGetData.Parse(json)!;
        Assert.Equal((code, adCount, ads), (data.code, data.ad_count, data.data.Length));
    }

    [Fact]
    public void Members_of_an_ad_are_read_by_name()
    {
        var ad = ZelkAdsManager.AdGetData.Parse("{\"data\":[{\"id\":\"4\",\"ad_game_store_id\":2001,\"icon\":\"i\",\"title\":\"t\",\"short\":\"s\",\"video_url\":\"v\",\"website\":\"w\",\"banner\":\"b\",\"install_url\":\"u\"}]}")!.data[0];
        // The id arrives in quotes and the store id as a bare number, and both come out as
        // integers.
        Assert.Equal((4, 2001, "i", "t", "s", "v", "w", "b", "u"), (ad.Id, ad.Ad_game_store_id, ad.Icon, ad.Title, ad.Short, ad.Video_url, ad.Website, ad.Banner, ad.Install_url));
    }

    /// <summary>
    /// The first text is valid JSON whose root is not an object, the second is not JSON; both give
    /// null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("[1]")]
    [InlineData("nope")]
    public void Text_that_is_not_an_ad_list_gives_none(string text) => Assert.Null(ZelkAdsManager.AdGetData.Parse(text));
}
