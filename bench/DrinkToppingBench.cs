using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Content;

namespace Bench;

/// <summary>
/// The busiest frame of the drink mode in a real window (run under xvfb-run; frames uncapped,
/// no vsync): the topping page of Session4 with a three-layer drink and 30 decor items on the
/// cup (and 500 dropped at once, of which the cup keeps its newest CupObject.MaxDecor), the mascot walking and the shared star burst playing again each time it ends, with the
/// game's content registered as the game does it. The engine's whole frame (World.Step with the
/// real RaylibGraphics) against the same quads drawn straight through Raylib-cs, the baseline;
/// the scene walk alone; and a frame that draws nothing (clear and swap), the floor of any frame
/// under the software renderer.
/// </summary>
[MemoryDiagnoser]
public class DrinkToppingBench
{
    [Params(30, 500)]
    public int DecorItems = 30;

    BenchWindow? window;
    World? world;
    DirectFrame? direct;

    /// <summary>Plays the burst again as soon as it has ended, so a burst is always in the air.</summary>
    sealed class BurstAgain : Component
    {
        public ParticleBurst? burst;
        protected internal override void OnUpdate()
        {
            if (burst != null && !burst.IsPlaying) burst.Play();
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        (window, var s4, var cup) = ToppingPage.Open(nameof(DrinkToppingBench));
        world = window.World;

        // The decor items over the drink, dropped as the page drops them.
        var rnd = new Random(3);
        var decor = ResourcesData.Instance.GameDataSO.DecorsData.Sprinkles;
        for (int i = 0; i < DecorItems; i++) cup.SpawnDecor(decor[i % decor.Count], ToppingPage.DropPoint(cup, rnd), ToppingType.Sprinkles);

        var burst = ResourcesData.Instance.effectStar!;
        burst.Transform.Position = cup.frontCup!.Transform.Position + new Vector3(0, 2, 0);
        burst.SceneObject.AddComponent<BurstAgain>().burst = burst;

        window.Warm();
        // Capture the quads with a burst just under way (every particle in the air).
        burst.Play();
        window.Frames(6);
        direct = new DirectFrame(world);
        Console.WriteLine($"// {nameof(DrinkToppingBench)}: {window.Session.Graphics.Renderer}, {direct.Quads} quads, {direct.Skipped} clip/mask commands not drawn by the direct baseline, " +
            $"{cup.maskFroster!.ChildCount - 1} children of the drink node, mascot at x {s4.pimbo!.Transform.Position.X:0.00}");
    }

    [GlobalCleanup]
    public void Cleanup() => window?.Dispose();

    [Benchmark(Baseline = true)]
    public void RaylibDirect() => direct!.Draw();

    [Benchmark]
    public void EngineFrame() => world!.Step(BenchWorld.Frame);

    /// <summary>The scene walk alone: the engine's own share of the drawing.</summary>
    [Benchmark]
    public int BuildDrawList() => world!.Renderer.BuildFrame().Count;

    /// <summary>Clear and present only: the fill and swap cost no frame gets under.</summary>
    [Benchmark]
    public void NothingDrawn() => direct!.DrawNothing();
}
