using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>One frame with 10,000 running tweens (endless back-and-forth local moves, default
/// ease), per tween, against a plain loop doing the same arithmetic: advance the time, ease,
/// lerp, write the result to a field.</summary>
[MemoryDiagnoser]
public class TweenUpdateBench
{
    public const int Tweens = 10_000;

    World world = null!;
    Plain[] plain = null!;

    sealed class Plain
    {
        public Vector3 From, To, Value;
        public float Elapsed, Duration;
    }

    [GlobalSetup]
    public void Setup()
    {
        world = BenchWorld.Create();
        plain = new Plain[Tweens];
        for (int i = 0; i < Tweens; i++)
        {
            var t = new SceneObject(world, "t" + i, false).Transform;
            t.TweenLocalMove(new Vector3(i, 1, 0), 1f + i % 7).SetLoops(-1, LoopType.Yoyo);
            plain[i] = new Plain { From = Vector3.Zero, To = new Vector3(i, 1, 0), Duration = 1f + i % 7 };
        }
        for (int i = 0; i < 10; i++) world.Step(BenchWorld.Frame); // every tween started
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Tweens)]
    public void PlainLoop()
    {
        var items = plain;
        float dt = BenchWorld.Frame;
        for (int i = 0; i < items.Length; i++)
        {
            var p = items[i];
            p.Elapsed += dt;
            int cycle = (int)(p.Elapsed / p.Duration);
            float t = p.Elapsed / p.Duration - cycle;
            if ((cycle & 1) == 1) t = 1 - t;
            float f = t * (2 - t);
            p.Value = p.From + (p.To - p.From) * f;
        }
    }

    [Benchmark(OperationsPerInvoke = Tweens)]
    public void EngineFrame() => world.Step(BenchWorld.Frame);
}
