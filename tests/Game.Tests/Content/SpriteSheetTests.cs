using System.Globalization;
using AnimationSheet;
using Engine;
using Game.Content;
using Xunit;

namespace Game.Tests;

/// <summary>The frame player on a clock of 25 ms frames (an exact half of a 20 fps step), so
/// every frame step lands on a frame and its time can be read exactly.</summary>
public sealed class SpriteSheetTests : IDisposable
{
    readonly Play play = new();
    readonly Image image;
    readonly Sprite[] frames;
    readonly List<string> shown = new();
    double t0;

    public SpriteSheetTests()
    {
        play.Host.FrameTime = 0.025f;
        image = Ui.Image(play.Canvas.Transform, "Target", null, default, new System.Numerics.Vector2(100, 100));
        frames = Enumerable.Range(0, 10).Select(i => new Sprite("f" + i, null, new System.Numerics.Vector2(10, 10))).ToArray();
        play.Step();
    }

    public void Dispose() => play.Dispose();

    string Now => (play.World.Time.Time - t0).ToString("0.000", CultureInfo.InvariantCulture);

    Routine? Start(int n, float fps, bool isLoop, int loopCount, AnimationSheet.LoopType type)
    {
        t0 = play.World.Time.Time;
        // The frame callback ignores its argument and looks up the sprite the image holds at that
        // moment, so an entry proves what is on display; a foreign sprite would be logged as -1.
        return AnimationSheetManager.PlayAnimationFPS(image, frames.Take(n), fps, isLoop, image,
            _ => shown.Add(Array.IndexOf(frames, image.sprite) + "@" + Now), () => shown.Add("done@" + Now),
            false, loopCount, type);
    }

    [Fact]
    public void Restart_loop_of_two_shows_both_passes_then_completes_on_the_ninth_step_without_a_frame()
    {
        // Two passes of four frames fill the steps from 0.000 to 0.350; the ninth, at 0.400, only
        // completes and leaves frame 3 in place.
        Start(4, 20, true, 2, AnimationSheet.LoopType.Restart);
        play.Wait(0.41f);
        Assert.Equal(new[] { "0@0.000", "1@0.050", "2@0.100", "3@0.150", "0@0.200", "1@0.250", "2@0.300", "3@0.350", "done@0.400" }, shown);
        Assert.Same(frames[3], image.sprite);
        // It keeps running afterwards (callers stop it) and never completes again.
        play.Wait(0.5f);
        Assert.Equal(1, shown.Count(s => s.StartsWith("done", StringComparison.Ordinal)));
        Assert.Contains("0@0.450", shown);
    }

    [Fact]
    public void Restart_without_loop_stops_after_the_last_frame_and_completes_once()
    {
        var r = Start(4, 20, false, -1, AnimationSheet.LoopType.Restart);
        play.Wait(1f);
        Assert.Equal(new[] { "0@0.000", "1@0.050", "2@0.100", "3@0.150", "done@0.200" }, shown);
        Assert.False(r!.IsRunning);
    }

    [Fact]
    public void Yoyo_goes_back_and_forth_and_counts_every_turn()
    {
        // With Yoyo a count of -1 runs on even though isLoop is false. It begins at frame 1, shows
        // frame 3 twice at the upper turn but frame 0 once at the lower one.
        var endless = Start(4, 20, false, -1, AnimationSheet.LoopType.Yoyo);
        play.Wait(0.51f);
        Assert.Equal("1 2 3 3 2 1 0 1 2 3 3", string.Join(" ", shown.Select(s => s[..s.IndexOf('@')])));

        // The endless run must stop before the list is cleared, or its entries would mix with
        // those of the next run, which completes at its first turn.
        AnimationSheetManager.StopAnimation(image, endless);
        shown.Clear();
        Start(4, 20, false, 1, AnimationSheet.LoopType.Yoyo);
        play.Wait(0.16f);
        Assert.Equal(new[] { "1@0.000", "2@0.050", "3@0.100", "done@0.150" }, shown);
    }

    [Fact]
    public void PlayAnimationTime_spreads_the_frames_over_the_time()
    {
        t0 = play.World.Time.Time;
        AnimationSheetManager.PlayAnimationTime(image, frames, 2f, false, image,
            _ => shown.Add(Array.IndexOf(frames, image.sprite) + "@" + Now), () => shown.Add("done@" + Now));
        play.Wait(2.5f);
        // Ten frames over 2 s last 0.2 s each, and the last one is held for its full share before
        // completion at 2.000.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"{i}@{i * 0.2:0.000}").Append("done@2.000"), shown);
    }

    [Fact]
    public void StopAnimation_ends_a_running_animation_and_ignores_an_empty_handle()
    {
        AnimationSheetManager.StopAnimation(image, null);
        var r = Start(4, 20, true, -1, AnimationSheet.LoopType.Restart);
        play.Wait(0.06f);
        AnimationSheetManager.StopAnimation(image, r);
        AnimationSheetManager.StopAnimation(image, null);
        play.Wait(0.5f);
        Assert.Equal(new[] { "0@0.000", "1@0.050" }, shown);
        Assert.Same(frames[1], image.sprite);
    }
}
