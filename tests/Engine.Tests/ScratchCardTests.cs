using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public class ScratchCardTests
{
    static (HeadlessHost host, ScratchCard card) Card(bool strict)
    {
        var host = new HeadlessHost(new World.Options
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "nuvo-test-" + Guid.NewGuid().ToString("N")),
            Strict = strict,
            Seed = 5,
        });
        host.World.MakeCurrent();
        var canvas = Canvas.Create("Canvas");
        var o = new SceneObject("Card", ui: true);
        o.Transform.SetParent(canvas.Transform, false);
        o.RectTransform!.SizeDelta = new Vector2(560, 420);
        var card = o.AddComponent<ScratchCard>();
        card.brushRadius = 75f;
        host.Step();
        card.Fill();
        return (host, card);
    }

    /// <summary>Rubs a looping path over the card, one point a frame.</summary>
    static void Rub(HeadlessHost host, ScratchCard card, ref float t, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            t += 1f / 60f;
            var local = new Vector2(210 * MathF.Sin(t * 5.3f), 150 * MathF.Sin(t * 7.1f + 0.6f));
            host.PressPointer(UiMath.LocalToScreen(card.Transform, local));
            host.Step();
        }
    }

    [Fact]
    public void Rubbing_with_a_progress_listener_allocates_nothing_per_frame()
    {
        var (host, card) = Card(strict: true);
        using var _ = host;
        int reports = 0;
        card.ProgressChanged += _ => reports++;
        float t = 0;
        Rub(host, card, ref t, 20); // lists and the draw list at their size
        int before = reports;
        // A collection set off by other tests in the process may count the rest of this thread's
        // allocation context (up to 8 KB) inside a window: rubbing that allocates does so in every
        // window, so the best of three windows is the card's own.
        long allocated = long.MaxValue;
        for (int w = 0; w < 3 && allocated > 0; w++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            Rub(host, card, ref t, 40);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - bytes);
        }
        Assert.True(reports - before >= 3, $"only {reports - before} reports while rubbing");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_failing_progress_listener_is_logged_and_the_next_one_still_hears()
    {
        var (host, card) = Card(strict: false);
        using var _ = host;
        var errors = new List<string>();
        host.World.Log.AddSink(e => { if (e.Level == LogLevel.Error) lock (errors) errors.Add(e.Message); });
        float last = -1;
        card.ProgressChanged += _ => throw new InvalidOperationException("boom");
        card.ProgressChanged += v => last = v;
        card.Clear();
        Assert.Equal(0f, last);
        Assert.Contains(errors, e => e.Contains("Scratch progress handler failed") && e.Contains("boom"));
    }
}
