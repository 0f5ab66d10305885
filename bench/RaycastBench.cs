using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>What the small hand's hit areas cost a raycast: a screen of 120 controls over a
/// background (a busy topping page has about 60), each tap at one of 64 spread points, with every
/// control's hit area grown past its picture (the nearest centre deciding where areas overlap)
/// against the same screen where only the pictures take hits.</summary>
[MemoryDiagnoser]
public class RaycastBench
{
    const int Taps = 64;
    World plain = null!, grown = null!;
    readonly Vector2[] points = new Vector2[Taps];

    static World Build(bool grow)
    {
        var w = BenchWorld.Create();
        var canvas = Canvas.Create("Canvas");
        Add(canvas.Transform, "Back", Vector2.Zero, new Vector2(1900, 1060), Vector2.Zero);
        for (int i = 0; i < 120; i++)
        {
            var pos = new Vector2(-800 + (i % 12) * 145, -420 + (i / 12) * 92);
            Add(canvas.Transform, "Item" + i, pos, new Vector2(50, 60), grow ? new Vector2(96, 96) : Vector2.Zero);
        }
        w.Step(BenchWorld.Frame);
        return w;
    }

    static void Add(Transform parent, string name, Vector2 pos, Vector2 size, Vector2 hit)
    {
        var o = new SceneObject(name, ui: true);
        o.Transform.SetParent(parent, worldPositionStays: false);
        o.RectTransform!.SizeDelta = size;
        o.RectTransform.AnchoredPosition = pos;
        o.AddComponent<Image>().minHitSize = hit;
    }

    [GlobalSetup]
    public void Setup()
    {
        var rnd = new Random(3);
        for (int i = 0; i < Taps; i++) points[i] = new Vector2(rnd.Next(0, 1280), rnd.Next(0, 720));
        plain = Build(false);
        grown = Build(true);
    }

    static int Tap(World w, Vector2[] at)
    {
        w.MakeCurrent();
        int hits = 0;
        foreach (var p in at) if (w.Events.Raycast(p) != null) hits++;
        return hits;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Taps)]
    public int PicturesOnly() => Tap(plain, points);

    [Benchmark(OperationsPerInvoke = Taps)]
    public int GrownHitAreas() => Tap(grown, points);
}
