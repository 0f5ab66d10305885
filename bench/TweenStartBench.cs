using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>Starting a tween or a delayed call (and dropping it again in the next update): time
/// and bytes per start after warm-up, against allocating a bare object of the same size class.</summary>
[MemoryDiagnoser]
public class TweenStartBench
{
    World world = null!;
    Transform target = null!;
    Component owner = null!;
    static readonly Action Nothing = () => { };
    static readonly Action<float> Ignore = _ => { };

    sealed class Host : Component { }

    [GlobalSetup]
    public void Setup()
    {
        world = BenchWorld.Create();
        var o = new SceneObject(world, "target", false);
        target = o.Transform;
        owner = o.AddComponent<Host>();
        world.Step(BenchWorld.Frame);
    }

    [Benchmark(Baseline = true)]
    public object PlainObject() => new byte[64];

    [Benchmark]
    public void LocalMove()
    {
        target.TweenLocalMove(new Vector3(1, 2, 3), 1f).Kill();
        world.Step(BenchWorld.Frame);
    }

    [Benchmark]
    public void DelayedCall()
    {
        owner.DelayedCall(1f, Nothing).Kill();
        world.Step(BenchWorld.Frame);
    }

    [Benchmark]
    public void Value()
    {
        owner.TweenValue(0, 1, 1f, Ignore).Kill();
        world.Step(BenchWorld.Frame);
    }
}
