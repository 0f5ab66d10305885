using BenchmarkDotNet.Attributes;
using Engine;
using Game.Content;

namespace Bench;

/// <summary>
/// What the decor on the cup adds to the topping page's frame, in a real window (run under
/// xvfb-run; frames uncapped, no vsync): the page of Session4 with a three-layer drink, after <see cref="Dropped"/> sprinkles were dropped on the cup one by one
/// as a child drops them (the cup keeps its newest <c>CupObject.MaxDecor</c>; the older ones have
/// shrunk away). The baseline is the same frame with the cup's decor hidden.
/// </summary>
[MemoryDiagnoser]
public class ToppingDecorBench
{
    /// <summary>The cap, and as many as a child who keeps dropping piles up.</summary>
    [Params(CupObject.MaxDecor, 500)]
    public int Dropped = 500;

    BenchWindow? window;
    World? world;

    void Setup(bool hideDecor)
    {
        (window, _, var cup) = ToppingPage.Open(nameof(ToppingDecorBench));
        world = window.World;
        var drink = cup.maskFroster!;
        var before = new HashSet<Transform>(Enumerable.Range(0, drink.ChildCount).Select(drink.GetChild));
        var rnd = new Random(3);
        var decor = ResourcesData.Instance.GameDataSO.DecorsData.Sprinkles;
        for (int i = 0; i < Dropped; i++)
        {
            cup.SpawnDecor(decor[i % decor.Count], ToppingPage.DropPoint(cup, rnd), ToppingType.Sprinkles);
            window.Frames(1); // one drop a frame: the grow and shrink tweens run as in play
        }

        window.Warm(); // the shrunk ones are gone, the rest grown
        var onCup = Enumerable.Range(0, drink.ChildCount).Select(drink.GetChild).Where(t => !before.Contains(t)).ToList();
        if (hideDecor) foreach (var t in onCup) t.SceneObject.SetActive(false);
        Console.WriteLine($"// {nameof(ToppingDecorBench)}: {window.Session.Graphics.Renderer}, {Dropped} dropped, {onCup.Count} on the cup{(hideDecor ? " (hidden)" : "")}, " +
            $"{world.Renderer.BuildFrame().Count} draw commands");
    }

    [GlobalSetup(Target = nameof(CupWithoutDecor))]
    public void SetupWithout() => Setup(hideDecor: true);

    [GlobalSetup(Target = nameof(CupWithDecor))]
    public void SetupWith() => Setup(hideDecor: false);

    [GlobalCleanup]
    public void Cleanup() => window?.Dispose();

    [Benchmark(Baseline = true)]
    public void CupWithoutDecor() => world!.Step(BenchWorld.Frame);

    [Benchmark]
    public void CupWithDecor() => world!.Step(BenchWorld.Frame);
}
