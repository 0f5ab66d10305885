using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using System.Runtime;
using Engine.Raylib.Rendering;
using SkiaSharp;

namespace Engine.Raylib.Assets;

/// <summary>
/// Every SVG under the art folder, rasterised (through the PNG cache in the data folder) at the
/// window's resolution and registered in <see cref="World.Resources"/> as a <see cref="Sprite"/>
/// named "art/" + its path below the folder without ".svg" ("art/catalogue/cups/cup_03").
/// A sprite's native size is the SVG's own size in canvas units, whatever the raster scale.
/// <list type="bullet">
/// <item>Ordinary sprites: scale max(window height, 1080) / 1080, alpha kept for hit tests.</item>
/// <item>Soft backgrounds (files under scene/bg): half that scale and no alpha copy; they are
/// large, soft-edged pictures that are never hit-tested by pixel.</item>
/// <item>Mipmaps only when the window shows sprites at well under their raster size.</item>
/// </list>
/// Files are rasterised in parallel (filling the cache) and turned into textures on the calling
/// (GL) thread as they arrive. With the desktop device and <c>onDemand</c> (the default) a
/// texture's pixels go to the GPU when it is first drawn, read back from the cache, and leave it
/// again when the device's on-demand budget is exceeded and the texture has not been drawn for a
/// while: memory holds the pictures the game shows, not every picture it has. Alpha copies and
/// sizes are known from the start. A
/// missing or broken SVG gives one error line naming it and the fallback sprite (a pink rounded
/// square with a plum cross), so the game goes on.
/// </summary>
public sealed class ArtLibrary
{
    public const string Prefix = "art/";
    public const float BackgroundFactor = 0.5f;
    const float FallbackSize = 128f;

    readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    ArtLibrary() { }

    public IReadOnlyCollection<string> Names => sprites.Keys;
    public IReadOnlyCollection<Sprite> Sprites => sprites.Values;
    public int Failed { get; private set; }
    public float Scale { get; private set; }
    /// <summary>Time to rasterise (or read from the cache) and upload everything.</summary>
    public TimeSpan Elapsed { get; private set; }

    public Sprite? Get(string name) => sprites.GetValueOrDefault(name);

    /// <summary>Puts every sprite whose name starts with <paramref name="prefix"/> on the GPU now
    /// ("art/scene/bg/home", "art/catalogue/juice/03_"), so a scene about to show them does not
    /// fetch them during its first frames. Returns how many are resident.</summary>
    public int Warm(IGraphicsDevice graphics, string prefix)
    {
        if (graphics is not RaylibGraphics raylib) return 0;
        int n = 0;
        foreach (var (name, sprite) in sprites)
            if (name.StartsWith(prefix, StringComparison.Ordinal) && sprite.Texture is { } t && raylib.EnsureResident(t)) n++;
        return n;
    }

    /// <summary>Raster scale of ordinary sprites for a window of this height.</summary>
    public static float SpriteScale(int windowHeight) => Math.Max(windowHeight, 1080) / 1080f;

    /// <summary>Whether a file (path below the art folder, '/' separated) is a soft background.</summary>
    public static bool IsBackground(string relativePath) => relativePath.StartsWith("scene/bg/", StringComparison.Ordinal);

    sealed record Job(int Index, string Path, string Name, float Scale, bool KeepAlpha);
    sealed record Done(Job Job, RasterImage? Image, byte[]? Alpha, Vector2? NativeSize, Vector4 Uv);

    /// <summary>Loads the folder into <paramref name="world"/>'s resources. Call on the thread
    /// that owns the graphics device.</summary>
    public static ArtLibrary Load(World world, string artFolder, int? windowHeight = null, bool onDemand = true)
    {
        var lib = new ArtLibrary();
        var sw = Stopwatch.StartNew();
        int height = windowHeight ?? world.Screen.Height;
        lib.Scale = SpriteScale(height);
        if (!Directory.Exists(artFolder))
        {
            world.Log.Warning($"art: folder not found: {artFolder}");
            return lib;
        }

        var root = Path.GetFullPath(artFolder);
        var jobs = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal)
            .Select((f, i) =>
            {
                var rel = Path.GetRelativePath(root, f).Replace('\\', '/');
                bool bg = IsBackground(rel);
                return new Job(i, f, Prefix + rel[..^4], bg ? lib.Scale * BackgroundFactor : lib.Scale, !bg);
            })
            // Biggest files first, so the last worker does not finish long after the others.
            .OrderByDescending(j => FileLength(j.Path))
            .ToArray();

        var raylib = world.Graphics as RaylibGraphics;
        // Sprites are shown at the canvas scale; far below their raster scale they need mipmaps.
        bool mipmaps = world.Camera.CanvasScale < 0.6f * lib.Scale;
        var log = world.Log;
        var cache = new RasterCache(Path.Combine(world.DataFolder, "cache", "art"), log.Error);
        using var queue = new BlockingCollection<Done>(boundedCapacity: Math.Max(4, Environment.ProcessorCount * 2));

        var producer = Task.Run(() =>
        {
            try
            {
                // SVG parsing scales badly past a handful of threads (they contend inside the parser).
                Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount, 1, 8) }, job =>
                {
                    RasterImage? img = null;
                    byte[]? alpha = null;
                    Vector2? native = null;
                    var uv = new Vector4(0, 0, 1, 1);
                    try
                    {
                        img = cache.Get(job.Path, job.Scale);
                        if (SvgRasterizer.SvgSize(job.Path) is { } size) native = new Vector2(size.Width, size.Height);
                        if (img != null) (img, uv) = CropTransparent(img);
                        if (img != null && raylib != null && onDemand)
                        {
                            // Only the size and alpha are needed now; the pixels come back at first draw.
                            if (job.KeepAlpha) alpha = AlphaOf(img);
                        }
                        else if (img != null && raylib != null)
                        {
                            // The device keeps textures premultiplied: do that work here, off the GL thread.
                            if (job.KeepAlpha) alpha = AlphaOf(img);
                            RaylibGraphics.Premultiply(img.Rgba);
                        }
                    }
                    catch (Exception e)
                    {
                        log.Error($"art: '{job.Path}' could not be loaded: {e.GetType().Name}: {e.Message}");
                        img = null;
                    }
                    queue.Add(new Done(job, img, alpha, native, uv));
                });
            }
            finally { queue.CompleteAdding(); }
        });

        Texture? fallback = null;
        foreach (var done in queue.GetConsumingEnumerable())
        {
            var job = done.Job;
            Sprite sprite;
            if (done.Image is { } img)
            {
                Texture tex;
                if (raylib != null && onDemand)
                {
                    int w = img.Width, h = img.Height;
                    tex = raylib.CreateOnDemandTexture(job.Name, w, h, () => Reload(cache, job, w, h, log), done.Alpha, mipmaps);
                }
                else if (raylib != null)
                    tex = raylib.CreateTextureInPlace(job.Name, img.Width, img.Height, img.Rgba, job.KeepAlpha, premultiplied: true, done.Alpha, mipmaps);
                else
                    tex = world.Graphics.CreateTexture(job.Name, img.Width, img.Height, img.Rgba, job.KeepAlpha);
                var nativeSize = done.NativeSize ?? new Vector2(img.Width / (done.Uv.Z - done.Uv.X), img.Height / (done.Uv.W - done.Uv.Y)) / job.Scale;
                sprite = new Sprite(job.Name, tex, nativeSize) { Uv = done.Uv, PixelsPerUnit = 100f * job.Scale };
            }
            else
            {
                fallback ??= FallbackTexture(world.Graphics);
                lib.Failed++;
                sprite = new Sprite(job.Name, fallback, done.NativeSize ?? new Vector2(FallbackSize));
            }
            lib.sprites[job.Name] = sprite;
            world.Resources.Register(job.Name, sprite);
        }
        producer.GetAwaiter().GetResult();

        // The decoded pixels are on the GPU now: give their memory back.
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimNativeHeap();

        lib.Elapsed = sw.Elapsed;
        long resident = Environment.WorkingSet >> 20;
        log.Info($"art: {lib.sprites.Count} sprites from {artFolder} in {lib.Elapsed.TotalSeconds:0.00} s at scale {lib.Scale:0.##}, {resident} MB resident" +
                 (lib.Failed > 0 ? $", {lib.Failed} replaced by the fallback" : ""));
        return lib;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    /// <summary>Returns the native heap's free pages (Skia's decode and raster buffers) to the system.</summary>
    static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>The texture's pixels again, premultiplied, cut as at start; null when the file
    /// changed size or broke since (one error line).</summary>
    static byte[]? Reload(RasterCache cache, Job job, int width, int height, Logger log)
    {
        var img = cache.Get(job.Path, job.Scale);
        if (img == null) return null;
        var (cut, _) = CropTransparent(img);
        if (cut.Width != width || cut.Height != height)
        {
            log.Error($"art: '{job.Path}' changed while the game runs; restart to see it");
            return null;
        }
        RaylibGraphics.Premultiply(cut.Rgba);
        return cut.Rgba;
    }

    static long FileLength(string path)
    {
        try { return new FileInfo(path).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    /// <summary>
    /// Cuts the fully transparent border off a picture, keeping a transparent border around what
    /// is left, and returns the uv rectangle of the whole original picture in the cut one (it
    /// reaches outside [0, 1]). With clamp-to-edge sampling the kept border makes everything
    /// outside read as transparent, so drawing and alpha hit tests are unchanged while the
    /// texture and its alpha copy shrink (fruit slices are mostly empty boxes).
    /// </summary>
    internal const int CropBorder = 16;

    internal static (RasterImage Image, Vector4 Uv) CropTransparent(RasterImage img)
    {
        int w = img.Width, h = img.Height;
        var px = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(img.Rgba.AsSpan(0, w * h * 4));
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (int y = 0; y < h; y++)
        {
            var row = px.Slice(y * w, w);
            int first = -1, last = -1;
            for (int x = 0; x < w; x++) if (row[x] >> 24 != 0) { first = x; break; }
            if (first < 0) continue;
            for (int x = w - 1; x >= first; x--) if (row[x] >> 24 != 0) { last = x; break; }
            if (y0 == h) y0 = y;
            y1 = y;
            x0 = Math.Min(x0, first); x1 = Math.Max(x1, last);
        }
        if (x1 < 0) { x0 = 0; y0 = 0; x1 = 0; y1 = 0; }
        // The kept box, CropBorder pixels bigger on each side (they may lie outside the picture):
        // a mipmap level k averages 2^k pixels, so a one-pixel border would bleed the picture's
        // edge into the clamped area and draw streaks out to the box when the sprite is small.
        int bx = x0 - CropBorder, by = y0 - CropBorder, bw = x1 - x0 + 1 + 2 * CropBorder, bh = y1 - y0 + 1 + 2 * CropBorder;
        if ((long)bw * bh >= (long)w * h * 9 / 10) return (img, new Vector4(0, 0, 1, 1));
        var outPx = new byte[bw * bh * 4];
        var dst = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(outPx.AsSpan());
        for (int y = Math.Max(0, by); y < Math.Min(h, by + bh); y++)
        {
            int sx = Math.Max(0, bx), ex = Math.Min(w, bx + bw);
            px.Slice(y * w + sx, ex - sx).CopyTo(dst.Slice((y - by) * bw + (sx - bx)));
        }
        var uv = new Vector4(-bx / (float)bw, 1f - (h - by) / (float)bh, (w - bx) / (float)bw, 1f + by / (float)bh);
        return (new RasterImage(bw, bh, outPx), uv);
    }

    static byte[] AlphaOf(RasterImage img)
    {
        var a = new byte[img.Width * img.Height];
        var px = img.Rgba;
        for (int i = 0; i < a.Length; i++) a[i] = px[i * 4 + 3];
        return a;
    }

    /// <summary>The stand-in for a picture that could not be loaded: a soft pink rounded square
    /// with a plum cross, drawn in code.</summary>
    public static Texture FallbackTexture(IGraphicsDevice graphics)
    {
        const int n = 128;
        var info = new SKImageInfo(n, n, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        var plum = new SKColor(0x4A, 0x23, 0x40);
        using (var fill = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xC4, 0xDA) })
            c.DrawRoundRect(6, 6, n - 12, n - 12, 26, 26, fill);
        using (var line = new SKPaint { IsAntialias = true, Color = plum, Style = SKPaintStyle.Stroke, StrokeWidth = 6 })
            c.DrawRoundRect(6, 6, n - 12, n - 12, 26, 26, line);
        using (var cross = new SKPaint { IsAntialias = true, Color = plum, Style = SKPaintStyle.Stroke, StrokeWidth = 12, StrokeCap = SKStrokeCap.Round })
        {
            c.DrawLine(40, 40, n - 40, n - 40, cross);
            c.DrawLine(n - 40, 40, 40, n - 40, cross);
        }
        var rgba = new byte[n * n * 4];
        unsafe
        {
            fixed (byte* p = rgba)
                surface.ReadPixels(new SKImageInfo(n, n, SKColorType.Rgba8888, SKAlphaType.Unpremul), (nint)p, n * 4, 0, 0);
        }
        return graphics.CreateTexture("art/fallback", n, n, rgba, keepAlpha: true);
    }
}
