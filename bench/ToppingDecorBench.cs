using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Content;

namespace Bench;

/// <summary>
/// What the decor on the cup adds to the topping page's frame, in a real window (run under
/// xvfb-run; frames uncapped, no vsync): the page of Session4 with a three-layer drink and the
/// star burst in the air, after <see cref="Dropped"/> sprinkles were dropped on the cup one by one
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
        (window, var root) = BenchWindow.OpenWithGame(nameof(ToppingDecorBench));
        world = window.World;
        PlayerData.IsTut = false;
        var s4 = world.Resources.Load<Template>(DrinkTemplates.Session4Name)!.Instantiate<Session4>(root.Transform)
            ?? throw new InvalidOperationException("no Session4");
        window.Frames(3);
        var cup = s4.cupObj!;
        var data = ResourcesData.Instance.GameDataSO;
        for (int i = 0; i < 3; i++)
        {
            var layer = cup.juices[i];
            layer.SceneObject.SetActive(true);
            layer.Transform.SetAsFirstSibling();
            layer.Transform.LocalScale = new Vector3(1, 1f - i * 0.3f, 1);
            layer.sprite = data.Frosters[i % data.Frosters.Count].frosterSpr;
        }

        var drink = cup.maskFroster!;
        var before = new HashSet<Transform>(Enumerable.Range(0, drink.ChildCount).Select(drink.GetChild));
        var rnd = new Random(3);
        var centre = cup.frontCup!.Transform.Position;
        var decor = data.DecorsData.Sprinkles;
        for (int i = 0; i < Dropped; i++)
        {
            var at = centre + new Vector3(((float)rnd.NextDouble() - 0.5f) * 1.6f, ((float)rnd.NextDouble() - 0.4f) * 2.0f, 0);
            cup.SpawnDecor(decor[i % decor.Count], at, ToppingType.Sprinkles);
            window.Frames(1); // one drop a frame: the grow and shrink tweens run as in play
        }

        var burst = ResourcesData.Instance.effectStar!;
        burst.Transform.Position = centre + new Vector3(0, 2, 0);
        burst.Play();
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
