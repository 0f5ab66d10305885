using BenchmarkDotNet.Attributes;
using Engine.Raylib.Assets;

namespace Bench;

/// <summary>
/// Rasterising every catalogue SVG at scale 1: cold one after another (the baseline), cold with
/// Parallel.ForEach, and served from a warm PNG cache.
/// </summary>
[SimpleJob(warmupCount: 1, iterationCount: 6)]
[MemoryDiagnoser]
public class SvgRasterBench
{
    string[] _files = [];
    string _cacheDir = "";
    RasterCache? _cache;

    [GlobalSetup]
    public void Setup()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !Directory.Exists(Path.Combine(dir, "assets", "art", "catalogue")))
            dir = Path.GetDirectoryName(dir);
        if (dir is null)
            throw new DirectoryNotFoundException("assets/art/catalogue not found above " + AppContext.BaseDirectory);
        _files = Directory.GetFiles(Path.Combine(dir, "assets", "art", "catalogue"), "*.svg", SearchOption.AllDirectories);
        _cacheDir = Path.Combine(Path.GetTempPath(), "svgraster-bench-" + Environment.ProcessId);
        _cache = new RasterCache(_cacheDir);
        Parallel.ForEach(_files, f => _cache.Get(f, 1f));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_cacheDir, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public int ColdSequential()
    {
        int n = 0;
        foreach (var f in _files)
            n += SvgRasterizer.Rasterize(f, 1f, null)?.Width ?? 0;
        return n;
    }

    [Benchmark]
    public int ColdParallel()
    {
        int n = 0;
        Parallel.ForEach(_files, f => Interlocked.Add(ref n, SvgRasterizer.Rasterize(f, 1f, null)?.Width ?? 0));
        return n;
    }

    [Benchmark]
    public int WarmCacheSequential()
    {
        int n = 0;
        foreach (var f in _files)
            n += _cache!.Get(f, 1f)?.Width ?? 0;
        return n;
    }

    [Benchmark]
    public int WarmCacheParallel()
    {
        int n = 0;
        Parallel.ForEach(_files, f => Interlocked.Add(ref n, _cache!.Get(f, 1f)?.Width ?? 0));
        return n;
    }
}
