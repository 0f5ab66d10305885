using BenchmarkDotNet.Attributes;
using Engine.Raylib.Assets;

namespace Bench;

/// <summary>
/// Making every picture of the game (all of assets/art, backgrounds at half scale as the game
/// makes them), on the game's worker threads: rasterising alone (parse and draw, the baseline),
/// the whole cold path the game takes with an empty cache (parse, draw, PNG encode and write,
/// crop, alpha copy), and the warm path (PNG read and decode, crop, alpha copy).
/// </summary>
[SimpleJob(warmupCount: 1, iterationCount: 6)]
[MemoryDiagnoser]
public class SvgRasterBench
{
    (string Path, float Scale)[] files = [];
    string root = "", coldDir = "", warmDir = "";
    int cold;
    static readonly ParallelOptions Workers = new() { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount, 1, 8) };

    [GlobalSetup]
    public void Setup()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !Directory.Exists(Path.Combine(dir, "assets", "art", "catalogue")))
            dir = Path.GetDirectoryName(dir);
        if (dir is null)
            throw new DirectoryNotFoundException("assets/art not found above " + AppContext.BaseDirectory);
        var art = Path.Combine(dir, "assets", "art");
        files = Directory.GetFiles(art, "*.svg", SearchOption.AllDirectories)
            .Select(f => (f, ArtLibrary.IsBackground(Path.GetRelativePath(art, f).Replace('\\', '/')) ? ArtLibrary.BackgroundFactor : 1f))
            .ToArray();
        root = Path.Combine(Path.GetTempPath(), "svgraster-bench-" + Environment.ProcessId);
        warmDir = Path.Combine(root, "warm");
        var warm = new RasterCache(warmDir);
        Parallel.ForEach(files, Workers, f => warm.Get(f.Path, f.Scale));
    }

    [IterationSetup(Target = nameof(WholeColdPath))]
    public void EmptyCache() => coldDir = Path.Combine(root, "cold" + cold++);

    [IterationCleanup(Target = nameof(WholeColdPath))]
    public void DropCache() { try { Directory.Delete(coldDir, recursive: true); } catch (IOException) { } }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    static long Finish(RasterImage? img)
    {
        if (img == null) return 0;
        var (cut, _) = ArtLibrary.CropTransparent(img);
        return ArtLibrary.AlphaOf(cut).Grid.Length;
    }

    [Benchmark(Baseline = true)]
    public long RasteriseOnly()
    {
        long n = 0;
        Parallel.ForEach(files, Workers, f => Interlocked.Add(ref n, SvgRasterizer.Rasterize(f.Path, f.Scale, null)?.Width ?? 0));
        return n;
    }

    [Benchmark]
    public long WholeColdPath()
    {
        var cache = new RasterCache(coldDir);
        long n = 0;
        Parallel.ForEach(files, Workers, f => Interlocked.Add(ref n, Finish(cache.Get(f.Path, f.Scale))));
        return n;
    }

    [Benchmark]
    public long WarmPath()
    {
        var cache = new RasterCache(warmDir);
        long n = 0;
        Parallel.ForEach(files, Workers, f => Interlocked.Add(ref n, Finish(cache.Get(f.Path, f.Scale))));
        return n;
    }
}
