using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Content;

namespace Bench;

/// <summary>
/// The ice-cream mode's scratch step in a real window (run under xvfb-run; frames uncapped, no
/// vsync): one serving ("Cream/Serving", the game's content registered as the game does it) in
/// its ScratchCream step with the strawberry sheet (catalogue/cream/00_strawberry/pan_4), about
/// half of it rubbed in. Both frames start from that same sheet (its mask is put back before each
/// frame, so both draw the same cells and rebuild their quads): the frame while the finger rubs
/// it (a looping path at a child's speed, about 1,000 px/s in a 1280x720 window) against the frame
/// with the finger held still on it, the baseline; and the frame with nothing drawn.
/// </summary>
[MemoryDiagnoser]
public class CreamScratchBench
{
    BenchWindow? window;
    World? world;
    ScratchCard? card;
    DirectFrame? nothing;
    float t;
    byte[] sheet = [];

    [GlobalSetup]
    public void Setup()
    {
        (window, var root) = BenchWindow.OpenWithGame(nameof(CreamScratchBench));
        world = window.World;
        PlayerData.IsTutCream = false;
        PlayerData.idCreamRoll = 0;
        var serving = world.Resources.Load<Template>(CreamTemplates.ServingName)!.Instantiate<SessionCream1>(root.Transform)
            ?? throw new InvalidOperationException("no serving");
        window.Frames(3);
        serving.SwitchState(CreamRollState.ScratchCream);
        window.Frames(30); // the sheet is hidden after 0.1 s and shows through its mask
        card = serving.scratchCard!;
        if (serving.Current != CreamRollState.ScratchCream || card.Surface == null)
            throw new InvalidOperationException("the serving did not reach its scratch step with a sheet");

        // Rub long enough for every path of the step to be tiered, then start again from a
        // hidden sheet and rub half a second in: the state both benchmarks start from.
        for (int i = 0; i < 300; i++) Rubbing();
        card.Fill();
        t = 0;
        for (int i = 0; i < 30; i++) Rubbing();
        window.Frames(10); // the finger rests where it stopped
        sheet = card.SaveCells();
        nothing = new DirectFrame(new DrawList(), world.Renderer.ClearColor);
        Console.WriteLine($"// {nameof(CreamScratchBench)}: {window.Session.Graphics.Renderer}, sheet {card.Surface.Name}, {card.HiddenShare:P0} still hidden, " +
            $"{world.Renderer.BuildFrame().Count} draw commands in the still frame, step {serving.Current}");
    }

    [GlobalCleanup]
    public void Cleanup() => window?.Dispose();

    /// <summary>The finger's point on the sheet at time <paramref name="time"/> (window pixels).</summary>
    Vector2 FingerAt(float time)
    {
        var r = card!.Rect.Rect;
        var c = r.Center;
        var local = new Vector2(c.X + r.Width * 0.38f * MathF.Sin(time * 5.3f), c.Y + r.Height * 0.36f * MathF.Sin(time * 7.1f + 0.6f));
        return UiMath.LocalToScreen(card.Transform, local);
    }

    [Benchmark(Baseline = true)]
    public void FingerStill()
    {
        var w = window!;
        card!.RestoreCells(sheet);
        w.FingerDown = true;
        w.World.Step(BenchWorld.Frame);
    }

    [Benchmark]
    public void Rubbing()
    {
        var w = window!;
        t += BenchWorld.Frame;
        w.Finger = FingerAt(t);
        w.FingerDown = true;
        // Before the sheet is saved, rubbing runs on a sheet that is hidden again before the step
        // would end (below 5 % hidden); afterwards every frame starts from the saved sheet.
        if (sheet.Length > 0) card!.RestoreCells(sheet);
        else if (card!.HiddenShare < 0.2f) card.Fill();
        w.World.Step(BenchWorld.Frame);
    }

    /// <summary>Clear and present only: the fill and swap cost no frame gets under.</summary>
    [Benchmark]
    public void NothingDrawn() => nothing!.DrawNothing();
}
