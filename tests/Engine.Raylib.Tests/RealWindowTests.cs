/*
 * Renders real frames in a raylib window and checks what reached the screen, pixel by pixel. A
 * typical test opens a session with Open, builds a small scene, and lets Shoot step two frames and
 * read the second one back. It then compares pixels through At or AssertColour, at places worked
 * out from the layout or taken from the frame's draw list by Bounds and ClipOf. Others watch
 * counters for uploads, decodes and skipped clears, or drive the window with xdotool. The temp
 * folder is the data folder as well, so sessions opened on it within one test see the cache left
 * by the one before.
 */
using System.Numerics;
using Engine.Raylib.Assets;
using Engine.Raylib.Rendering;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>A test that needs a real window: skipped where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>
    /// Runs before the Tool initialiser, because named attribute arguments are assigned after the
    /// constructor. Tool can therefore see whether the test is already skipped for want of a
    /// display.
    /// </summary>
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display (run under xvfb-run)";
    }

    /// <summary>A program the test drives the display with; the test is skipped without it.</summary>
    public string? Tool
    {
        // Nothing is stored: the value matters only while init runs. The getter still has to
        // exist, since C# takes a property as a named attribute argument only if it can be both
        // read and written.
        get => null;
        init
        {
            var path = Environment.GetEnvironmentVariable("PATH") ?? "";
            // A reason already set is kept, so a missing display is reported ahead of a missing
            // tool. Empty PATH entries are passed over because Path.Combine("", value) would look
            // in the current directory.
            if (Skip == null && value != null && !path.Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, value))))
                Skip = $"{value} is not installed";
        }
    }
}

/// <summary>Raylib has one window per process: these tests never run at the same time.</summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection;

[Collection("window")]
public sealed class RealWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test starts with an empty
    /// folder of its own. Two sessions inside one test share it unless they are given another data
    /// folder.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("gfx-window-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when the sessions it held in using declarations are
    /// already closed.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The caller owns the session and must dispose it before opening another, as there is one
    /// window per process. Leaving dataFolder null puts the data in this test's temp folder.
    /// </summary>
    DesktopSession Open(LogRecorder log, string? dataFolder = null)
    {
        var s = DesktopSession.Open(new DesktopOptions { DataFolder = dataFolder ?? dir, Width = 1280, Height = 720, ConsoleLog = false, Uncapped = true });
        Assert.NotNull(s);
        s.World.Log.AddSink(log.Sink);
        // Every frame waits for the pixels of the pictures it shows, so what a test reads never
        // depends on how quickly a worker thread ran.
        s.Graphics.FetchWait = null;
        return s;
    }

    /// <summary>Runs two frames and reads the second one back at the end of the frame.</summary>
    static RasterImage Shoot(DesktopSession s, string name)
    {
        // Costs two frames per call, which counts wherever a test depends on frames passed. The
        // name is also the name of the saved picture, so two shots with one name overwrite each
        // other.
        RasterImage? shot = null;
        void Read() => shot = s.Graphics.ReadScreen();
        s.Frame();
        // Attached only after the first frame, so just the second is read. The read happens inside
        // the frame, from the hook, and not after Frame has returned.
        s.World.Hooks.EndOfFrame += Read;
        s.Frame();
        // Taken off again so that later frames, and later calls on the same session, do not read
        // the screen through this hook too.
        s.World.Hooks.EndOfFrame -= Read;
        Assert.NotNull(shot);
        // Pictures are written only when GFX_SCREENSHOTS names a folder; unset or empty, the shot
        // stays in memory.
        if (Environment.GetEnvironmentVariable("GFX_SCREENSHOTS") is { Length: > 0 } outDir)
            SavePng(shot, Path.Combine(outDir, name + ".png"));
        return shot;
    }

    static void SavePng(RasterImage img, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Matches the layout At relies on: four bytes a pixel in the order R, G, B, A, rows packed
        // without gaps. That is why one plain copy of the whole array fills the bitmap.
        var info = new SkiaSharp.SKImageInfo(img.Width, img.Height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul);
        using var bmp = new SkiaSharp.SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(img.Rgba, 0, bmp.GetPixels(), img.Rgba.Length);
        using var data = bmp.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    /// <summary>Screen bounds (x0, y0, x1, y1) of what the named object drew.</summary>
    static Vector4 Bounds(DrawList list, string name)
    {
        // Starts inside out, so the first matching quad sets both corners. If nothing matches, min
        // stays above max, which is how the check after the loop knows that nothing was drawn.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var c in list.Commands)
        {
            // Only quads and mask shapes count, so a clip pushed by the object does not widen its
            // box. Objects sharing a name are merged into one box, so names looked up here should
            // be unique in the scene.
            if (c.Source?.Name != name || c.Op is not (DrawOp.Quad or DrawOp.PushMask)) continue;
            // Compares all four corners, so a turned or mirrored quad still gives an upright box.
            min = Vector2.Min(min, Vector2.Min(Vector2.Min(c.P0, c.P1), Vector2.Min(c.P2, c.P3)));
            max = Vector2.Max(max, Vector2.Max(Vector2.Max(c.P0, c.P1), Vector2.Max(c.P2, c.P3)));
        }
        if (min.X > max.X) throw new InvalidOperationException($"'{name}' drew nothing");
        // X and Y are the left and top edges, Z and W the right and bottom ones; y grows downwards
        // as in the shot.
        return new Vector4(min, max.X, max.Y);
    }

    /// <summary>
    /// Gives the first clip the named object pushed, turned from x, y, width, height into the same
    /// four edges as Bounds.
    /// </summary>
    static Vector4 ClipOf(DrawList list, string name)
    {
        foreach (var c in list.Commands)
            if (c.Op == DrawOp.PushClip && c.Source?.Name == name)
                return new Vector4(c.Clip.X, c.Clip.Y, c.Clip.X + c.Clip.Z, c.Clip.Y + c.Clip.W);
        throw new InvalidOperationException($"'{name}' pushed no clip");
    }

    /// <summary>
    /// Coordinates are cut to whole pixels and row 0 is the top. In a 1280 wide shot, (640, 360)
    /// starts at byte (360 * 1280 + 640) * 4 = 1845760. Nothing checks the range: an x at or past
    /// the width lands in the next row. Alpha is left out of the result.
    /// </summary>
    static (int R, int G, int B) At(RasterImage img, float x, float y)
    {
        int i = ((int)y * img.Width + (int)x) * 4;
        return (img.Rgba[i], img.Rgba[i + 1], img.Rgba[i + 2]);
    }

    /// <summary>
    /// The tolerance applies to each channel by itself, in steps of 0 to 255, and absorbs rounding
    /// from blending and filtering. The expected channels are scaled back to bytes before they are
    /// compared.
    /// </summary>
    static void AssertColour(RasterImage img, float x, float y, string hex, string what, int tolerance = 6)
    {
        var want = Color.Hex(hex);
        var (r, g, b) = At(img, x, y);
        int dr = Math.Abs(r - (int)MathF.Round(want.R * 255)), dg = Math.Abs(g - (int)MathF.Round(want.G * 255)), db = Math.Abs(b - (int)MathF.Round(want.B * 255));
        Assert.True(dr <= tolerance && dg <= tolerance && db <= tolerance,
            $"{what} at ({x:0}, {y:0}): expected {hex}, got #{r:X2}{g:X2}{b:X2}");
    }

    /// <summary>
    /// Turns fractions of a box into a pixel place: (0, 0) is its top-left corner, (0.5, 0.5) its
    /// centre.
    /// </summary>
    static Vector2 Lerp(Vector4 b, float fx, float fy) => new(b.X + (b.Z - b.X) * fx, b.Y + (b.W - b.Y) * fy);

    /// <summary>
    /// What the window shows where nothing has been drawn. Tests with an otherwise empty scene
    /// expect it too, so it has to agree with the session's clear colour and not just with the demo
    /// scene.
    /// </summary>
    const string Background = "#FFF4E0";

    /// <summary>
    /// Places come from the draw list, so the demo's objects may move without breaking this test.
    /// Their names, their colours and the way they overlap may not change.
    /// </summary>
    [WindowFact]
    public void Demo_DrawsTexturesUpright_BlendsStraightAlpha_Clips_AndMasks()
    {
        var log = new LogRecorder();
        using var s = Open(log);
        // The disc checks need real stencil masks. With bounding box masks the fill also shows at
        // the corner of the disc's quad, where this test expects the background.
        Assert.True(s.Graphics.StencilBits > 0, "the window should have a stencil buffer");
        DemoScene.Build(s.World);
        var img = Shoot(s, "demo");
        // The list of the frame Shoot has just read, so boxes and pixels belong together. Stepping
        // another frame before this line would break that.
        var list = s.World.Renderer.LastFrame;
        Assert.Equal((1280, 720), (img.Width, img.Height));

        // uv orientation: one colour per corner of the texture, as painted.
        var corners = Bounds(list, "Corners");
        // The quarter points are the middles of the four painted areas, well away from the edges
        // where filtering mixes colours. A flip or a turn of the texture puts a wrong colour under
        // at least two of them.
        foreach (var (fx, fy, hex, what) in new[] { (0.25f, 0.25f, "#FF0000", "top-left"), (0.75f, 0.25f, "#00FF00", "top-right"), (0.25f, 0.75f, "#0000FF", "bottom-left"), (0.75f, 0.75f, "#FFFF00", "bottom-right") })
        {
            var p = Lerp(corners, fx, fy);
            AssertColour(img, p.X, p.Y, hex, what, tolerance: 2);
        }

        // Straight alpha: half-transparent red paint over white is pink; a half white veil over plum is their average.
        var soft = Lerp(Bounds(list, "Soft"), 0.5f, 0.5f);
        // Half of red (255, 0, 0) plus half of white gives (255, 127.5, 127.5).
        AssertColour(img, soft.X, soft.Y, "#FF7F7F", "half red over white", tolerance: 3);
        // The veil catches what the pink cannot. Were the paint's colour added without being
        // multiplied by its alpha, red would still clamp to 255 and look right, but white over
        // plum would come out plain white.
        var veil = Lerp(Bounds(list, "Veil"), 0.5f, 0.5f);
        AssertColour(img, veil.X, veil.Y, "#A5919F", "half white over plum", tolerance: 3);

        // The clipped child shows inside the clip and nowhere to its right.
        var clip = ClipOf(list, "Clip");
        var child = Bounds(list, "ClipChild");
        float rowY = (child.Y + child.W) / 2;
        // Four pixels to either side of the clip's right edge, which keeps clear of the edge pixel
        // itself.
        AssertColour(img, clip.Z - 4, rowY, "#2E9E5B", "clipped child inside the clip");
        AssertColour(img, clip.Z + 4, rowY, Background, "clipped child beyond the clip");
        // The child's box is taken from its quad before clipping, so this point, halfway from the
        // clip's edge to the child's own right edge, is one the child would cover if it were not
        // clipped.
        AssertColour(img, (clip.Z + child.Z) / 2, rowY, Background, "clipped child far beyond the clip");

        // The disc mask: its fill shows inside the disc only; the bar inside it shows where both overlap.
        var disc = Bounds(list, "Masked");
        var bar = Bounds(list, "Bar");
        var centre = Lerp(disc, 0.5f, 0.5f);
        // This point is 0.2 of the width left of the centre and 0.3 of the height above it. That
        // is about 0.36 from the centre, inside the disc's radius of 0.5.
        AssertColour(img, centre.X - (disc.Z - disc.X) * 0.2f, disc.Y + (disc.W - disc.Y) * 0.2f, "#8FD3FF", "masked fill inside the disc");
        AssertColour(img, disc.X + 4, disc.Y + 4, Background, "masked fill at the quad's corner, outside the disc");
        AssertColour(img, centre.X - (disc.Z - disc.X) * 0.2f, centre.Y, "#FF4F8B", "nested bar inside the disc");
        // Halfway between the left edges of the bar and the disc. The bar must stick out to the
        // left of the disc for this to prove anything.
        AssertColour(img, (bar.X + disc.X) / 2, centre.Y, Background, "nested bar beyond the disc");
        // Same column as the bar check but just above the bar: the outer mask's own fill must
        // survive the nested mask.
        AssertColour(img, centre.X - (disc.Z - disc.X) * 0.2f, bar.Y - 4, "#8FD3FF", "disc above the bar");
        // Drawn after the bar's mask is undone: covers the bar's row inside the disc, nothing outside the disc.
        var after = Bounds(list, "AfterBar");
        // The bar's mask must be fully undone by now. If it still counted, this sibling would be
        // cut to the bar's row or be missing from it.
        AssertColour(img, (after.X + after.Z) / 2, centre.Y, "#FFE07A", "sibling after the nested mask, across the bar");
        AssertColour(img, (after.X + after.Z) / 2, after.Y + 3, Background, "sibling after the nested mask, outside the disc");

        // Text: dark glyph pixels in the label's box, and only the background above it.
        var label = Bounds(list, "Label");
        // Bounds on both sides: too few dark pixels mean the text is missing, while more than 60%
        // of the box means solid blocks were drawn in place of glyphs.
        int dark = 0;
        for (int y = (int)label.Y; y < (int)label.W; y++)
            for (int x = (int)label.X; x < (int)label.Z; x++)
                if (At(img, x, y).R < 140) dark++;
        Assert.InRange(dark, 500, (int)((label.Z - label.X) * (label.W - label.Y) * 0.6f));
        AssertColour(img, (label.X + label.Z) / 2, label.Y - 30, Background, "above the text");

        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// Records what the world calls on a component. The fields are read after the run has ended, so
    /// they hold the totals and the screen size of the last update.
    /// </summary>
    sealed class Probe : Component
    {
        public int Updates, Quits;
        public Vector2 Screen;
        protected override void OnUpdate() { Updates++; Screen = new(World.Screen.Width, World.Screen.Height); }
        protected override void OnApplicationQuit() => Quits++;
    }

    [WindowFact]
    public void StreamingTexture_IsClearUntilUpdated_ThenShowsEachUpdateUpright()
    {
        var log = new LogRecorder();
        using var s = Open(log);
        var w = s.World;
        var canvas = Canvas.Create("Canvas");
        var o = new SceneObject("Video", ui: true);
        o.Transform.SetParent(canvas.Transform, false);
        o.RectTransform!.Stretch();
        var image = o.AddComponent<RawImage>();
        image.texture = w.Graphics.CreateStreamingTexture("video", 8, 8);
        // No pixels have been given yet, so the background must show through the stretched image,
        // not black or leftover memory.
        AssertColour(Shoot(s, "streaming-clear"), 640, 360, Background, "a streaming texture before its first frame");

        static byte[] Halves(byte r1, byte g1, byte b1, byte r2, byte g2, byte b2)
        {
            var px = new byte[8 * 8 * 4];
            for (int i = 0; i < 64; i++)
            {
                // The first 32 of the 64 texels are rows 0 to 3, the upper half of an 8x8 picture.
                bool top = i < 32;
                px[i * 4] = top ? r1 : r2; px[i * 4 + 1] = top ? g1 : g2; px[i * 4 + 2] = top ? b1 : b2; px[i * 4 + 3] = 255;
            }
            return px;
        }
        w.Graphics.UpdateTexture(image.texture, Halves(255, 0, 0, 0, 0, 255));
        var first = Shoot(s, "streaming-first");
        // Stretched over 720 pixels, each row of texels is 90 high: y 100 falls in row 1 and y 620
        // in row 6, both far from the seam at 360.
        AssertColour(first, 640, 100, "#FF0000", "row 0 of the update at the top");
        AssertColour(first, 640, 620, "#0000FF", "the last rows at the bottom");
        w.Graphics.UpdateTexture(image.texture, Halves(0, 255, 0, 0, 255, 0));
        AssertColour(Shoot(s, "streaming-second"), 640, 100, "#00FF00", "the second update replaces the first");
        Assert.Empty(log.Errors);
    }

    [WindowFact]
    public void Run_StepsFramesWithTheWindowSize_ThenQuitsTheWorld()
    {
        Probe? probe = null;
        // Run calls the set-up with the world, then steps frames until MaxFrames ends it. The
        // probe is made in the set-up, so it sees all five frames and the quit.
        var code = DesktopHost.Run(new DesktopOptions { DataFolder = dir, Width = 1024, Height = 640, MaxFrames = 5, ConsoleLog = false, Uncapped = true },
            w => probe = new SceneObject("Probe").AddComponent<Probe>());
        Assert.Equal(0, code);
        Assert.NotNull(probe);
        Assert.Equal(5, probe.Updates);
        Assert.Equal(new Vector2(1024, 640), probe.Screen);
        Assert.Equal(1, probe.Quits);

        // A failing set-up ends the run with an error code instead of an exception.
        Assert.Equal(1, DesktopHost.Run(new DesktopOptions { DataFolder = dir, MaxFrames = 1, ConsoleLog = false }, _ => throw new InvalidOperationException("boom")));
    }

    [WindowFact]
    public void Art_GoesToTheGpuAtFirstDraw_AndLeavesOverBudgetWhenNoLongerDrawn()
    {
        var art = Path.Combine(dir, "art");
        Directory.CreateDirectory(art);
        foreach (var (name, fill) in new[] { ("red", "#F00"), ("blue", "#00F") })
            File.WriteAllText(Path.Combine(art, name + ".svg"), $"""<svg xmlns="http://www.w3.org/2000/svg" width="200" height="200"><rect width="200" height="200" fill="{fill}"/></svg>""");
        var log = new LogRecorder();
        using var s = Open(log);
        var lib = ArtLibrary.Load(s.World, art);
        var g = s.Graphics;
        // Loading the library uploads nothing; the pictures wait for their first draw.
        Assert.Equal(0, g.OnDemandResidentBytes);
        Assert.NotNull(lib.Get("art/red")!.Texture!.Alpha);
        // One byte makes whatever is resident exceed the budget, so what stays depends only on how
        // long ago a picture was drawn. The picture on screen must stay all the same.
        g.OnDemandBudgetBytes = 1;
        g.EvictAfterFrames = 2;

        var canvas = Canvas.Create("C");
        var o = new SceneObject("Pic", ui: true);
        o.Transform.SetParent(canvas.Transform, false);
        var img = o.AddComponent<Image>();
        img.sprite = lib.Get("art/red");
        img.SetNativeSize();
        // 160000 bytes: four a pixel for the full 200x200. The sums below hold only while the
        // picture is neither scaled down nor given mip levels.
        long one = 200 * 200 * 4;

        // Taken before the first draw, so that the later sums show what the pictures alone add.
        long others = g.ResidentBytes; // the window's font
        Assert.Equal((255, 0, 0), At(Shoot(s, "ondemand-red"), 640, 360));
        Assert.Equal(one, g.OnDemandResidentBytes);
        Assert.Equal(others + one, g.ResidentBytes);
        img.sprite = lib.Get("art/blue");
        // Four frames without red are more than the two that EvictAfterFrames allows.
        for (int i = 0; i < 4; i++) s.Frame();
        Assert.Equal(one, g.OnDemandResidentBytes);
        Assert.Equal(others + one, g.ResidentBytes); // red went as blue came
        Assert.Equal((0, 0, 255), At(Shoot(s, "ondemand-blue"), 640, 360));
        img.sprite = lib.Get("art/red");
        Assert.Equal((255, 0, 0), At(Shoot(s, "ondemand-red-again"), 640, 360));
        // Red, blue, then red again: an evicted picture has to be uploaded anew.
        Assert.Equal(3, g.OnDemandUploads);

        // Warming uploads what is not resident (blue, unloaded by now), ahead of its next draw.
        for (int i = 0; i < 4; i++) s.Frame();
        Assert.Equal(one, g.OnDemandResidentBytes);
        // Raised to 67108864 bytes before warming. Under the one-byte budget a picture that is not
        // being drawn would be open to eviction again.
        g.OnDemandBudgetBytes = 64L << 20;
        // The result counts the pictures under the prefix, not the uploads: it is 2 although only
        // blue is sent, taking the upload count from 3 to 4.
        Assert.Equal(2, lib.Warm(g, "art/"));
        Assert.Equal(2 * one, g.OnDemandResidentBytes);
        Assert.Equal(4, g.OnDemandUploads);
        Assert.Empty(log.Errors);
    }

    [WindowFact]
    public void Several_new_pictures_in_one_frame_are_fetched_together_and_each_shows_its_own_pixels()
    {
        var art = Path.Combine(dir, "art3");
        Directory.CreateDirectory(art);
        var colours = new[] { ("red", "#F00", (255, 0, 0)), ("green", "#0F0", (0, 255, 0)), ("blue", "#00F", (0, 0, 255)) };
        foreach (var (name, fill, _) in colours)
            File.WriteAllText(Path.Combine(art, name + ".svg"), $"""<svg xmlns="http://www.w3.org/2000/svg" width="200" height="200"><rect width="200" height="200" fill="{fill}"/></svg>""");
        var log = new LogRecorder();
        using var s = Open(log);
        var lib = ArtLibrary.Load(s.World, art);
        var canvas = Canvas.Create("C");
        for (int i = 0; i < colours.Length; i++)
        {
            var o = new SceneObject(colours[i].Item1, ui: true);
            o.Transform.SetParent(canvas.Transform, false);
            // Canvas units. A 720 high window shows 1080 units, so 500 units are 333.3 pixels and
            // the centres fall at x 306.7, 640 and 973.3. Each picture is about 133 pixels wide,
            // so they do not overlap.
            o.RectTransform!.AnchoredPosition = new Vector2(-500 + 500 * i, 0);
            var img = o.AddComponent<Image>();
            img.sprite = lib.Get("art/" + colours[i].Item1);
            img.SetNativeSize();
        }
        var shot = Shoot(s, "three-at-once");
        // Shoot draws two frames, yet each picture is uploaded once.
        Assert.Equal(3, s.Graphics.OnDemandUploads);
        for (int i = 0; i < colours.Length; i++)
            Assert.Equal(colours[i].Item3, At(shot, 640 + (-500 + 500 * i) * 720f / 1080f, 360));
        Assert.Empty(log.Errors);
    }

    [WindowFact]
    public void A_picture_whose_pixels_are_late_is_left_out_of_frames_until_they_come_and_a_read_of_the_frame_waits_for_it()
    {
        var log = new LogRecorder();
        using var s = Open(log);
        var g = s.Graphics;
        // Replaces the unlimited wait set by Open. With that left in place, the first frame below
        // would never end.
        g.FetchWait = TimeSpan.FromMilliseconds(1);
        using var arrived = new ManualResetEventSlim();
        var red = new byte[64 * 64 * 4];
        for (int i = 0; i < red.Length; i += 4) { red[i] = 255; red[i + 3] = 255; }
        // The fetch blocks until the event is set. The event is set only after the five frames, so
        // the loop can finish only if this callback runs off the thread that steps the frames.
        var tex = g.CreateOnDemandTexture("late", 64, 64, () => { arrived.Wait(); return PixelBuffer.Wrap(64, 64, red); }, null, mipmaps: false);
        var canvas = Canvas.Create("C");
        var o = new SceneObject("Late", ui: true);
        o.Transform.SetParent(canvas.Transform, false);
        var img = o.AddComponent<Image>();
        img.sprite = new Sprite("late", tex, new Vector2(300, 300)) { PixelsPerUnit = 100f };
        img.SetNativeSize();

        for (int i = 0; i < 5; i++) s.Frame(); // frames go on while the pixels are on their way
        Assert.Equal(0, g.OnDemandUploads);
        arrived.Set();
        // Setting the event only lets the fetch go on; the pixels may not be there yet and frames
        // still wait just 1 ms. The shot is right because reading the frame back waits for them.
        Assert.Equal((255, 0, 0), At(Shoot(s, "late-arrived"), 640, 360));
        Assert.Equal(1, g.OnDemandUploads);
    }

    /// <summary>Starts the art library in a new window on <paramref name="data"/> (with the folder
    /// scanned for a window of <paramref name="scannedFor"/> pixels high beforehand, as the game
    /// does), shows "art/box" at its native size and returns the shot, with the pictures read
    /// before it was drawn.</summary>
    (RasterImage Shot, ArtLibrary Lib, int DecodesBeforeDrawing) ShowBox(LogRecorder log, string art, string what, string data,
        int scannedFor = 720, string[]? firstScreen = null, string? prebuilt = null)
    {
        // Done before the window opens. The scan is used only if scannedFor fits the scale of the
        // window that follows, here 720 pixels high.
        var scan = ArtLibrary.Prescan(art, data, scannedFor, firstScreen, prebuilt);
        using var s = Open(log, data);
        var lib = ArtLibrary.Load(s.World, art, scan: scan, prebuiltFolder: prebuilt);
        lib.WaitLoaded();
        // Read after loading and before the first draw, which separates pictures decoded at start
        // from those decoded for drawing.
        int before = lib.Decodes;
        var o = new SceneObject("Box", ui: true);
        o.Transform.SetParent(Canvas.Create("C").Transform, false);
        var img = o.AddComponent<Image>();
        img.sprite = lib.Get("art/box");
        img.SetNativeSize();
        // The shot is taken before the session is closed on return. The library outlives its
        // window, so callers should only look at its counters and sprite sizes.
        return (Shoot(s, what), lib, before);
    }

    [WindowFact]
    public void A_first_start_with_pictures_baked_by_the_build_is_a_warm_start_and_still_shows_an_svg_changed_since()
    {
        var art = Path.Combine(dir, "art-baked");
        Directory.CreateDirectory(art);
        static string Plain(string fill) => $"""<svg xmlns="http://www.w3.org/2000/svg" width="120" height="120"><rect width="120" height="120" fill="{fill}"/></svg>""";
        File.WriteAllText(Path.Combine(art, "box.svg"), Plain("#F00"));
        File.WriteAllText(Path.Combine(art, "other.svg"), Plain("#00F"));
        var prebuilt = Path.Combine(dir, "prebuilt-art");
        // Baking needs no window and returns 0 on success. The height has to match the one ShowBox
        // scans for, or the baked pictures would be of another scale.
        Assert.Equal(0, ArtLibrary.Bake(art, prebuilt, 720, new Logger()));
        var log = new LogRecorder();

        // A first start each time: a new data folder.
        (RasterImage Shot, ArtLibrary Lib, int DecodesBeforeDrawing) Start(string what) =>
            ShowBox(log, art, what, Path.Combine(dir, "baked-" + what), prebuilt: prebuilt);

        var first = Start("baked-first-start");
        Assert.Equal((255, 0, 0), At(first.Shot, 640, 360));
        // Nothing was made and nothing read before drawing. The single decode is the box being
        // read for its draw; the other picture, never shown, is never read.
        Assert.Equal((0, 0, 1), (first.Lib.MadeInBackground, first.DecodesBeforeDrawing, first.Lib.Decodes));
        // The new text is exactly as long as the old one, so file length alone cannot give the
        // change away.
        File.WriteAllText(Path.Combine(art, "box.svg"), Plain("#0F0"));
        var edited = Start("baked-edited");
        Assert.Equal((0, 255, 0), At(edited.Shot, 640, 360));
        // Only the edited box is made again; the untouched picture still comes from the baked
        // folder.
        Assert.Equal(1, edited.Lib.MadeInBackground);
        Assert.Empty(log.Errors);
    }

    [WindowFact]
    public void A_warm_start_decodes_no_picture_before_it_is_needed_and_never_shows_one_older_than_its_svg()
    {
        var art = Path.Combine(dir, "art-warm");
        Directory.CreateDirectory(art);
        // A 200x100 picture whose box covers only x 50..90, y 20..60 (its texture is cut down).
        static string Boxed(string fill) => $"""<svg xmlns="http://www.w3.org/2000/svg" width="200" height="100"><rect x="50" y="20" width="40" height="40" fill="{fill}"/></svg>""";
        File.WriteAllText(Path.Combine(art, "box.svg"), Boxed("#F00"));
        File.WriteAllText(Path.Combine(art, "plain.svg"), """<svg xmlns="http://www.w3.org/2000/svg" width="120" height="120"><rect width="120" height="120" fill="#00F"/></svg>""");
        var manifest = Path.Combine(dir, "cache", "art", RasterManifest.FileName);
        var log = new LogRecorder();

        (RasterImage Shot, ArtLibrary Lib, int DecodesBeforeDrawing) Start(string what, int scannedFor = 720, string[]? firstScreen = null) =>
            ShowBox(log, art, what, dir, scannedFor, firstScreen);
        // The box's centre is 40 canvas units left of the picture's: on screen (640 - 40 * 2/3, 360).
        const float BoxX = 640 - 40 * 2f / 3f;

        (int W, int H, Vector4 Uv) cold;
        using (var s = Open(log))
        {
            var lib = ArtLibrary.Load(s.World, art);
            // Nothing is made behind a screen that shows no picture yet.
            s.Frame();
            Assert.Equal(0, lib.Decodes);
            lib.WaitLoaded();
            // Copied out as plain values, because this session is closed before the warm one is
            // compared with it.
            cold = (lib.Get("art/box")!.Texture!.Width, lib.Get("art/box")!.Texture!.Height, lib.Get("art/box")!.Uv);
            // Narrower than the 200 of the SVG: the empty margin around the box is not kept in the
            // texture.
            Assert.True(cold.W < 200);
        }
        Assert.True(File.Exists(manifest));

        // Warm: sizes and cut from the manifest; a picture is read when a hit test or a draw needs it.
        using (var s = Open(log))
        {
            var lib = ArtLibrary.Load(s.World, art);
            lib.WaitLoaded();
            var box = lib.Get("art/box")!;
            // Still zero after loading, so the size and uv compared next cannot have come from
            // decoding the picture.
            Assert.Equal(0, lib.Decodes);
            Assert.Equal(cold, (box.Texture!.Width, box.Texture.Height, box.Uv));
            // The native size stays that of the whole SVG although the texture is cut down, so
            // layout does not depend on the cut.
            Assert.Equal(new Vector2(200, 100), box.NativeSize);
            // AlphaAt takes fractions of the whole picture, with the second measured from the
            // bottom. The box's centre at SVG (70, 40) becomes (0.35, 0.6). The next probe, at
            // (0.1, 0.6), lies left of the box.
            Assert.True(box.AlphaAt(70 / 200f, 1 - 40 / 100f) > 0.99f);
            Assert.True(box.AlphaAt(20 / 200f, 1 - 40 / 100f) < 0.01f);
            // The alpha copy is half the texture's size on each side, rounded up: 41 texels would
            // give 21.
            Assert.Equal(((box.Texture.Width + 1) / 2, (box.Texture.Height + 1) / 2), (box.Texture.AlphaWidth, box.Texture.AlphaHeight));
            // Both probes are served by one decode, since the alpha copy is kept after the first.
            Assert.Equal(1, lib.Decodes);
        }
        var warm = Start("warm-box");
        Assert.Equal((255, 0, 0), At(warm.Shot, BoxX, 360));
        Assert.Equal((0, 1), (warm.DecodesBeforeDrawing, warm.Lib.Decodes));

        // An edited SVG is drawn as it is now, and the manifest learns it for the next start.
        File.WriteAllText(Path.Combine(art, "box.svg"), Boxed("#0F0"));
        var edited = Start("edited-box");
        Assert.Equal((0, 255, 0), At(edited.Shot, BoxX, 360));
        // The box is made again while loading, so this decode comes before the draw. The first
        // warm start had none there.
        Assert.Equal(1, edited.DecodesBeforeDrawing);
        // A scan made for another window's scale is not used: the pictures keep this window's.
        Assert.Equal(cold.W, Start("scanned-for-another-scale", scannedFor: 2160).Lib.Get("art/box")!.Texture!.Width);
        // Shows that the earlier start saved what it made: the green box now comes from the cache
        // without a decode at load.
        var again = Start("edited-warm");
        Assert.Equal((0, 255, 0), At(again.Shot, BoxX, 360));
        Assert.Equal(0, again.DecodesBeforeDrawing);
        // A first-screen picture is read ahead by the scan: its first draw reads nothing more.
        var ahead = Start("read-ahead", firstScreen: ["box"]);
        Assert.Equal((0, 255, 0), At(ahead.Shot, BoxX, 360));
        // Zero even after the draw. The pixels came with the scan, whose reading is not counted
        // here.
        Assert.Equal(0, ahead.Lib.Decodes);

        // A broken manifest: one warning, and the pictures as before.
        File.WriteAllText(manifest, "nuvo art manifest 1\nbox.svg\tnot\ta\tline\n");
        var broken = Start("broken-manifest");
        Assert.Equal((0, 255, 0), At(broken.Shot, BoxX, 360));
        // One log is shared by all the starts in this test, so this also shows that none of the
        // earlier ones complained about the manifest.
        Assert.Single(log.Warnings, w => w.Contains("art manifest") && w.Contains("broken"));
        Assert.Empty(log.Errors);
    }

    [WindowFact]
    public void A_cold_start_makes_its_pictures_after_the_work_it_is_told_to_wait_for_and_keeps_no_alpha_copy_until_one_is_needed()
    {
        var art = Path.Combine(dir, "art-cold");
        Directory.CreateDirectory(art);
        File.WriteAllText(Path.Combine(art, "box.svg"), """<svg xmlns="http://www.w3.org/2000/svg" width="200" height="100"><rect x="50" y="20" width="40" height="40" fill="#F00"/></svg>""");
        var log = new LogRecorder();
        using var s = Open(log);
        // Stands for other loading work whose end the test decides; its task stays open until
        // SetResult.
        var sounds = new TaskCompletionSource();
        var lib = ArtLibrary.Load(s.World, art, after: sounds.Task);
        // Well past the 30 frames after which the background would start on its own.
        for (int i = 0; i < 40; i++) s.Frame();
        Assert.Equal(0, lib.Decodes);
        Assert.False(lib.Made.IsCompleted);

        sounds.SetResult();
        s.Frame();
        // No frame is stepped during this wait, so the work must finish in the background after
        // the one frame above.
        Assert.True(lib.Made.Wait(TimeSpan.FromSeconds(60)));
        Assert.Equal((1, 1), (lib.MadeInBackground, lib.Decodes));
        // Made ahead of its first draw, the picture holds no alpha copy yet; a tap on it reads one
        // from the cache, and it hits where the box is and misses beside it.
        var box = lib.Get("art/box")!;
        Assert.True(box.Texture!.AlphaPending);
        Assert.True(box.AlphaAt(70 / 200f, 1 - 40 / 100f) > 0.99f);
        Assert.True(box.AlphaAt(20 / 200f, 1 - 40 / 100f) < 0.01f);
        // One decode made the picture and one read its alpha for both probes.
        Assert.Equal(2, lib.Decodes);
        Assert.Empty(log.Errors);
    }

    [WindowFact]
    public void A_font_that_cannot_be_read_leaves_the_builtin_font_and_the_window_opens()
    {
        var notAFont = Path.Combine(dir, "not-a-font.otf");
        File.WriteAllText(notAFont, "plain text");
        // The two ways a font can fail: no file at all, and a file whose contents are not a font.
        foreach (var path in new[] { Path.Combine(dir, "missing.otf"), notAFont })
        {
            // Opened directly because Open takes no font path. The session belongs to the loop
            // body, so it is closed before the next pass opens its window.
            using var s = DesktopSession.Open(new DesktopOptions { DataFolder = dir, ConsoleLog = false, Uncapped = true, FontPath = path });
            Assert.NotNull(s);
            Assert.Equal("builtin", s.World.Fonts.Default.Name);
            s.Frame();
        }
    }

    [WindowFact]
    public void A_large_texture_drawn_small_samples_its_mipmaps_made_on_the_cpu()
    {
        // Black and white stripes one pixel wide, drawn at about an eighth of their size: only a
        // complete mip chain averages them to grey everywhere (plain bilinear reads one stripe or
        // a mix of two, varying from pixel to pixel; a missing level samples black).
        const int N = 512;
        var rgba = new byte[N * N * 4];
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                int i = (y * N + x) * 4;
                // Even columns are white and odd ones black, so an even average is 127.5.
                byte v = (byte)(x % 2 == 0 ? 255 : 0);
                rgba[i] = rgba[i + 1] = rgba[i + 2] = v; rgba[i + 3] = 255;
            }
        var log = new LogRecorder();
        using var s = Open(log);
        var tex = s.Graphics.CreateTexture("stripes", N, N, rgba);
        var canvas = Canvas.Create("C");
        var o = new SceneObject("Stripes", ui: true);
        o.Transform.SetParent(canvas.Transform, false);
        // 100 canvas units are 66.7 window pixels at 1280x720: 7.7 texels a pixel.
        o.RectTransform!.SizeDelta = new Vector2(100, 100);
        o.AddComponent<Image>().sprite = Sprite.FromTexture(tex, new Vector2(0.5f, 0.5f));
        var shot = Shoot(s, "mip-stripes");
        // The picture covers roughly x 607 to 673 around the centre, so these 40 columns all lie
        // inside it.
        for (int x = 620; x < 660; x++)
        {
            var (r, g, b) = At(shot, x, 360);
            // A margin around 127.5 for filtering. A pixel that followed single stripes would
            // swing towards 0 or 255 and fall outside.
            Assert.InRange(r, 110, 145);
            Assert.Equal(r, g);
            Assert.Equal(r, b);
        }
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Waits for xdotool to end, so the input has been sent before the caller steps its next frame.
    /// A failing exit code or a program that cannot be started gives false, not an exception.
    /// </summary>
    static bool XdoTool(string args)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("xdotool", args) { RedirectStandardError = true });
            p!.WaitForExit(5000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    [WindowFact(Tool = "xdotool")]
    public void Mouse_FeedsThePointer_HeldOnlyWhileTheButtonIsDown()
    {
        var log = new LogRecorder();
        using var s = Open(log);
        s.Frame();
        // xdotool moves in screen coordinates while the pointer reports window ones, so the
        // window's position is added to each target.
        var pos = Raylib_cs.Raylib.GetWindowPosition();
        Assert.True(XdoTool($"mousemove {(int)pos.X + 300} {(int)pos.Y + 200}"));
        var p = s.World.Pointer;
        // Keeps the pointer's state from each frame's event step. The asserts between the moves
        // see only the latest state.
        var seen = new List<(Vector2 Pos, bool Held)>();
        void Watch() => seen.Add((p.Position, p.IsHeld));
        s.World.Hooks.PointerEvents += Watch;
        // A few frames give the display server time to deliver the event; the same holds after
        // each step below.
        for (int i = 0; i < 3; i++) s.Frame();
        Assert.False(p.IsHeld);
        Assert.Equal(new Vector2(300, 200), p.Position);

        XdoTool("mousedown 1");
        for (int i = 0; i < 3; i++) s.Frame();
        Assert.True(p.IsHeld);
        XdoTool($"mousemove {(int)pos.X + 500} {(int)pos.Y + 260}");
        for (int i = 0; i < 3; i++) s.Frame();
        Assert.True(p.IsHeld);
        Assert.Equal(new Vector2(500, 260), p.Position);
        XdoTool("mouseup 1");
        for (int i = 0; i < 3; i++) s.Frame();
        Assert.False(p.IsHeld);
        // The press must have been seen at the old place, before the drag, and not only once the
        // pointer had reached the new one.
        Assert.Contains(seen, e => e.Held && e.Pos == new Vector2(300, 200));
    }

    [WindowFact(Tool = "xdotool")]
    public void Escape_PressedAndReleasedBetweenTwoFrames_IsSeen()
    {
        var log = new LogRecorder();
        using var s = Open(log);
        s.Frame();
        var pos = Raylib_cs.Raylib.GetWindowPosition();
        // Without a window manager the keyboard goes to the window under the pointer.
        Assert.True(XdoTool($"mousemove {(int)pos.X + 300} {(int)pos.Y + 200}"));
        for (int i = 0; i < 3; i++) s.Frame();
        // Counts frames, not presses: 1 means the key was reported in a single frame and did not
        // linger into the next ones.
        int seen = 0;
        void Watch() { if (s.World.Keys.BackPressed) seen++; }
        s.World.Hooks.PointerEvents += Watch;
        // Both the press and the release reach the window before its next look at the keys.
        Assert.True(XdoTool("key --delay 0 Escape"));
        for (int i = 0; i < 5; i++) s.Frame();
        Assert.Equal(1, seen);
    }

    [WindowFact]
    public void An_opaque_picture_over_the_whole_window_replaces_the_clear_and_anything_less_keeps_it()
    {
        var log = new LogRecorder();
        using var s = Open(log);
        var g = s.Graphics;
        // 8x8 texels of green over a 1280x720 window: each texel is 160x90 pixels.
        byte[] Green(bool oneHole)
        {
            var px = new byte[8 * 8 * 4];
            for (int i = 0; i < 64; i++) { px[i * 4 + 1] = 255; px[i * 4 + 3] = 255; }
            // Byte 3 is the alpha of texel 0.
            if (oneHole) px[3] = 0; // the top-left texel transparent
            return px;
        }
        var canvas = Canvas.Create("C");
        var back = new SceneObject("Back", ui: true);
        back.Transform.SetParent(canvas.Transform, false);
        back.RectTransform!.Stretch();
        var image = back.AddComponent<RawImage>();
        var veil = new SceneObject("Veil", ui: true);
        veil.Transform.SetParent(canvas.Transform, false);
        veil.RectTransform!.SizeDelta = new Vector2(400, 400);
        // Made after the picture, so it is drawn over it. It checks that blending still works in a
        // frame without a clear.
        veil.AddComponent<Image>().color = new Color(1, 0, 0, 0.5f);

        image.texture = g.CreateTexture("green", 8, 8, Green(oneHole: false));
        // The counter runs for the whole session, so the checks compare it with a value noted just
        // before the shot.
        long skipped = g.ClearsSkipped;
        var whole = Shoot(s, "opaque-whole");
        Assert.True(g.ClearsSkipped > skipped, "an opaque picture over the whole window is drawn in place of the clear");
        // The middle of the top-left texel, the same one that is made transparent further down.
        AssertColour(whole, 80, 45, "#00FF00", "the picture's corner");
        // Half of red and half of green give (127.5, 127.5, 0).
        AssertColour(whole, 640, 360, "#808000", "half red over it, blended as before", tolerance: 8);

        // A hole in the picture, or a picture that leaves a strip of the window: the clear shows there.
        image.texture = g.CreateTexture("holed", 8, 8, Green(oneHole: true));
        skipped = g.ClearsSkipped;
        var holed = Shoot(s, "opaque-holed");
        AssertColour(holed, 80, 45, Background, "under the transparent texel");
        AssertColour(holed, 1200, 675, "#00FF00", "elsewhere the picture");
        image.texture = g.CreateTexture("green-again", 8, 8, Green(oneHole: false));
        // Twenty canvas units up are 13.3 pixels, which bares the window from about y 706.7 to its
        // bottom edge at 720. The check at 715 lies in that strip.
        back.RectTransform.AnchoredPosition = new Vector2(0, 20);
        var strip = Shoot(s, "opaque-short");
        // Compared with the value noted before the holed shot, so it covers both cases: neither
        // may skip the clear.
        Assert.Equal(skipped, g.ClearsSkipped);
        AssertColour(strip, 640, 715, Background, "the strip the picture leaves");
        Assert.Empty(log.Errors);
    }

    [WindowFact]
    public void Resize_ReachesTheScreenSize_AndTheWholeWindowIsDrawn()
    {
        var log = new LogRecorder();
        using var s = Open(log);
        var canvas = Canvas.Create("C");
        var o = new SceneObject("Fill", ui: true);
        o.Transform.SetParent(canvas.Transform, false);
        o.RectTransform!.Stretch();
        o.AddComponent<Image>().color = new Color(0, 1, 0);
        s.Frame();
        Raylib_cs.Raylib.SetWindowSize(1000, 700);
        // The new size need not arrive with the very next frame, so a few are stepped before it is
        // checked.
        for (int i = 0; i < 3; i++) s.Frame();
        Assert.Equal((1000, 700), (s.World.Screen.Width, s.World.Screen.Height));
        var img = Shoot(s, "resized");
        Assert.Equal((1000, 700), (img.Width, img.Height));
        // Two pixels in from each corner, plus the centre. Drawing still limited to the old height
        // or scaled for the old size would miss one of them.
        foreach (var (x, y) in new[] { (2, 2), (997, 2), (2, 697), (997, 697), (500, 350) })
            Assert.Equal((0, 255, 0), At(img, x, y));
        // The minimum size holds.
        Raylib_cs.Raylib.SetWindowSize(300, 200);
        // The window is asked for 300x200 but must not go below 800x600.
        for (int i = 0; i < 3; i++) s.Frame();
        Assert.True(s.World.Screen.Width >= 800 && s.World.Screen.Height >= 600, $"{s.World.Screen.Width}x{s.World.Screen.Height}");
    }

    [WindowFact]
    public void WithoutStencil_MasksClipToTheMaskBoundingBox()
    {
        var log = new LogRecorder();
        using var s = Open(log);
        // Forces the fallback even in a window that has a stencil buffer, so the test does not
        // depend on the display.
        s.Graphics.BoundingBoxMasks = true;
        DemoScene.Build(s.World);
        var img = Shoot(s, "demo-bbox-masks");
        var list = s.World.Renderer.LastFrame;
        var disc = Bounds(list, "Masked");
        var bar = Bounds(list, "Bar");
        float cy = (disc.Y + disc.W) / 2;
        // The same point where the stencil version shows the background: the mask now fills its
        // whole box.
        AssertColour(img, disc.X + 4, disc.Y + 4, "#8FD3FF", "fill at the quad's corner");
        AssertColour(img, disc.X + 4, cy, "#FF4F8B", "bar inside the disc's box");
        // The bar is still cut at the left edge of the disc's box, so masking is coarser here but
        // not gone.
        AssertColour(img, (bar.X + disc.X) / 2, cy, Background, "bar beyond the disc's box");
    }

    [WindowFact]
    public void CaptureScreen_IsTheFrameDrawnSoFar_AndFontsLoadOrFallBack()
    {
        var log = new LogRecorder();
        using var s = Open(log);
        var canvas = Canvas.Create("C");
        // The anchors are set after Stretch so that these values are the ones that stay. They are
        // fractions of the canvas with y counted upwards.
        Image Fill(string name, Vector2 anchorMin, Vector2 anchorMax, Color c)
        {
            var o = new SceneObject(name, ui: true);
            o.Transform.SetParent(canvas.Transform, false);
            var rt = o.RectTransform!;
            rt.Stretch();
            rt.AnchorMin = anchorMin; rt.AnchorMax = anchorMax;
            var im = o.AddComponent<Image>();
            im.color = c;
            return im;
        }
        // Red below, green above.
        var bg = Fill("Red", Vector2.Zero, Vector2.One, new Color(1, 0, 0));
        var top = Fill("Green", new Vector2(0, 0.5f), Vector2.One, new Color(0, 1, 0));
        Texture? capture = null;
        RasterImage? pixels = null;
        // The hook stays attached for the later frames as well; ??= keeps the first frame's
        // results, so the capture and the pixels show the same picture.
        s.World.Hooks.EndOfFrame += () => { capture ??= s.World.Graphics.CaptureScreen(); pixels ??= s.Graphics.ReadScreen(); };
        s.Frame();
        Assert.NotNull(capture);
        Assert.Equal((1280, 720), (capture.Width, capture.Height));
        Assert.Equal((0, 255, 0), At(pixels!, 640, 100));
        Assert.Equal((255, 0, 0), At(pixels!, 640, 600));

        // The captured picture drawn again, small, over blue: still green above red.
        bg.color = new Color(0, 0, 1);
        top.SceneObject.SetActive(false);
        var shot = new SceneObject("Shot", ui: true);
        shot.Transform.SetParent(canvas.Transform, false);
        // On screen this is about 267x200 pixels around the centre, from y 260 to 460. The checks
        // at 330 and 390 lie on either side of its seam at 360, and a capture stored upside down
        // would swap them.
        shot.RectTransform!.SizeDelta = new Vector2(400, 300);
        shot.AddComponent<RawImage>().texture = capture;
        var img = Shoot(s, "capture");
        Assert.Equal((0, 255, 0), At(img, 640, 330));
        Assert.Equal((255, 0, 0), At(img, 640, 390));
        Assert.Equal((0, 0, 255), At(img, 20, 20));

        // The game's font is installed here; a missing one gives null and one warning.
        Assert.NotEqual("builtin", s.World.Fonts.Default.Name);
        Assert.Null(s.Graphics.LoadFont(Path.Combine(dir, "nope.otf"), 48));
        // The log covers the whole session, so the missing font must be reported once and not
        // again on later frames.
        Assert.Single(log.Warnings, w => w.Contains("nope.otf"));
        var builtin = s.Graphics.BuiltinFont();
        Assert.NotNull(builtin.Atlas);
        Assert.True(builtin.Get('A').Size.X > 0 && builtin.Get('A').Advance > 0);
    }
}
