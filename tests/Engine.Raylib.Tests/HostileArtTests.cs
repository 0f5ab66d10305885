/*
 * Feeds hand-written SVG files to SvgRasterizer and RasterCache and checks both the pixels drawn
 * and the messages passed to the error callback. The reference tests use red for content that
 * lives in other files and grey for the picture's own, so a red pixel means a reference was
 * followed; over HTTP, a local listener also counts connections. The limit tests build files
 * around the nesting and size limits and expect a null image with one message. Every test writes
 * into its own temporary folder, which Dispose removes.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Raylib.Assets;
using SkiaSharp;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>Artwork files are outside input: they never reach past their own file, and a file
/// built to hurt the parser gives one error and the stand-in, never a crash.</summary>
public sealed class HostileArtTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("hostile-art-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string Write(string name, string text)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    static byte[] RedPng()
    {
        using var bmp = new SKBitmap(8, 8);
        bmp.Erase(SKColors.Red);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// The ids matter: Referencing points at "#r" for the shape and paint and at "#f" for the
    /// filter, so both must exist here for a followed reference to show up red.
    /// </summary>
    const string RedSvg =
        """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="40"><rect id="r" width="40" height="40" fill="#FF0000"/>""" +
        """<filter id="f"><feFlood flood-color="#FF0000"/></filter></svg>""";

    static int RedPixels(RasterImage img)
    {
        // Red means R above 200, G below 60 and some alpha. The grey square, at 128 in each
        // channel, never counts.
        int n = 0;
        for (int i = 0; i < img.Width * img.Height; i++)
            if (img.Rgba[i * 4] > 200 && img.Rgba[i * 4 + 1] < 60 && img.Rgba[i * 4 + 3] > 0) n++;
        return n;
    }

    // A grey square, then every kind of outside reference painted over it.
    static string Referencing(string baseUri) =>
        """<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="40" height="40">""" +
        $"""<style>@import url({baseUri}style.css);</style>""" +
        """<rect width="40" height="40" fill="#808080"/>""" +
        $"""<image x="0" y="0" width="40" height="40" href="{baseUri}red.png"/>""" +
        $"""<image x="0" y="0" width="40" height="40" xlink:href="{baseUri}red.png"/>""" +
        $"""<use href="{baseUri}red.svg#r"/><use xlink:href="{baseUri}red.svg#r"/>""" +
        $"""<rect width="40" height="40" fill="url({baseUri}red.svg#r)" filter="url({baseUri}red.svg#f)"/></svg>""";

    [Fact]
    public async Task ExternalReferences_OverHttp_AreNeverFetched()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        int requests = 0;
        byte[] png = RedPng();
        using var stop = new CancellationTokenSource();
        var server = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                using var client = await listener.AcceptTcpClientAsync(stop.Token);
                Interlocked.Increment(ref requests);
                var stream = client.GetStream();
                var buf = new byte[4096];
                // One read of up to 4096 bytes is enough, as only the path in the request line
                // decides the answer.
                string head = Encoding.ASCII.GetString(buf, 0, await stream.ReadAsync(buf, stop.Token));
                // The listener answers with real red content of the matching type. A fetched
                // reference would therefore show in the pixels as well as in the request count.
                byte[] body = head.Contains(".png") ? png : Encoding.UTF8.GetBytes(head.Contains(".css") ? "rect { fill: #FF0000 }" : RedSvg);
                string type = head.Contains(".png") ? "image/png" : head.Contains(".css") ? "text/css" : "image/svg+xml";
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), stop.Token);
                await stream.WriteAsync(body, stop.Token);
            }
        });

        var errors = new List<string>();
        string path = Write("remote.svg", Referencing($"http://127.0.0.1:{port}/"));
        var img = SvgRasterizer.Rasterize(path, 1f, errors.Add);
        // The cache is asked at scale 2, so the same file is covered both directly and through
        // RasterCache, at two sizes.
        var cached = new RasterCache(Path.Combine(_dir, "cache"), errors.Add).Get(path, 2f);
        stop.Cancel();
        listener.Stop();
        // WhenAny does not rethrow when the accept loop ends by cancellation, and the delay bounds
        // the wait to two seconds.
        await Task.WhenAny(server, Task.Delay(2000));

        Assert.Equal(0, Volatile.Read(ref requests));
        Assert.NotNull(img);
        Assert.NotNull(cached);
        Assert.Equal(0, RedPixels(img));
        Assert.Equal(0, RedPixels(cached));
        // Ignored references are silent: the picture is drawn without them and no message is
        // reported.
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ExternalReferences_ToLocalFiles_AreNotDrawn(bool absolute)
    {
        string other = Path.Combine(_dir, "other");
        Directory.CreateDirectory(other);
        File.WriteAllBytes(Path.Combine(other, "red.png"), RedPng());
        File.WriteAllText(Path.Combine(other, "red.svg"), RedSvg);
        File.WriteAllText(Path.Combine(other, "style.css"), "rect { fill: #FF0000 }");
        // The absolute form is a file URI, and the slash added to the folder lets file names be
        // appended directly. The relative form resolves from the folder that holds local.svg.
        string path = Write("local.svg", Referencing(absolute ? new Uri(other + "/").AbsoluteUri : "other/"));

        // Any reported message fails the test, so skipping the references must not count as an
        // error here either.
        var img = SvgRasterizer.Rasterize(path, 1f, e => Assert.Fail(e))!;

        Assert.Equal(0, RedPixels(img));
        // The picture's own content is still drawn.
        Assert.Equal(new byte[] { 128, 128, 128, 255 }, img.Rgba.AsSpan((20 * 40 + 20) * 4, 4).ToArray());
    }

    [Fact]
    public void SameFileReferences_StillWork()
    {
        string path = Write("own.svg",
            """<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="40" height="40">""" +
            """<defs><linearGradient id="g"><stop offset="0" stop-color="#00FF00"/><stop offset="1" stop-color="#00FF00"/></linearGradient>""" +
            """<rect id="r" width="20" height="40" fill="url(#g)"/></defs><use xlink:href="#r"/><use href="#r" x="20"/></svg>""");

        var img = SvgRasterizer.Rasterize(path, 1f, e => Assert.Fail(e))!;

        // Both samples are on row 20. Column 5 lies in the first copy, and column 35 only in the
        // second, which is shifted right by 20, so the plain and the xlink form of href are each
        // proved to work.
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, img.Rgba.AsSpan((20 * 40 + 5) * 4, 4).ToArray());
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, img.Rgba.AsSpan((20 * 40 + 35) * 4, 4).ToArray());
    }

    static string Nested(int depth)
    {
        // The svg element is level 1 and the loop adds depth - 1 groups, so the deepest group is
        // at level depth and the rect at depth + 1.
        var sb = new StringBuilder("""<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10">""");
        for (int i = 1; i < depth; i++) sb.Append("<g>");
        sb.Append("""<rect width="10" height="10" fill="#00FF00"/>""");
        for (int i = 1; i < depth; i++) sb.Append("</g>");
        return sb.Append("</svg>").ToString();
    }

    [Theory]
    [InlineData(256, true)]
    [InlineData(257, false)]
    [InlineData(20_000, false)]
    [InlineData(200_000, false)]
    public void Nesting_Beyond256Levels_IsRefusedWithOneError(int levels, bool drawn)
    {
        // The innermost rect sits one level below the deepest group.
        var errors = new List<string>();
        // For 256 levels this calls Nested(255): the svg, 254 groups and the rect make exactly
        // 256, the last depth accepted. One more is refused.
        string path = Write("deep.svg", Nested(levels - 1));

        var img = SvgRasterizer.Rasterize(path, 1f, errors.Add);

        // The larger cases must come back as null too; running out of stack would end the whole
        // test process rather than fail one case.
        Assert.Equal(drawn, img is not null);
        if (drawn) Assert.Empty(errors);
        else Assert.Contains("256", Assert.Single(errors));
    }

    [Fact]
    public void UnclosedDeepNesting_IsRefusedToo()
    {
        var errors = new List<string>();
        // With no closing tags the file is malformed as well as deep. The test asks only for one
        // message naming the file, not for a particular reason.
        string path = Write("open.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10">""" + string.Concat(Enumerable.Repeat("<g>", 50_000)));

        Assert.Null(SvgRasterizer.Rasterize(path, 1f, errors.Add));
        Assert.Contains("open.svg", Assert.Single(errors));
    }

    [Fact]
    public void FileOver4MB_IsRefusedWithOneError()
    {
        // The comment alone fills 4 MB and the markup around it tips the file over. It is
        // otherwise a small valid picture, so size is the only ground for refusal.
        var sb = new StringBuilder("""<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><!--""");
        sb.Append('x', 4 * 1024 * 1024);
        sb.Append("--><rect width=\"10\" height=\"10\"/></svg>");
        string art = Path.Combine(_dir, "art");
        Directory.CreateDirectory(art);
        File.WriteAllText(Path.Combine(art, "huge.svg"), sb.ToString());
        var errors = new List<string>();

        // Going through the cache shows that the refusal comes out of Get as null, with the
        // message reported once rather than once per layer.
        Assert.Null(new RasterCache(Path.Combine(_dir, "cache"), errors.Add).Get(Path.Combine(art, "huge.svg"), 1f));

        Assert.Contains("4 MB", Assert.Single(errors));
    }
}
