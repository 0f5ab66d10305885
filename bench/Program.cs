using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>Run with: dotnet run -c Release --project bench -- --filter '*Tween*' (add --job short
/// for a quick pass). Every figure is a ratio against a baseline in the same class. The benchmarks
/// that open a window (DrawBench, DrinkToppingBench, CreamScratchBench, VideoFrameBench, MipmapUploadBench, PhotoCaptureBench) run under
/// xvfb-run -a -s '-screen 0 1920x1080x24' (mesa's software renderer).
/// The house-ad server's load run is a harness of its own, not a BenchmarkDotNet class:
/// dotnet run -c Release --project bench -- --house-ads-load [--seconds 60] [--clients 64].</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args.Contains("--house-ads-load")) return await HouseAdLoad.RunAsync(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
