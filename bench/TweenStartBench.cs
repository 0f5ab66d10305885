using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>Starting a tween or a delayed call and killing it again, without any frame step: time
/// and bytes per start after warm-up, against allocating a bare object of the same size class.
/// Each invocation starts and kills <see cref="Batch"/> of them, then drops the killed ones from
/// the engine's list of new tweens (what a frame step would do for them, without the step).</summary>
[MemoryDiagnoser]
public class TweenStartBench
{
    const int Batch = 1_000;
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

    [Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public object? PlainObject()
    {
        object? last = null;
        for (int i = 0; i < Batch; i++) last = new byte[64];
        return last;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int LocalMove()
    {
        for (int i = 0; i < Batch; i++) target.TweenLocalMove(new Vector3(1, 2, 3), 1f).Kill();
        return world.Tweens.SweepKilled();
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int DelayedCall()
    {
        for (int i = 0; i < Batch; i++) owner.DelayedCall(1f, Nothing).Kill();
        return world.Tweens.SweepKilled();
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int Value()
    {
        for (int i = 0; i < Batch; i++) owner.TweenValue(0, 1, 1f, Ignore).Kill();
        return world.Tweens.SweepKilled();
    }
}
