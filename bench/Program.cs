using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>Run with: dotnet run -c Release --project bench -- --filter '*Tween*' (add --job short
/// for a quick pass). Every figure is a ratio against a baseline in the same class. The benchmarks
/// that open a window (DrawBench, DrinkToppingBench, CreamScratchBench) run under
/// xvfb-run -a -s '-screen 0 1920x1080x24' (mesa's software renderer).</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
