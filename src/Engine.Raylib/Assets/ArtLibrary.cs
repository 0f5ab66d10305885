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
/// while: memory holds the pictures the game shows, not every picture it has. Sizes are known
/// from the start: from the cache's manifest (<see cref="RasterManifest"/>) for every picture
/// cached from the SVG as it is now, so a warm start decodes nothing until a picture is drawn or
/// hit-tested (its alpha copy is made at that first decode); pictures the manifest does not know
/// are made in the background once the first screen with pictures is up. A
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
    /// <summary>Pictures replaced by the fallback (final once <see cref="WaitLoaded"/> returns).</summary>
    public int Failed => failed;
    /// <summary>Pictures read from the cache or rasterised so far (a warm start reads none before drawing them).</summary>
    public int Decodes => cache?.Reads ?? 0;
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

    internal sealed class Job(int index, string path, string relativePath, string name, float scale, bool keepAlpha)
    {
        public readonly int Index = index;
        public readonly string Path = path, RelativePath = relativePath, Name = name;
        public readonly float Scale = scale;
        public readonly bool KeepAlpha = keepAlpha;
        public Vector2? NativeSize;
        /// <summary>The cache's manifest knows this picture as it is now: nothing to decode before its first draw.</summary>
        public RasterManifest.Entry? Known;
        /// <summary>A first-screen picture made (or read) ahead, while the window opened.</summary>
        public Task<(PixelBuffer? Pixels, string? Key)>? Early;
        public Lazy<Done> Result = null!;
    }

    /// <summary>A picture made ready: its cut size, uv and alpha copy, and its pixels (native,
    /// premultiplied; whoever uploads them disposes them) when they are about to be uploaded (made
    /// on the main thread, or for an eager load); Ok false for a picture that could not be had.
    /// Key, the raster's size and the kept box are what the manifest keeps of it.</summary>
    internal sealed record Done(bool Ok, int Width, int Height, PixelBuffer? Pixels, (byte[] Grid, int Width, int Height)? Alpha, Vector4 Uv,
        string? Key = null, int RasterWidth = 0, int RasterHeight = 0, (int X, int Y, int W, int H) Box = default)
    {
        /// <summary>A picture the manifest knows as its SVG is now: nothing to decode before its first draw.</summary>
        public static Done Known(RasterManifest.Entry k) =>
            new(true, k.Box.W, k.Box.H, null, null, UvOf(k.Box, k.RasterWidth, k.RasterHeight), k.Key, k.RasterWidth, k.RasterHeight, k.Box);
    }

    Task background = Task.CompletedTask;
    readonly TaskCompletionSource made = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Done once every picture is made (or known from the cache) and the manifest is
    /// written: the start-up's burst of art work is over and its memory can be handed back.</summary>
    public Task Made => made.Task;
    /// <summary>Pictures the background made (none on a warm start); final once <see cref="Made"/> is done.</summary>
    public int MadeInBackground { get; private set; }

    /// <summary>Waits until every picture is made (the library finishes them in the background).</summary>
    public void WaitLoaded()
    {
        StartBackground();
        background.GetAwaiter().GetResult();
    }

    Func<Task>? startBackground;
    int finished;

    void StartBackground()
    {
        if (Interlocked.Exchange(ref startBackground, null) is { } start) background = start();
    }

    /// <summary>Loads the folder into <paramref name="world"/>'s resources. Call on the thread
    /// that owns the graphics device. With the desktop device and <c>onDemand</c> the call
    /// returns once every sprite is registered with its size: pictures are made (rasterised, or
    /// read from the cache) on worker threads, and a sprite first read before its picture is
    /// ready makes it (or waits for it) then, so the first screen waits only for its own
    /// pictures. The background making also waits for <paramref name="after"/>, when given.</summary>
    /// <param name="prebuiltFolder">Pictures made with the build (<see cref="Bake"/>): a picture
    /// the data folder's cache lacks is read from there when it was made from the same SVG bytes
    /// at the same scale.</param>
    public static ArtLibrary Load(World world, string artFolder, int? windowHeight = null, bool onDemand = true, ArtScan? scan = null, Task? after = null,
        string? prebuiltFolder = null)
    {
        var lib = new ArtLibrary();
        var sw = Stopwatch.StartNew();
        int height = windowHeight ?? world.Screen.Height;
        lib.Scale = SpriteScale(height);
        if (!Directory.Exists(artFolder))
        {
            world.Log.Warning($"art: folder not found: {artFolder}");
            lib.made.TrySetResult();
            return lib;
        }

        var raylib = world.Graphics as RaylibGraphics;
        bool lazy = raylib != null && onDemand;
        // Sprites are shown at the canvas scale; far below their raster scale they need mipmaps.
        bool mipmaps = world.Camera.CanvasScale < 0.6f * lib.Scale;
        var log = world.Log;
        var root = Path.GetFullPath(artFolder);
        var cache = lib.cache = DataCache(world.DataFolder, root, prebuiltFolder, log.Error);
        int mainThread = Environment.CurrentManagedThreadId;
        var parallel = Workers;
        // A scan started before the window opened counts if it read these folders for this scale.
        var scanned = lazy && scan != null && scan.Root == root && scan.CacheFolder == cache.Folder
                      && scan.PrebuiltFolder == cache.Prebuilt?.Folder && scan.Scale == lib.Scale
            ? scan.Work.GetAwaiter().GetResult()
            : Scan(root, lib.Scale, cache, useManifest: lazy);
        foreach (var w in scanned.Warnings) log.Warning(w);
        var (jobs, manifest) = (scanned.Jobs, scanned.Manifest);

        foreach (var job in jobs)
        {
            // The pixels are kept when they go to the GPU right away: an eager load, or a
            // lazy sprite first drawn before the background reached it.
            job.Result = job.Known is { } k
                ? new Lazy<Done>(Done.Known(k))
                : new Lazy<Done>(() => Make(job, cache, log, keepPixels: !lazy || Environment.CurrentManagedThreadId == mainThread, premultiply: raylib != null, ref lib.failed),
                    LazyThreadSafetyMode.ExecutionAndPublication);
            var sprite = new Sprite(job.Name, null, job.NativeSize ?? new Vector2(FallbackSize)) { PixelsPerUnit = 100f * job.Scale };
            sprite.SetPending(s => lib.Finish(world, raylib, lazy, mipmaps, cache, job, s));
            lib.sprites[job.Name] = sprite;
            world.Resources.Register(job.Name, sprite);
        }

        // Largest rasters first, so the last worker does not finish long after the others and
        // the large ones meet the pixel budget while few others are in flight.
        var order = jobs.Where(j => j.Known == null).Select(j => (Job: j, Cost: RasterCost(j))).OrderByDescending(j => j.Cost).ToArray();
        var pace = new MakingPace(PixelBudget, GarbageBudget);
        void MakeAll()
        {
            try
            {
                if (order.Length > 0)
                {
                    Parallel.ForEach(order, parallel, j => pace.Run(j.Cost, () => _ = j.Job.Result.Value));
                    // Skia keeps glyphs and filter results of pictures that are made now; none are drawn again.
                    SKGraphics.PurgeAllCaches();
                }
                if (manifest != null && (order.Length > 0 || manifest.Count != jobs.Length))
                    RasterManifest.Write(cache.Folder, ManifestEntries(jobs), log.Error);
                lib.Elapsed = sw.Elapsed;
                log.Info($"art: {lib.sprites.Count} sprites from {artFolder} in {lib.Elapsed.TotalSeconds:0.00} s at scale {lib.Scale:0.##}, {Environment.WorkingSet >> 20} MB resident" +
                         (lib.failed > 0 ? $", {lib.failed} replaced by the fallback" : ""));
            }
            finally
            {
                lib.MadeInBackground = order.Length;
                lib.made.TrySetResult();
            }
        }

        if (lazy)
        {
            // A picture with no size of its own takes it from its raster: make it now.
            foreach (var job in jobs) if (job.NativeSize == null) _ = lib.sprites[job.Name].Texture;
            // The rest waits until the first screen with pictures is up (or 30 frames went by
            // without one): making it sooner only takes the cores and the collector's pauses from
            // the frames before that screen. It also waits for the other start-up work it is given
            // (the sounds): both at once would hold both bursts of buffers at once.
            lib.startBackground = () => Task.Run(MakeAll);
            int presented = 0;
            Action? hook = null;
            hook = () =>
            {
                if (lib.finished == 0 && ++presented < 30) return;
                if (after is { IsCompleted: false }) return;
                world.Hooks.Present -= hook;
                lib.StartBackground();
            };
            world.Hooks.Present += hook;
        }
        else
        {
            MakeAll();
            foreach (var sprite in lib.sprites.Values) _ = sprite.Texture;
        }
        return lib;
    }

    int failed;
    RasterCache? cache;

    // SVG parsing scales badly past a handful of threads (they contend inside the parser), and
    // the pictures are made behind the first screen: fewer workers keep the peak of memory lower
    // and leave the main thread its core.
    static ParallelOptions Workers => new() { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, MaxWorkers) };
    // Reading sizes and keys holds next to nothing, and the window waits for it.
    static ParallelOptions ScanWorkers => new() { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) };

    /// <summary>Most workers making pictures at once: the pixel budget, not the cores, bounds how
    /// many large ones run together; more workers only hold more documents and heaps at once.</summary>
    internal const int MaxWorkers = 2;
    /// <summary>Pixels the workers may hold in flight (see <see cref="MakingPace"/>).</summary>
    internal const long PixelBudget = 12L << 20;
    /// <summary>Allocation between two collections of the young generations while pictures are made.</summary>
    internal const long GarbageBudget = 8L << 20;

    /// <summary>What making the job's picture holds in memory, from its size (known before it is drawn).</summary>
    static long RasterCost(Job job) => job.NativeSize is { } s
        ? MakingPace.Cost((int)MathF.Round(s.X * job.Scale), (int)MathF.Round(s.Y * job.Scale))
        : 0;

    internal sealed record Scanned(Job[] Jobs, RasterManifest? Manifest, List<string> Warnings);

    /// <summary>Starts, on a worker, the first part of <see cref="Load"/> for a window of this
    /// height: listing the folder and, for each SVG, finding it in the cache's manifest (its key
    /// read from its current bytes) or reading its size. Started before the window opens, it is
    /// done by the time the window is; give it to <see cref="Load"/>. The pictures named in
    /// <paramref name="firstScreen"/> (paths below the folder without ".svg", as the first screen
    /// asks for them) are rasterised, or read from the cache, on workers right away.</summary>
    public static ArtScan Prescan(string artFolder, string dataFolder, int windowHeight, IEnumerable<string>? firstScreen = null, string? prebuiltFolder = null)
    {
        var root = Path.GetFullPath(artFolder);
        var cache = DataCache(dataFolder, root, prebuiltFolder, null);
        float scale = SpriteScale(windowHeight);
        var first = firstScreen?.Select(n => Prefix + n).ToHashSet(StringComparer.Ordinal);
        return new ArtScan(root, cache.Folder, cache.Prebuilt?.Folder, scale, Task.Run(() => Scan(root, scale, cache, useManifest: true, first)));
    }

    /// <summary>The data folder's cache, standing on the prebuilt one when there is one.</summary>
    static RasterCache DataCache(string dataFolder, string artRoot, string? prebuiltFolder, Action<string>? logError) =>
        new(Path.Combine(dataFolder, "cache", "art"), logError,
            prebuiltFolder == null ? null : RasterCache.ForArt(prebuiltFolder, artRoot, logError));

    /// <summary>The picture made ahead for this job, once (null when none was or it failed).</summary>
    static (PixelBuffer? Pixels, string? Key) TakeEarly(Job job) =>
        Interlocked.Exchange(ref job.Early, null) is { } early ? early.GetAwaiter().GetResult() : (null, null);

    /// <summary>Every SVG below <paramref name="root"/> as a job with its size, known from the
    /// manifest (when used) or read from the file.</summary>
    static Scanned Scan(string root, float scale, RasterCache cache, bool useManifest, HashSet<string>? first = null)
    {
        var warnings = new List<string>();
        var jobs = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal)
            .Select((f, i) =>
            {
                var rel = Path.GetRelativePath(root, f).Replace('\\', '/');
                bool bg = IsBackground(rel);
                return new Job(i, f, rel, Prefix + rel[..^4], bg ? scale * BackgroundFactor : scale, !bg);
            })
            .ToArray();
        // An eager load needs every picture's pixels anyway; a lazy one decodes none that the
        // manifest knows until it is drawn.
        var manifest = useManifest ? RasterManifest.Read(cache.Folder, warnings.Add) : null;
        var prebuilt = useManifest && cache.Prebuilt is { } p ? RasterManifest.Read(p.Folder, warnings.Add) : null;
        RasterManifest.Entry? Current(RasterManifest? m, Job job) =>
            m?.Get(job.RelativePath) is { } e && cache.IsCurrent(job.Path, job.Scale, e.Key) ? e : null;
        void Size(Job job)
        {
            if ((Current(manifest, job) ?? Current(prebuilt, job)) is { } known)
            {
                job.Known = known;
                job.NativeSize = known.SvgSize;
            }
            else if (SvgRasterizer.SvgSize(job.Path) is { } size) job.NativeSize = new Vector2(size.Width, size.Height);
        }
        // The first screen's pictures go ahead of the others' sizes.
        var ahead = first == null ? [] : jobs.Where(j => first.Contains(j.Name)).ToArray();
        foreach (var job in ahead)
        {
            Size(job);
            // Without a log: a picture that fails here is made again in the library, which says why.
            (int, int)? raster = job.Known is { } k ? (k.RasterWidth, k.RasterHeight) : null;
            job.Early = Task.Run(() => (cache.GetPixels(job.Path, job.Scale, out var key, raster), key));
        }
        Parallel.ForEach(jobs.Except(ahead), ScanWorkers, Size);
        return new Scanned(jobs, manifest, warnings);
    }

    /// <summary>Makes, into <paramref name="folder"/>, every picture of the art folder as a window
    /// of this height shows it, with the folder's manifest, for a game to ship beside its art
    /// (<c>prebuiltFolder</c> of <see cref="Load"/>): its entries are named by the path below the
    /// art folder, so it can be moved with it. A picture already there from the same SVG bytes is
    /// kept as it is; the entries of changed or removed SVGs go. Uses every core. Returns how many
    /// pictures could not be made (each logged).</summary>
    public static int Bake(string artFolder, string folder, int windowHeight, Logger log)
    {
        var sw = Stopwatch.StartNew();
        var root = Path.GetFullPath(artFolder);
        if (!Directory.Exists(root))
        {
            log.Error($"art: folder not found: {artFolder}");
            return 1;
        }
        float scale = SpriteScale(windowHeight);
        var cache = RasterCache.ForArt(folder, root, log.Error);
        var scanned = Scan(root, scale, cache, useManifest: true);
        foreach (var w in scanned.Warnings) log.Info(w);
        int failed = 0;
        foreach (var job in scanned.Jobs)
            job.Result = job.Known is { } k
                ? new Lazy<Done>(Done.Known(k))
                : new Lazy<Done>(() => Make(job, cache, log, keepPixels: false, premultiply: false, ref failed), LazyThreadSafetyMode.ExecutionAndPublication);
        var made = scanned.Jobs.Where(j => j.Known == null).OrderByDescending(RasterCost).ToArray();
        Parallel.ForEach(made, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, j => _ = j.Result.Value);
        RasterManifest.Write(cache.Folder, ManifestEntries(scanned.Jobs), log.Error);

        // What the manifest no longer names (pictures of removed SVGs, a crashed run's leftovers) goes.
        var keep = new HashSet<string>(StringComparer.Ordinal) { Path.Combine(cache.Folder, RasterManifest.FileName) };
        foreach (var job in scanned.Jobs)
            if (job.Result.Value is { Ok: true, Key: { } key } && cache.EntryPath(job.Path, key) is { } entry) keep.Add(entry);
        int removed = 0;
        foreach (var file in Directory.EnumerateFiles(cache.Folder))
        {
            if (keep.Contains(file)) continue;
            try { File.Delete(file); removed++; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"art: cannot remove '{file}' ({e.Message})"); }
        }
        log.Info($"art: {scanned.Jobs.Length} pictures baked into {cache.Folder} at scale {scale:0.##} in {sw.Elapsed.TotalSeconds:0.00} s " +
                 $"({made.Length} made, {scanned.Jobs.Length - made.Length} kept, {removed} removed" + (failed > 0 ? $", {failed} failed)" : ")"));
        return failed;
    }

    static IEnumerable<(string, RasterManifest.Entry)> ManifestEntries(Job[] jobs)
    {
        foreach (var job in jobs)
        {
            if (job.Known is { } known) { yield return (job.RelativePath, known); continue; }
            var done = job.Result.Value;
            if (!done.Ok || done.Key == null) continue;
            var svgSize = job.NativeSize ?? new Vector2(done.RasterWidth, done.RasterHeight) / job.Scale;
            yield return (job.RelativePath, new RasterManifest.Entry(done.Key, svgSize, done.RasterWidth, done.RasterHeight, done.Box));
        }
    }

    static Done Make(Job job, RasterCache cache, Logger log, bool keepPixels, bool premultiply, ref int failed)
    {
        try
        {
            var (raster, key) = TakeEarly(job);
            if (raster == null) raster = cache.GetPixels(job.Path, job.Scale, out key);
            if (raster != null)
            {
                int rw = raster.Width, rh = raster.Height;
                var box = KeptBox(raster.Pixels, rw, rh);
                var uv = box == (0, 0, rw, rh) ? new Vector4(0, 0, 1, 1) : UvOf(box, rw, rh);
                PixelBuffer? cut = Cut(raster, box);
                // A picture made ahead of its first draw gets its alpha copy when it is first decoded
                // or hit-tested, as one the manifest knew does: copies of all of them (about 15 MB
                // at 1080p) would stay with a first start's process for pictures it may never touch.
                (byte[] Grid, int Width, int Height)? alpha = job.KeepAlpha && keepPixels ? AlphaOf(cut.Pixels, cut.Width, cut.Height) : null;
                if (!keepPixels)
                {
                    cut.Dispose();
                    cut = null;
                }
                // The device keeps textures premultiplied: do that work here, off the GL thread when we can.
                else if (premultiply) RaylibGraphics.Premultiply(cut.Pixels);
                return new Done(true, box.W, box.H, cut, alpha, uv, key, rw, rh, box);
            }
        }
        catch (Exception e)
        {
            log.Error($"art: '{job.Path}' could not be loaded: {e.GetType().Name}: {e.Message}");
        }
        Interlocked.Increment(ref failed);
        return new Done(false, 0, 0, null, null, new Vector4(0, 0, 1, 1));
    }

    Texture? fallback;

    /// <summary>Gives a sprite its texture (main thread): on the device, one whose pixels go to the
    /// GPU at its first draw.</summary>
    void Finish(World world, RaylibGraphics? raylib, bool lazy, bool mipmaps, RasterCache cache, Job job, Sprite sprite)
    {
        var done = job.Result.Value;
        finished++;
        if (!done.Ok)
        {
            fallback ??= FallbackTexture(world.Graphics);
            sprite.Texture = fallback;
            return;
        }
        int w = done.Width, h = done.Height;
        Texture tex;
        if (lazy)
        {
            var log = world.Log;
            var first = done.Pixels;
            job.Result = new Lazy<Done>(done with { Pixels = null });
            Texture? made = null;
            tex = raylib!.CreateOnDemandTexture(job.Name, w, h, () =>
            {
                var px = first;
                first = null;
                if (px != null) return px;
                var cut = Reload(cache, job, done, log);
                if (cut == null) return null;
                // A picture the manifest knew gets its alpha copy from its first decode.
                if (job.KeepAlpha && made!.AlphaPending) { var a = AlphaOf(cut.Pixels, cut.Width, cut.Height); made.SetAlpha(a.Grid, a.Width, a.Height); }
                RaylibGraphics.Premultiply(cut.Pixels);
                return cut;
            }, null, mipmaps);
            made = tex;
            // Hit-tested before its first draw: decoded then for its alpha alone.
            if (done.Alpha == null && job.KeepAlpha)
                tex.SetAlphaSource(() =>
                {
                    using var cut = Reload(cache, job, done, log);
                    return cut != null ? AlphaOf(cut.Pixels, cut.Width, cut.Height) : null;
                });
        }
        else
        {
            using var px = done.Pixels!;
            job.Result = new Lazy<Done>(done with { Pixels = null });
            tex = raylib != null
                ? raylib.CreateTextureInPlace(job.Name, w, h, px.Pixels, keepAlpha: false, premultiplied: true, null, mipmaps)
                : world.Graphics.CreateTexture(job.Name, w, h, px.Pixels, keepAlpha: false);
        }
        if (done.Alpha is { } a) tex.SetAlpha(a.Grid, a.Width, a.Height);
        sprite.Texture = tex;
        sprite.Uv = done.Uv;
        sprite.NativeSize = job.NativeSize ?? new Vector2(w / (done.Uv.Z - done.Uv.X), h / (done.Uv.W - done.Uv.Y)) / job.Scale;
    }

    /// <summary>The texture's pixels again (straight alpha; read from the cache into native memory
    /// the caller disposes), cut to the box it was made with; null when the file changed size or
    /// broke since (one error line).</summary>
    static PixelBuffer? Reload(RasterCache cache, Job job, Done done, Logger log)
    {
        PixelBuffer? read;
        if (TakeEarly(job).Pixels is { } early) read = early;
        else read = cache.GetPixels(job.Path, job.Scale, (done.RasterWidth, done.RasterHeight));
        if (read == null) return null;
        if (read.Width != done.RasterWidth || read.Height != done.RasterHeight)
        {
            read.Dispose();
            log.Error($"art: '{job.Path}' changed while the game runs; restart to see it");
            return null;
        }
        return Cut(read, done.Box);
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
        var (cut, uv) = CropTransparent(PixelBuffer.Wrap(img.Width, img.Height, img.Rgba));
        if (cut.Array == img.Rgba) return (img, uv);
        using (cut) return (new RasterImage(cut.Width, cut.Height, cut.Pixels.ToArray()), uv);
    }

    /// <summary>The box <see cref="CropTransparent"/> keeps: x, y, width, height in pixels.</summary>
    static (int X, int Y, int W, int H) KeptBox(ReadOnlySpan<byte> rgba, int w, int h)
    {
        var px = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba[..(w * h * 4)]);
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
        return (long)bw * bh >= (long)w * h * 9 / 10 ? (0, 0, w, h) : (bx, by, bw, bh);
    }

    /// <summary>The whole picture's uv rectangle in a texture cut to <paramref name="box"/>.</summary>
    static Vector4 UvOf((int X, int Y, int W, int H) box, int w, int h) =>
        new(-box.X / (float)box.W, 1f - (h - box.Y) / (float)box.H, (w - box.X) / (float)box.W, 1f + box.Y / (float)box.H);

    /// <summary>The cut for pixels on their way to the GPU: the result is a new native buffer
    /// (and <paramref name="pixels"/> is disposed) unless nothing is cut.</summary>
    internal static (PixelBuffer Pixels, Vector4 Uv) CropTransparent(PixelBuffer pixels)
    {
        var box = KeptBox(pixels.Pixels, pixels.Width, pixels.Height);
        var uv = box == (0, 0, pixels.Width, pixels.Height) ? new Vector4(0, 0, 1, 1) : UvOf(box, pixels.Width, pixels.Height);
        return (Cut(pixels, box), uv);
    }

    /// <summary>The picture cut to <paramref name="box"/> (outside the picture: transparent).</summary>
    static PixelBuffer Cut(PixelBuffer pixels, (int X, int Y, int W, int H) box)
    {
        int w = pixels.Width, h = pixels.Height;
        if (box == (0, 0, w, h)) return pixels;
        var (bx, by, bw, bh) = box;
        var cut = PixelBuffer.Native(bw, bh); // zeroed: what lies outside the picture stays transparent
        var px = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels.Pixels[..(w * h * 4)]);
        var dst = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(cut.Pixels);
        int sx = Math.Max(0, bx), ex = Math.Min(w, bx + bw);
        if (ex > sx)
            for (int y = Math.Max(0, by); y < Math.Min(h, by + bh); y++)
                px.Slice(y * w + sx, ex - sx).CopyTo(dst.Slice((y - by) * bw + (sx - bx)));
        pixels.Dispose();
        return cut;
    }

    /// <summary>The alpha copy for hit tests: one cell per 2x2 pixels (a quarter of the memory),
    /// each the largest alpha of its pixels, so a finger on a picture's edge still hits it.</summary>
    internal const int AlphaCell = 2;

    internal static (byte[] Grid, int Width, int Height) AlphaOf(RasterImage img) => AlphaOf(img.Rgba, img.Width, img.Height);

    static (byte[] Grid, int Width, int Height) AlphaOf(ReadOnlySpan<byte> px, int w, int h)
    {
        int gw = (w + AlphaCell - 1) / AlphaCell, gh = (h + AlphaCell - 1) / AlphaCell;
        var a = new byte[gw * gh];
        for (int y = 0; y < h; y++)
        {
            int row = (y / AlphaCell) * gw, src = y * w * 4 + 3;
            for (int x = 0; x < w; x++, src += 4)
            {
                ref byte cell = ref a[row + x / AlphaCell];
                if (px[src] > cell) cell = px[src];
            }
        }
        return (a, gw, gh);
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
