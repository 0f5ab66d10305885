// Contact sheet: every SVG under a folder on one labelled PNG, grouped by folder.
//
//   dotnet run --project tools/ContactSheet -- OUT.png [assets/art] [--only catalogue/juice]
//        [--cell 200] [--max-scale 1] [--width 2000] [--bg checker|cream|dark]
//   dotnet run --project tools/ContactSheet -c Release -- --time [assets/art/catalogue]
//
// --only limits the sheet to one sub-folder (and shows it larger); --time rasterises every
// SVG cold (sequential and Parallel.ForEach) and warm (PNG cache hit) and prints the times.
using System.Diagnostics;
using Engine.Raylib.Assets;
using SkiaSharp;

var positional = new List<string>();
string? only = null;
// Null means not given: the defaults depend on --only, which may come later on the command line.
float? cellArg = null, maxScaleArg = null;
string bg = "checker";
int sheetWidth = 2000;
bool time = false;
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    // Advances the loop's own index, so the value is consumed and not read again as an argument.
    // An option at the very end throws.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
    switch (a)
    {
        case "--only": only = Next(); break;
        // Invariant parsing reads "0.5" the same way on a machine whose locale uses a decimal
        // comma.
        case "--cell": cellArg = float.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
        case "--max-scale": maxScaleArg = float.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
        case "--bg": bg = Next(); break;
        case "--width": sheetWidth = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
        case "--time": time = true; break;
        case "-h" or "--help":
            Console.WriteLine("usage: ContactSheet OUT.png [ROOT=assets/art] [--only SUBFOLDER] [--cell PX] [--max-scale S] [--width PX] [--bg checker|cream|dark]");
            Console.WriteLine("       ContactSheet --time [ROOT=assets/art/catalogue]");
            return 0;
        default: positional.Add(a); break;
    }
}

// Handled before the output path is checked, because in this mode the first positional argument is
// the folder to measure.
if (time)
    return Timing.Run(positional.Count > 0 ? positional[0] : "assets/art/catalogue");

if (positional.Count < 1)
{
    Console.Error.WriteLine("usage: ContactSheet OUT.png [ROOT=assets/art] [--only SUBFOLDER]");
    return 2;
}
string outPath = positional[0];
string root = Path.GetFullPath(positional.Count > 1 ? positional[1] : "assets/art");
// Only the search is narrowed. Titles and sorting stay relative to root, so a group under --only
// keeps its full path as its title.
string scanRoot = only is null ? root : Path.Combine(root, only);
if (!Directory.Exists(scanRoot))
{
    Console.Error.WriteLine($"no such folder: {scanRoot}");
    return 1;
}
// A whole tree gets small cells and no enlargement; a single sub-folder gets 420 px cells and up
// to three times its natural size. Explicit options override either.
float cell = cellArg ?? (only is null ? 180 : 420);
float maxScale = maxScaleArg ?? (only is null ? 1f : 3f);

// Sorted by folder and then by name with ordinal comparison, since the file system promises no
// order and the sheet should come out the same on each machine.
var files = Directory.EnumerateFiles(scanRoot, "*.svg", SearchOption.AllDirectories)
    .OrderBy(f => Path.GetRelativePath(root, Path.GetDirectoryName(f)!), StringComparer.Ordinal)
    .ThenBy(f => Path.GetFileName(f), StringComparer.Ordinal)
    .ToList();
if (files.Count == 0)
{
    Console.Error.WriteLine($"no SVG under {scanRoot}");
    return 1;
}

int errors = 0;
// Called from the parallel loop below, hence the interlocked count. Any error counted here makes
// the exit code 1.
void LogError(string line) { Interlocked.Increment(ref errors); Console.Error.WriteLine(line); }

// One slot per file: parallel iterations write to separate indexes without a lock, and the sorted
// order is kept.
var images = new RasterImage?[files.Count];
var sizes = new (float W, float H)[files.Count];
Parallel.For(0, files.Count, i =>
{
    // An SVG whose size cannot be read is treated as one full cell.
    var size = SvgRasterizer.SvgSize(files[i]) ?? (cell, cell);
    sizes[i] = size;
    // Fits both sides into the cell without passing maxScale. With a 180 px cell, a 400x200
    // picture gets min(0.45, 0.9) = 0.45 and becomes 180x90, while a 100x50 one stays at 1.
    float s = MathF.Min(maxScale, MathF.Min(cell / size.Width, cell / size.Height));
    // A null result keeps its place on the sheet and is drawn there as a red cross.
    images[i] = SvgRasterizer.Rasterize(files[i], s, LogError);
});

var sheet = new SheetWriter(bg, sheetWidth);
// Groups indexes, not paths, so that files, images and sizes can all be looked up together.
// GroupBy keeps the order of first appearance, so the folders stay sorted.
var groups = Enumerable.Range(0, files.Count).GroupBy(i => Path.GetRelativePath(root, Path.GetDirectoryName(files[i])!));
foreach (var g in groups)
    sheet.AddGroup(g.Key.Replace('\\', '/'), g.Select(i => (Path.GetFileName(files[i]), images[i], sizes[i])).ToList(), cell);
sheet.Save(outPath);
// Outlines that touch the border get cut when the sprite is drawn: list every picture whose
// outermost pixel ring is not fully transparent (full-bleed fills are expected there).
int touching = 0;
for (int i = 0; i < files.Count; i++)
{
    if (images[i] is not { } img)
        continue;
    int opaque = 0;
    // Four bytes per pixel with alpha last, so x * 4 + 3 is the alpha of the top row and the
    // second term that of the bottom row. Alpha up to 8 of 255 passes as transparent, which
    // ignores faint antialiasing.
    for (int x = 0; x < img.Width; x++)
        opaque += (img.Rgba[x * 4 + 3] > 8 ? 1 : 0) + (img.Rgba[((img.Height - 1) * img.Width + x) * 4 + 3] > 8 ? 1 : 0);
    for (int y = 0; y < img.Height; y++)
        opaque += (img.Rgba[(y * img.Width) * 4 + 3] > 8 ? 1 : 0) + (img.Rgba[(y * img.Width + img.Width - 1) * 4 + 3] > 8 ? 1 : 0);
    if (opaque > 0)
    {
        touching++;
        Console.WriteLine($"  touches the edge ({opaque} px): {Path.GetRelativePath(root, files[i])}");
    }
}
Console.WriteLine($"{outPath}: {files.Count} SVGs, {errors} errors, {touching} touching the edge");
// Pictures touching the edge are only reported; they do not affect the exit code.
return errors == 0 ? 0 : 1;

/// <summary>
/// Collects the groups first and draws them all in Save, because the height of the sheet is known
/// only after everything has been laid out.
/// </summary>
sealed class SheetWriter(string bg, int width)
{
    const int Pad = 16, LabelH = 22, HeaderH = 34;
    readonly List<(string Title, List<(string Name, RasterImage? Img, (float W, float H) Size)> Items, float Cell)> _groups = [];
    static readonly SKTypeface Face = LoadFace();

    public void AddGroup(string title, List<(string, RasterImage?, (float W, float H))> items, float cell) => _groups.Add((title, items, cell));

    /// <summary>
    /// Takes the first candidate that exists and loads. The fallback is Skia's default face, so
    /// labels are still drawn on a machine without these fonts, with different widths.
    /// </summary>
    static SKTypeface LoadFace()
    {
        string[] candidates =
        [
            "/usr/share/fonts/opentype/dosis/Dosis-SemiBold.otf",
            "/usr/share/fonts/opentype/dosis/Dosis-Medium.otf",
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        ];
        foreach (var c in candidates)
            if (File.Exists(c) && SKTypeface.FromFile(c) is { } t)
                return t;
        return SKTypeface.Default;
    }

    // Lays out every group as rows of cells; returns the total height. Draws when canvas != null.
    float Layout(SKCanvas? canvas)
    {
        using var header = new SKFont(Face, 24);
        using var label = new SKFont(Face, 15);
        using var ink = new SKPaint { Color = new SKColor(0x4A, 0x23, 0x40), IsAntialias = true };
        using var frame = new SKPaint { Color = new SKColor(0, 0, 0, 40), IsStroke = true, StrokeWidth = 1 };
        float y = Pad;
        foreach (var (title, items, cell) in _groups)
        {
            // Only drawing depends on the canvas. Every change to x, y and rowH must happen in
            // both passes, or the measured height would no longer match the drawing.
            canvas?.DrawText(title + "/", Pad, y + 24, SKTextAlign.Left, header, ink);
            y += HeaderH;
            float x = Pad, rowH = 0;
            foreach (var (name, img, size) in items)
            {
                // A missing picture takes a full square cell.
                float w = img?.Width ?? cell, h = img?.Height ?? cell;
                // A name wider than its picture widens the column, so neighbouring labels do not
                // run into each other.
                float cw = MathF.Max(w, label.MeasureText(name) + 4);
                // Wraps when the column would enter the right margin, at 1984 for a 2000 px sheet.
                // The x > Pad test keeps an item wider than the sheet on its current row, where
                // wrapping would only add an empty one.
                if (x + cw > width - Pad && x > Pad)
                {
                    x = Pad; y += rowH + Pad; rowH = 0;
                }
                if (canvas is not null)
                {
                    // Centres the picture in a column that its label may have widened.
                    float ix = x + (cw - w) / 2;
                    DrawBackdrop(canvas, new SKRect(ix, y, ix + w, y + h));
                    if (img is not null)
                        DrawImage(canvas, img, ix, y);
                    else
                        DrawMissing(canvas, new SKRect(ix, y, ix + w, y + h));
                    canvas.DrawRect(new SKRect(ix, y, ix + w, y + h), frame);
                    string text = img is null ? name + " (!)" : name;
                    canvas.DrawText(text, x + cw / 2, y + h + 16, SKTextAlign.Center, label, ink);
                }
                rowH = MathF.Max(rowH, h + LabelH);
                x += cw + Pad;
            }
            // Closes the last row, which no wrap has added to y yet.
            y += rowH + Pad * 2;
        }
        return y;
    }

    /// <summary>
    /// Any value other than "cream" or "dark" gives the checkerboard.
    /// </summary>
    void DrawBackdrop(SKCanvas canvas, SKRect r)
    {
        if (bg == "cream" || bg == "dark")
        {
            using var p = new SKPaint { Color = bg == "cream" ? new SKColor(0xFF, 0xF4, 0xE0) : new SKColor(0x3A, 0x2A, 0x38) };
            canvas.DrawRect(r, p);
            return;
        }
        const int sq = 10;
        using var light = new SKPaint { Color = new SKColor(0xFF, 0xFF, 0xFF) };
        using var dark = new SKPaint { Color = new SKColor(0xE4, 0xE4, 0xE8) };
        // Squares at the right and bottom may overhang the rectangle, so they are clipped; Restore
        // lifts the clip before the next item is drawn.
        canvas.Save();
        canvas.ClipRect(r);
        canvas.DrawRect(r, light);
        // Odd rows start one square further right: at 10 px below the top, row 1 gives an offset
        // of 1 * 10. Stepping by two squares leaves the light ones showing.
        for (float yy = r.Top; yy < r.Bottom; yy += sq)
            for (float xx = r.Left + ((int)((yy - r.Top) / sq) % 2) * sq; xx < r.Right; xx += 2 * sq)
                canvas.DrawRect(new SKRect(xx, yy, xx + sq, yy + sq), dark);
        canvas.Restore();
    }

    static void DrawMissing(SKCanvas canvas, SKRect r)
    {
        using var p = new SKPaint { Color = new SKColor(0xE0, 0x30, 0x30), IsStroke = true, StrokeWidth = 4, IsAntialias = true };
        canvas.DrawLine(r.Left, r.Top, r.Right, r.Bottom, p);
        canvas.DrawLine(r.Right, r.Top, r.Left, r.Bottom, p);
    }

    /// <summary>
    /// Wraps the managed pixel array without a copy of its own. The array must stay pinned until
    /// the draw has returned, so the image must not be kept beyond this block.
    /// </summary>
    static unsafe void DrawImage(SKCanvas canvas, RasterImage img, float x, float y)
    {
        var info = new SKImageInfo(img.Width, img.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        fixed (byte* p = img.Rgba)
        {
            // Rows are tightly packed: the stride is the width times four bytes, with no padding.
            using var pixmap = new SKPixmap(info, (nint)p, img.Width * 4);
            using var image = SKImage.FromPixels(pixmap);
            canvas.DrawImage(image, x, y, new SKSamplingOptions(SKFilterMode.Linear));
        }
    }

    public void Save(string path)
    {
        // First pass, without a canvas, only to learn the height that the surface needs when it is
        // created.
        int height = (int)MathF.Ceiling(Layout(null));
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(new SKColor(0xF7, 0xF3, 0xEE));
        Layout(surface.Canvas);
        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        // The full path gives a bare file name the current folder as its directory, so the folder
        // can be created in every case but a root path.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null)
            Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}

/// <summary>
/// Compares the cost of rasterising each SVG directly, sequentially and in parallel, with reading
/// it through the PNG cache. The phases depend on their order: the cache must be filled before the
/// warm passes are timed.
/// </summary>
static class Timing
{
    public static int Run(string root)
    {
        var files = Directory.EnumerateFiles(root, "*.svg", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).ToArray();
        if (files.Length == 0)
        {
            Console.Error.WriteLine($"no SVG under {root}");
            return 1;
        }
        const float scale = 1f;
        int failures = 0;
        // Shared by all phases, some of them parallel. A bad SVG may be counted more than once;
        // only zero or not matters for the exit code.
        void Fail(string e) { Interlocked.Increment(ref failures); Console.Error.WriteLine(e); }

        // Warm up Skia and the JIT on one file so the first measurement is not start-up cost.
        SvgRasterizer.Rasterize(files[0], scale, Fail);

        var perFile = new List<(double Ms, string File)>(files.Length);
        var sw = Stopwatch.StartNew();
        foreach (var f in files)
        {
            // Times each file separately for the list of the slowest, while the stopwatch covers
            // the whole loop.
            long t0 = Stopwatch.GetTimestamp();
            SvgRasterizer.Rasterize(f, scale, Fail);
            perFile.Add((Stopwatch.GetElapsedTime(t0).TotalMilliseconds, f));
        }
        var seq = sw.Elapsed;

        sw.Restart();
        Parallel.ForEach(files, f => SvgRasterizer.Rasterize(f, scale, Fail));
        var par = sw.Elapsed;

        // A folder of its own for each run, so the first cache pass finds nothing stored and has
        // to rasterise.
        string cacheDir = Path.Combine(Path.GetTempPath(), "contactsheet-timing-" + Guid.NewGuid().ToString("N"));
        try
        {
            var cache = new RasterCache(cacheDir, Fail);
            sw.Restart();
            Parallel.ForEach(files, f => cache.Get(f, scale));
            var fill = sw.Elapsed;

            // The same requests again, now answered from the entries that the previous pass wrote.
            sw.Restart();
            Parallel.ForEach(files, f => cache.Get(f, scale));
            var warmPar = sw.Elapsed;

            sw.Restart();
            foreach (var f in files)
                cache.Get(f, scale);
            var warmSeq = sw.Elapsed;

            // Natural width times height is the rasterised area only because scale is 1. An SVG
            // without a readable size adds nothing.
            long pixels = files.Sum(f => SvgRasterizer.SvgSize(f) is { } s ? (long)(s.Width * s.Height) : 0);
            Console.WriteLine($"{files.Length} SVGs, {pixels / 1e6:F1} Mpx at scale {scale}, {Environment.ProcessorCount} cores");
            Console.WriteLine($"cold sequential        {seq.TotalMilliseconds,8:F0} ms");
            Console.WriteLine($"cold Parallel.ForEach  {par.TotalMilliseconds,8:F0} ms");
            Console.WriteLine($"cold + cache write (P) {fill.TotalMilliseconds,8:F0} ms");
            Console.WriteLine($"warm cache sequential  {warmSeq.TotalMilliseconds,8:F0} ms");
            Console.WriteLine($"warm cache Parallel    {warmPar.TotalMilliseconds,8:F0} ms");
            Console.WriteLine("slowest (cold, sequential):");
            foreach (var (ms, file) in perFile.OrderByDescending(p => p.Ms).Take(8))
                Console.WriteLine($"  {ms,7:F1} ms  {Path.GetRelativePath(root, file)}");
        }
        finally
        {
            // Runs even when a phase throws. A missing folder is an IOException too, so the
            // cleanup does not hide the first error.
            try { Directory.Delete(cacheDir, true); } catch (IOException) { }
        }
        return failures == 0 ? 0 : 1;
    }
}
