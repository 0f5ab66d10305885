using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>Run with: dotnet run -c Release --project bench -- --filter '*Tween*' (add --job short
/// for a quick pass). Every figure is a ratio against a baseline in the same class.</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
