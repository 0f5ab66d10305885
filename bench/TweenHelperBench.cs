using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Nuvo.Common;

namespace Bench;

/// <summary>A ready-made pop-in through the tween helpers against the same two lines written by
/// hand on the engine (set the start scale, tween with the ease): time and bytes per start after
/// warm-up, started and killed in batches without a frame step (as <see cref="TweenStartBench"/>).
/// The wag of <c>ShakeFail</c> is a sequence of three rotations, which the engine never pools.</summary>
[MemoryDiagnoser]
public class TweenHelperBench
{
    const int Batch = 1_000;
    World world = null!;
    Transform target = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = BenchWorld.Create();
        world.Resources.Register(TweenManager.AssetName, new TweenManager());
        target = new SceneObject(world, "target", false).Transform;
        _ = TweenManager.Instance;
        world.Step(BenchWorld.Frame);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public int ByHand()
    {
        for (int i = 0; i < Batch; i++)
        {
            target.LocalScale = Vector3.Zero;
            target.TweenScale(1f, 0.4f).SetEase(Ease.OutBack).Kill();
        }
        return world.Tweens.SweepKilled();
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int ScaleToShow()
    {
        for (int i = 0; i < Batch; i++) TweenManager.ScaleToShow(target).Kill();
        return world.Tweens.SweepKilled();
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int ShakeFail()
    {
        for (int i = 0; i < Batch; i++) TweenManager.ShakeFail(target).Kill();
        return world.Tweens.SweepKilled();
    }
}
