/*
 * Runs SVG rasterising, and the PNG cache in front of it, against real files. Each test writes SVG
 * text into a temporary folder, passes the path to SvgRasterizer or RasterCache and checks the
 * size or the raw RGBA bytes that come back. Failures are expected as a null result plus a message
 * to the error callback, so tests that expect success pass a callback that fails the test. The
 * cache tests also look at the files in the cache folder, since an entry's count and write time
 * tell a hit from a rewrite.
 */
using Engine.Raylib.Assets;
using Xunit;

namespace Engine.Raylib.Tests;

public sealed class SvgRasterizerTests : IDisposable
{
    // 40x20: left half opaque red, right half blue at 50 % opacity.
    const string TwoHalves =
        """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="20" viewBox="0 0 40 20">""" +
        """<rect x="0" y="0" width="20" height="20" fill="#FF0000"/>""" +
        """<rect x="20" y="0" width="20" height="20" fill="#0000FF" fill-opacity="0.5"/></svg>""";

    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's SVG files or cache
    /// entries.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("svgraster-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string Write(string name, string text)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Rows are packed without padding at four bytes a pixel: in an image 40 wide, pixel (5, 5)
    /// starts at byte (5 * 40 + 5) * 4 = 820.
    /// </summary>
    static byte[] Pixel(RasterImage img, int x, int y) => img.Rgba.AsSpan((y * img.Width + x) * 4, 4).ToArray();

    [Theory]
    [InlineData(1f, 40, 20)]
    [InlineData(2.5f, 100, 50)]
    // Taller than a strip of the in-place conversion, with a short last one (87 = 32 + 32 + 23).
    [InlineData(4.35f, 174, 87)]
    public void Rasterize_ScalesNativeSize_AndKeepsStraightAlpha(float scale, int w, int h)
    {
        var img = SvgRasterizer.Rasterize(Write("halves.svg", TwoHalves), scale, e => Assert.Fail(e));

        Assert.NotNull(img);
        Assert.Equal((w, h), (img.Width, img.Height));
        Assert.Equal(w * h * 4, img.Rgba.Length);
        // A quarter of the width is the middle of the red half, clear of blending at the seam: x =
        // 25 of 100 at scale 2.5.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(img, w / 4, h / 2));
        // Straight alpha: the colour channel stays full blue, only alpha is halved, on every row.
        foreach (int y in new[] { 0, h / 2, h - 1 })
        {
            var blue = Pixel(img, w * 3 / 4, y);
            Assert.Equal(0, blue[0]);
            // Premultiplied output would show about 128 here; the small range only absorbs
            // rounding.
            Assert.InRange(blue[2], 250, 255);
            Assert.InRange(blue[3], 125, 130);
        }
    }

    [Fact]
    public void Rasterize_Antialiases_Edges()
    {
        string path = Write("circle.svg",
            """<svg xmlns="http://www.w3.org/2000/svg" width="64" height="64"><circle cx="32" cy="32" r="20.5" fill="#000"/></svg>""");
        var img = SvgRasterizer.Rasterize(path, 1f, e => Assert.Fail(e))!;

        // The fill is black, so only alpha shows the shape: 255 inside, 0 outside, and values
        // between come from partly covered edge pixels.
        var alphas = Enumerable.Range(0, img.Width * img.Height).Select(i => img.Rgba[i * 4 + 3]);
        Assert.Contains(alphas, a => a is > 20 and < 235);
    }

    /// <summary>
    /// The cases cover explicit sizes, a viewBox alone, and a width whose missing height follows
    /// the viewBox ratio: 60 * 90 / 120 = 45.
    /// </summary>
    [Theory]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="300" height="380"><rect width="1" height="1"/></svg>""", 300f, 380f)]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 120 90"/>""", 120f, 90f)]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="60px" viewBox="0 0 120 90"/>""", 60f, 45f)]
    public void SvgSize_ReadsRootSize(string svg, float w, float h)
    {
        Assert.Equal((w, h), SvgRasterizer.SvgSize(Write("s.svg", svg)));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect")]
    [InlineData("this is not xml at all")]
    [InlineData("")]
    public void Broken_OrMissing_ReturnsNull_WithOneErrorNamingTheFile(string content)
    {
        string path = Path.Combine(_dir, "bad.svg");
        // "missing" is a marker that leaves the file absent, while the empty string still creates
        // a file of zero length.
        if (content != "missing")
            File.WriteAllText(path, content);
        var errors = new List<string>();

        Assert.Null(SvgRasterizer.Rasterize(path, 1f, errors.Add));
        Assert.Null(new RasterCache(Path.Combine(_dir, "cache"), errors.Add).Get(path, 1f));

        // Both calls report into one list, so two entries means the cache adds no message of its
        // own to the rasteriser's.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("bad.svg", e));
    }

    [Fact]
    public void Cache_HitsWhenUnchanged_MissesWhenSvgOrScaleChanges()
    {
        string cacheDir = Path.Combine(_dir, "cache");
        string path = Write("halves.svg", TwoHalves);
        var cache = new RasterCache(cacheDir, e => Assert.Fail(e));

        var first = cache.Get(path, 2f)!;
        string[] entries = Directory.GetFiles(cacheDir, "*.png");
        Assert.Single(entries);
        Assert.Empty(Directory.GetFiles(cacheDir, "*.tmp"));

        // Unchanged: served from the PNG, byte-identical to the fresh raster.
        var stamp = File.GetLastWriteTimeUtc(entries[0]);
        // A new cache instance shares just the folder with the first, so its hit has to come from
        // disk.
        var second = new RasterCache(cacheDir, e => Assert.Fail(e)).Get(path, 2f)!;
        Assert.Equal(first.Rgba, second.Rgba);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(entries[0]));

        // Changed SVG: rasterised again, new colour, stale entry replaced.
        File.WriteAllText(path, TwoHalves.Replace("#FF0000", "#00FF00"));
        // The edited text has the same length as before, so file size alone could not reveal this
        // change.
        var changed = cache.Get(path, 2f)!;
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, Pixel(changed, 5, 5));
        Assert.Single(Directory.GetFiles(cacheDir, "*.png"));

        // Other scale: a different entry with the other size.
        Assert.Equal(40, cache.Get(path, 1f)!.Width);
    }

    [Fact]
    public void Cache_CorruptEntry_IsRasterisedAgain()
    {
        string cacheDir = Path.Combine(_dir, "cache");
        string path = Write("halves.svg", TwoHalves);
        var errors = new List<string>();
        var cache = new RasterCache(cacheDir, errors.Add);
        var good = cache.Get(path, 1f)!;
        File.WriteAllText(Directory.GetFiles(cacheDir, "*.png").Single(), "not a png");

        var again = cache.Get(path, 1f);

        Assert.Equal(good.Rgba, again!.Rgba);
        // The damaged entry is reported once, yet the caller still gets a full image.
        Assert.Single(errors);
    }

    [Fact]
    public void Cache_ParallelGets_AllSucceed()
    {
        string cacheDir = Path.Combine(_dir, "cache");
        // Each file gets its own red value, 0 to 230 in steps of 10, so a result delivered for the
        // wrong path shows up in its pixels.
        var paths = Enumerable.Range(0, 24)
            .Select(i => Write($"c{i}.svg", TwoHalves.Replace("#FF0000", $"#{i * 10:X2}0000")))
            .ToArray();
        var cache = new RasterCache(cacheDir, e => Assert.Fail(e));
        // Twice as many slots as paths: indexes i and i + 24 ask for the same file, so two threads
        // may race for one entry.
        var results = new RasterImage?[paths.Length * 2];

        Parallel.For(0, results.Length, i => results[i] = cache.Get(paths[i % paths.Length], 1f));

        for (int i = 0; i < results.Length; i++)
            Assert.Equal((i % paths.Length) * 10, Pixel(results[i]!, 2, 2)[0]);
        Assert.Equal(paths.Length, Directory.GetFiles(cacheDir, "*.png").Length);
    }
}
