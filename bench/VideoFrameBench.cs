using BenchmarkDotNet.Attributes;
using Engine;
using Nuvo.CrossPromoIAA;

namespace Bench;

/// <summary>
/// The frame of the cross-promotion video screen in a real window (run under xvfb-run; frames
/// uncapped, no vsync) while its phone clip (1440x720, 12 frames a second) plays through ffmpeg,
/// against the same screen holding a still picture in the same texture, the baseline. Each
/// frame advances the clocks by 1/60 s as the game at 60 frames a second does, so a new video
/// frame is due every fifth frame; the cleanup prints how many were shown, which says whether
/// the decoder kept up. The clip loops.
/// </summary>
[MemoryDiagnoser]
public class VideoFrameBench
{
    BenchWindow? window;
    World? world;
    RewardedVideo? screen;
    long steps, shownBefore;

    [GlobalSetup(Target = nameof(StillPicture))]
    public void SetupStill() => Setup(play: false);

    [GlobalSetup(Target = nameof(VideoPlaying))]
    public void SetupVideo() => Setup(play: true);

    void Setup(bool play)
    {
        (window, _) = BenchWindow.OpenWithGame(nameof(VideoFrameBench));
        world = window.World;
        if (!world.Video.Available) throw new InvalidOperationException("ffmpeg is needed");
        var promo = CrossPromoIAA.Instance ?? throw new InvalidOperationException("no cross-promotion template");
        promo.ShowRewardedVideo(null);
        screen = promo.rewardedVideo!;
        var player = screen.videoPlayer!;
        // Both start with the clip's first picture in the texture; the still stops there.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (player.framesShown == 0 && sw.Elapsed.TotalSeconds < 30)
        {
            window.Frames(1);
            Thread.Sleep(2);
        }
        if (player.framesShown == 0) throw new InvalidOperationException("the clip did not play: " + player.lastError);
        if (!play) player.Pause();
        window.Warm();
        shownBefore = player.framesShown;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var p = screen?.videoPlayer;
        if (p != null && steps > 0)
            Console.WriteLine($"// video frames shown: {p.framesShown - shownBefore} over {steps} frames ({(p.framesShown - shownBefore) * 60.0 / Math.Max(1, steps):0.0} a second of game time; the clip has 12)");
        window?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void StillPicture() { world!.Step(BenchWorld.Frame); steps++; }

    [Benchmark]
    public void VideoPlaying() { world!.Step(BenchWorld.Frame); steps++; }
}
