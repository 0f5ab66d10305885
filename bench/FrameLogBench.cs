using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>What the frame log costs: a frame of 100 objects with an every-frame component and the
/// log off (the baseline, the game's default) against two identical worlds, one with the log off
/// (the two should agree within noise: off is free) and one writing its line per frame.</summary>
[MemoryDiagnoser]
public class FrameLogBench
{
    World off = null!, offAgain = null!, on = null!;

    [GlobalSetup]
    public void Setup()
    {
        off = Make(); offAgain = Make(); on = Make();
        on.FrameLog = FrameLog.Open(Path.Combine(Path.GetTempPath(), "nuvo-framelog-bench-" + Environment.ProcessId + ".csv"), on.Log);
        for (int i = 0; i < 5; i++) { off.Step(BenchWorld.Frame); offAgain.Step(BenchWorld.Frame); on.Step(BenchWorld.Frame); }
    }

    static World Make()
    {
        var w = BenchWorld.Create();
        for (int i = 0; i < 100; i++) new SceneObject(w, "o" + i, false).AddComponent<FrameBench.Ticker>();
        return w;
    }

    [GlobalCleanup]
    public void Cleanup() { on.Dispose(); off.Dispose(); offAgain.Dispose(); }

    [Benchmark(Baseline = true)]
    public void LogOff() => off.Step(BenchWorld.Frame);

    [Benchmark]
    public void LogOffAgain() => offAgain.Step(BenchWorld.Frame);

    [Benchmark]
    public void LogOn() => on.Step(BenchWorld.Frame);
}
