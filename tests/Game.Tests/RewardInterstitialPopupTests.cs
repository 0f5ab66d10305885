/*
 * Tests the dialog that counts down before a rewarded video, with its template registered in a
 * headless host. The host is stepped frame by frame while the tests watch the count-down text, the
 * open state and the action, which runs when the count ends or its button is tapped. A second host
 * without the template shows what happens when the dialog cannot be loaded.
 */
using Engine;
using Nuvo.Ads;
using Xunit;

namespace Game.Tests;

[Collection(WorkerThreads.Name)]
public sealed class RewardInterstitialPopupTests : IDisposable
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// Has to come before Instance is first read, since the dialog is loaded from these resources.
    /// </summary>
    public RewardInterstitialPopupTests() => AdsResources.Register(host.World);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Press and release get a frame each, so the button sees both as separate changes.
    /// </summary>
    void Tap(Button b)
    {
        host.PressPointer(UiMath.ScreenCenter(b.RectTransform!));
        host.Step();
        host.ReleasePointer();
        host.Step();
    }

    /// <summary>Opens the dialog at time scale 0 and records each new count-down line and the
    /// action, with the real time at which it happened.</summary>
    [Theory]
    [InlineData(null, new[] { 5, 4, 3, 2, 1, 0 }, 1)]
    [InlineData("close", new[] { 5, 4, 3 }, 0)]
    [InlineData("run", new[] { 5, 4 }, 1)]
    public void Counts_five_to_zero_in_real_time_and_the_buttons_close_or_run_at_once(string? tapAt, int[] shown, int runs)
    {
        // With game time stopped, a count-down that relied on scaled time would never move.
        Time.TimeScale = 0;
        var popup = RewardInterstitialPopup.Instance!;
        int ran = 0;
        double openedAt = Time.RealNow, ranAt = -1;
        popup.OpenDialog(() => { ran++; ranAt = Time.RealNow; }, "video");
        Assert.True(popup.IsOpen);
        Assert.True(popup._bannerTrans!.Find("video")!.SceneObject.ActiveSelf);
        Assert.False(popup._bannerTrans.Find("logo")!.SceneObject.ActiveSelf);

        // The opening line is noted at once and later ones only when the text changes, so the list
        // holds each number once, however many frames it stays.
        var lines = new List<string> { popup.CountDownText };
        for (int frame = 0; frame < 60 * 8 && popup.IsOpen; frame++)
        {
            if (tapAt == "close" && lines[^1] == "Video starting in 3...") Tap(popup._closeBtn!);
            else if (tapAt == "run" && lines[^1] == "Video starting in 4...") Tap(popup._runAdsBtn!);
            else host.Step();
            if (popup.CountDownText != lines[^1]) lines.Add(popup.CountDownText);
        }
        // Runs on after closing, so that a count-down still going would show as a second run of
        // the action.
        host.StepSeconds(3);

        Assert.Equal(shown.Select(n => $"Video starting in {n}..."), lines);
        Assert.False(popup.IsOpen);
        Assert.Equal(runs, ran);
        // Five one-second steps put the action at about 5 s; tapping as soon as the 4 appears puts
        // it at about 1 s.
        if (tapAt == null) Assert.InRange(ranAt - openedAt, 4.95, 5.1);
        if (tapAt == "run") Assert.InRange(ranAt - openedAt, 1.0, 1.2);
        Assert.Same(popup, RewardInterstitialPopup.Instance);
    }

    [Fact]
    public void An_unknown_banner_opens_the_dialog_without_one_and_a_missing_template_is_reported()
    {
        var popup = RewardInterstitialPopup.Instance!;
        popup.OpenDialog(null, "nothing-called-so");
        Assert.All(popup._bannerTrans!.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        // Six seconds outlast the count of five, so the dialog reaches its end and closes with no
        // action given.
        host.StepSeconds(6);
        Assert.False(popup.IsOpen);

        // Nothing is registered in this host, so Instance gives null and logs the path it could
        // not load.
        using var other = new HeadlessHost();
        var log = new LogRecorder();
        other.World.Log.AddSink(log.Sink);
        Assert.Null(RewardInterstitialPopup.Instance);
        Assert.Contains("Cannot load resources path: Reward inter popup", log.Errors);
    }
}
