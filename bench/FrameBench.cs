using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>A frame of 1,000 objects each with an every-frame component, per object, against a
/// plain loop of the same virtual calls; and the same frame with one routine per object that
/// waits a frame, then for the end of a frame, in turn.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    public const int Objects = 1_000;

    World world = null!, routineWorld = null!;
    Ticker[] plain = null!;

    public class Ticker : Component
    {
        public int Ticks;
        protected internal override void OnUpdate() => Ticks++;
        public virtual void Tick() => Ticks++;
    }

    static IEnumerator EveryFrame()
    {
        while (true)
        {
            yield return null;
            yield return Wait.EndOfFrame;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        plain = new Ticker[Objects];
        world = BenchWorld.Create();
        for (int i = 0; i < Objects; i++) new SceneObject(world, "o" + i, false).AddComponent<Ticker>();
        routineWorld = BenchWorld.Create();
        for (int i = 0; i < Objects; i++)
        {
            var t = new SceneObject(routineWorld, "r" + i, false).AddComponent<Ticker>();
            t.StartRoutine(EveryFrame());
            plain[i] = t;
        }
        for (int i = 0; i < 5; i++) { world.Step(BenchWorld.Frame); routineWorld.Step(BenchWorld.Frame); }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Objects)]
    public void PlainVirtualCalls()
    {
        var items = plain;
        for (int i = 0; i < items.Length; i++) items[i].Tick();
    }

    [Benchmark(OperationsPerInvoke = Objects)]
    public void EngineFrame() => world.Step(BenchWorld.Frame);

    [Benchmark(OperationsPerInvoke = Objects)]
    public void EngineFrameWithRoutines() => routineWorld.Step(BenchWorld.Frame);
}
