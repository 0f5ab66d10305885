/*
 * Checks how a folder of SVG files becomes sprites: loaded by name at a scale taken from the
 * screen height, cut free of transparent borders, baked ahead of a start and read back from a
 * cache. Where pictures are loaded, a test writes small SVGs to a temporary folder, runs the
 * library in a headless world with a recorded log, and compares sizes, sampled alpha and logged
 * errors with values worked out from the SVG. Worlds made within one test share a data folder, so
 * a later load finds what an earlier one cached, and the order of loads and file edits matters.
 */
using System.Numerics;
using Engine.Raylib.Assets;
using Xunit;

namespace Engine.Raylib.Tests;

public sealed class ArtLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's files or cache.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("artlib-").FullName;
    string Art => Path.Combine(dir, "art");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Creates the parent folders and overwrites an existing file, which the baking test uses to
    /// edit a picture in place.
    /// </summary>
    void Write(string rel, string svg)
    {
        var path = Path.Combine(Art, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, svg);
    }

    // A 200x100 picture whose content (a red box) covers only x 50..90, y 20..60.
    const string Boxed = """<svg xmlns="http://www.w3.org/2000/svg" width="200" height="100"><rect x="50" y="20" width="40" height="40" fill="#F00"/></svg>""";
    /// <summary>
    /// Opaque over its whole area, so there is no transparent border to cut and the texture size
    /// follows from the scale alone.
    /// </summary>
    const string Full = """<svg xmlns="http://www.w3.org/2000/svg" width="64" height="32" viewBox="0 0 64 32"><rect width="64" height="32" fill="#0F0"/></svg>""";

    (HeadlessHost Host, LogRecorder Log) NewWorld(int screenHeight = 1080)
    {
        // The fixed data folder lets a second world of the same test start with the first one's
        // cache. The width keeps 16:9 in whole numbers: 2160 * 16 / 9 = 3840.
        var host = new HeadlessHost(new World.Options { DataFolder = Path.Combine(dir, "data"), ScreenWidth = screenHeight * 16 / 9, ScreenHeight = screenHeight, Strict = true, Seed = 1 });
        var log = new LogRecorder();
        host.World.Log.AddSink(log.Sink);
        return (host, log);
    }

    [Fact]
    public void Loads_EverySvg_ByName_WithSvgSize_ScaledRaster_AndFallbackForBrokenFiles()
    {
        Write("catalogue/cups/cup_03.svg", Boxed);
        Write("scene/bg/home.svg", Full);
        Write("ui/broken.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"40\" height=\"30\"><rect");
        Write("ui/notes.txt", "not art");

        // The second pass repeats the same checks over the data folder the first one filled, so a
        // picture read from the cache must behave exactly like one just drawn.
        foreach (var pass in new[] { "cold", "warm" })
        {
            var (host, log) = NewWorld(screenHeight: 2160);
            using var _ = host;
            var lib = ArtLibrary.Load(host.World, Art);
            var res = host.World.Resources;

            Assert.Equal(2f, lib.Scale);
            // A name is "art/" plus the path below the folder without its extension. The text file
            // is left out, while the broken SVG keeps its name so that a look-up still gets a
            // sprite.
            Assert.Equal(["art/catalogue/cups/cup_03", "art/scene/bg/home", "art/ui/broken"], lib.Names.Order());

            var cup = res.Load<Sprite>("art/catalogue/cups/cup_03")!;
            Assert.Equal(new Vector2(200, 100), cup.NativeSize);
            Assert.NotNull(cup.Texture!.Alpha);
            // Hit tests read a copy at half the raster's resolution in each direction.
            Assert.Equal(((cup.Texture.Width + 1) / 2, (cup.Texture.Height + 1) / 2), (cup.Texture.AlphaWidth, cup.Texture.AlphaHeight));
            // Drawn over its full rectangle, the cropped texture still shows the box where the SVG has it.
            Assert.True(cup.AlphaAt(70 / 200f, 1 - 40 / 100f) > 0.99f, pass);
            // AlphaAt takes fractions of the whole picture with the height counted from the
            // bottom, hence the "1 -". This point is left of the box (x 20, box from 50), the next
            // is below it (y 90, box to 60), and the last is near the bottom-right corner.
            Assert.True(cup.AlphaAt(20 / 200f, 1 - 40 / 100f) < 0.01f, pass);
            Assert.True(cup.AlphaAt(70 / 200f, 1 - 90 / 100f) < 0.01f, pass);
            Assert.True(cup.AlphaAt(0.999f, 0.001f) < 0.01f, pass);
            // Uncut, the raster at scale 2 would be 400 pixels wide; the box itself takes 80.
            Assert.True(cup.Texture.Width < 200, $"{pass}: the empty border is cut off ({cup.Texture.Width} px wide)");

            // Soft backgrounds: half the raster scale, no alpha copy.
            var bg = res.Load<Sprite>("art/scene/bg/home")!;
            Assert.Equal(new Vector2(64, 32), bg.NativeSize);
            // Scale 2 halved is 1, so the texture has just the SVG's own 64x32 pixels.
            Assert.Equal((64, 32), (bg.Texture!.Width, bg.Texture.Height));
            Assert.Null(bg.Texture.Alpha);

            var broken = res.Load<Sprite>("art/ui/broken")!;
            Assert.Equal("art/fallback", broken.Texture!.Name);
            // The size still comes from the broken file's width and height, so a layout built on
            // it keeps its shape with the fallback texture.
            Assert.Equal(new Vector2(40, 30), broken.NativeSize);
            Assert.Equal(1, lib.Failed);
            Assert.Single(log.Errors);
            Assert.Contains("broken.svg", log.Errors.Single());
        }
    }

    [Fact]
    public void SvgNested20000Deep_GetsTheStandIn_WithOneError_AndTheRestLoads()
    {
        // Code that recursed once per level could overflow the stack here, which .NET cannot catch
        // and which would end the whole test run.
        Write("ui/deep.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="30">""" +
            string.Concat(Enumerable.Repeat("<g>", 20_000)) + string.Concat(Enumerable.Repeat("</g>", 20_000)) + "</svg>");
        Write("ui/fine.svg", Full);
        var (host, log) = NewWorld();
        using var _ = host;

        var lib = ArtLibrary.Load(host.World, Art);

        Assert.Equal("art/fallback", lib.Get("art/ui/deep")!.Texture!.Name);
        Assert.Equal(new Vector2(40, 30), lib.Get("art/ui/deep")!.NativeSize);
        Assert.NotEqual("art/fallback", lib.Get("art/ui/fine")!.Texture!.Name);
        var error = Assert.Single(log.Errors);
        Assert.Contains("deep.svg", error);
        Assert.Contains("256", error);
    }

    [Fact]
    public void Pictures_baked_with_the_build_serve_a_first_start_wherever_it_is_installed_but_never_for_a_changed_or_broken_entry()
    {
        Write("catalogue/cups/cup_03.svg", Boxed);
        Write("scene/bg/home.svg", Full);
        Write("ui/gone.svg", Full);
        Write("ui/broken.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"40\" height=\"30\"><rect");
        var built = Path.Combine(dir, "build", "prebuilt");
        var bakeLog = new LogRecorder();
        var logger = new Logger();
        logger.AddSink(bakeLog.Sink);
        // Sorted names, so that lists can be compared directly; a folder that does not exist yet
        // counts as empty.
        string[] Pngs(string folder) => Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png").Select(f => Path.GetFileName(f)).Order().ToArray() : [];

        // Bake returns how many pictures failed: one here for broken.svg, and none below once that
        // file is deleted.
        Assert.Equal(1, ArtLibrary.Bake(Art, built, 720, logger));
        Assert.Contains("broken.svg", Assert.Single(bakeLog.Errors));
        var first = Pngs(built);
        // The cup, home and gone; the broken SVG leaves no picture behind.
        Assert.Equal(3, first.Length);
        var homeWritten = File.GetLastWriteTimeUtc(Path.Combine(built, first.Single(f => f.StartsWith("home."))));

        // Baked again: what is current stays untouched, an edited SVG's entry is replaced, a removed one's goes.
        Write("catalogue/cups/cup_03.svg", Boxed.Replace("#F00", "#00F"));
        File.Delete(Path.Combine(Art, "ui", "gone.svg"));
        File.Delete(Path.Combine(Art, "ui", "broken.svg"));
        Assert.Equal(0, ArtLibrary.Bake(Art, built, 720, logger));
        var second = Pngs(built);
        Assert.Equal(2, second.Length);
        // The edited cup shows up under a new file name and its old name is gone, so the part
        // after the first dot changes with the SVG's content.
        Assert.Single(second.Except(first), f => f.StartsWith("cup_03."));
        Assert.Equal(["cup_03.", "gone."], first.Except(second).Select(f => f[..(f.IndexOf('.') + 1)]).Order());
        Assert.Equal(homeWritten, File.GetLastWriteTimeUtc(Path.Combine(built, second.Single(f => f.StartsWith("home.")))));

        // Installed somewhere else, art and pictures together: a first start draws no SVG.
        var installed = Path.Combine(dir, "installed");
        // Directory.Move does not create the parent of its target, so this folder has to exist
        // first.
        Directory.CreateDirectory(installed);
        Directory.Move(Art, Path.Combine(installed, "art"));
        Directory.Move(built, Path.Combine(installed, "prebuilt"));
        var art = Path.Combine(installed, "art");
        var prebuilt = Path.Combine(installed, "prebuilt");
        var userCache = Path.Combine(dir, "data", "cache", "art");
        // Plays one start of the program: a new world and log over the same data folder, with the
        // world disposed after the check.
        void Start(Action<ArtLibrary, LogRecorder> check)
        {
            var (host, log) = NewWorld();
            using var _ = host;
            check(ArtLibrary.Load(host.World, art, prebuiltFolder: prebuilt), log);
        }
        Start((lib, log) =>
        {
            var cup = lib.Get("art/catalogue/cups/cup_03")!;
            Assert.Equal(new Vector2(200, 100), cup.NativeSize);
            Assert.True(cup.AlphaAt(70 / 200f, 1 - 40 / 100f) > 0.99f);
            Assert.True(cup.AlphaAt(20 / 200f, 1 - 40 / 100f) < 0.01f);
            // At 1080 the scale is 1, and a background gets half of it: 64x32 becomes 32x16.
            Assert.Equal((32, 16), (lib.Get("art/scene/bg/home")!.Texture!.Width, lib.Get("art/scene/bg/home")!.Texture!.Height));
            Assert.Empty(log.Errors);
            // Any SVG drawn during this start would have left a PNG in the user's cache.
            Assert.Empty(Pngs(userCache));
        });

        // A changed SVG is drawn anew into the data folder's cache, and so is a prebuilt entry that was damaged.
        File.WriteAllText(Path.Combine(art, "catalogue", "cups", "cup_03.svg"), Boxed.Replace("#F00", "#0F0"));
        var home = Path.Combine(prebuilt, second.Single(f => f.StartsWith("home.")));
        var bytes = File.ReadAllBytes(home);
        // XOR with 0xFF flips every bit, so the byte is sure to differ while the file keeps its
        // length.
        bytes[bytes.Length / 2] ^= 0xFF;
        File.WriteAllBytes(home, bytes);
        Start((lib, log) =>
        {
            // The damaged entry is logged as an error but not counted as failed, because its
            // picture could be drawn again from the SVG.
            Assert.Equal(0, lib.Failed);
            Assert.Contains(home, Assert.Single(log.Errors));
            // The damaged file stays in the prebuilt folder, so the error-free start that follows
            // shows that these cached entries are used in its place.
            Assert.Equal(["cup_03.", "home."], Pngs(userCache).Select(f => f[..(f.IndexOf('.') + 1)]).Order());
        });
        // The next start finds both in its own cache.
        Start((lib, log) => Assert.Empty(log.Errors));
    }

    [Fact]
    public void MissingFolder_WarnsOnce_AndLoadsNothing()
    {
        var (host, log) = NewWorld();
        using var _ = host;
        var lib = ArtLibrary.Load(host.World, Path.Combine(dir, "nowhere"));
        // A missing folder gives an empty library and a warning instead of an exception.
        Assert.Empty(lib.Names);
        Assert.Single(log.Warnings);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The scale is the height over 1080 but at least 1: 1440 gives 1.3333, while 600 gives 1 and
    /// not 0.5556. The last argument of Assert.Equal compares to four decimals.
    /// </summary>
    [Theory]
    [InlineData(600, 1f)]
    [InlineData(1080, 1f)]
    [InlineData(1440, 1440f / 1080f)]
    [InlineData(2160, 2f)]
    public void SpriteScale_NeverGoesBelowTheReferenceHeight(int height, float scale) =>
        Assert.Equal(scale, ArtLibrary.SpriteScale(height), 4);

    [Fact]
    public void CropTransparent_KeepsATransparentBorderAround_AndMapsTheWholePicture()
    {
        // 100x60, one opaque pixel at (70, 10): the cut keeps it with a transparent border wide
        // enough that small mipmap levels never bleed the edge into the clamped outside.
        const int W = 100, H = 60, X = 70, Y = 10;
        // One pixel with the border on both sides gives the expected side of the cut.
        int b = ArtLibrary.CropBorder, n = 2 * b + 1;
        var rgba = new byte[W * H * 4];
        // Only the alpha byte is set, so the cut must hold exactly one byte that is not zero, at
        // its centre.
        rgba[(Y * W + X) * 4 + 3] = 255;
        var (img, uv) = ArtLibrary.CropTransparent(new RasterImage(W, H, rgba));
        Assert.Equal((n, n), (img.Width, img.Height));
        Assert.Equal(255, img.Rgba[(b * n + b) * 4 + 3]);
        Assert.Equal(1, img.Rgba.Count(v => v != 0));
        // The original pixel's centre sits at the cut picture's centre pixel.
        float u = uv.X + (uv.Z - uv.X) * ((X + 0.5f) / W), v = uv.Y + (uv.W - uv.Y) * (1 - (Y + 0.5f) / H);
        // The uv rectangle places the whole picture in the cut's texture coordinates. The pixel's
        // centre, 0.705 across the picture, must land on 0.5, which (b + 0.5) / (2b + 1) gives for
        // any border.
        Assert.Equal((b + 0.5f) / n, u, 4);
        Assert.Equal(1 - (b + 0.5f) / n, v, 4);

        // Nothing to cut: the picture is kept as it is.
        var full = new RasterImage(4, 4, Enumerable.Repeat((byte)255, 64).ToArray());
        // The very same object comes back, so an opaque picture costs no copy.
        Assert.Same(full, ArtLibrary.CropTransparent(full).Image);
    }

    [Theory]
    [InlineData(2, 3)]     // the kept border reaches past the top-left edge
    [InlineData(1300, 780)] // and past the bottom-right one
    [InlineData(600, 400)]  // well inside
    public void A_picture_fetched_again_for_the_GPU_comes_in_native_memory_cut_exactly_as_at_start(int x, int y)
    {
        // 1400x800 with one small dot: a mostly empty picture, as fruit slices are.
        Write("dot.svg", $"""<svg xmlns="http://www.w3.org/2000/svg" width="1400" height="800"><rect x="{x}" y="{y}" width="60" height="18" fill="#C40"/></svg>""");
        var cache = new RasterCache(Path.Combine(dir, "cache"));
        var svg = Path.Combine(Art, "dot.svg");
        var (expected, expectedUv) = ArtLibrary.CropTransparent(cache.Get(svg, 1f)!); // rasterised, then kept
        cache.GetPixels(svg, 1f)!.Dispose(); // the first read pays for the decoder's own set-up

        // This counter covers the current thread only, so the read and the cut must run on it. It
        // is read again before the assertions, whose own allocations would otherwise count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var (cut, uv) = ArtLibrary.CropTransparent(cache.GetPixels(svg, 1f)!);
        using var _ = cut;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((expected.Width, expected.Height, expectedUv), (cut.Width, cut.Height, uv));
        Assert.True(cut.Pixels.SequenceEqual(expected.Rgba), "the cut from the cache differs from the one made at start");
        // No managed array stands behind the pixels, so they are read through the span.
        Assert.Null(cut.Array);
        // The file's own bytes are read into managed memory; the 4.5 MB of pixels are not.
        Assert.True(allocated < 256 * 1024, $"{allocated} managed bytes for a read back");
    }
}
