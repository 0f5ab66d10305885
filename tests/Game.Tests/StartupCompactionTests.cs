/*
 * Checks two start-up tasks of DesktopPlatform against a headless host: the compaction that
 * follows a piece of work, and the signal for the first frame. Each test holds back the awaited
 * event, sees the task still pending, then lets it happen.
 */
using Engine;
using Game;
using Xunit;

namespace Game.Tests;

public sealed class StartupCompactionTests
{
    [Fact]
    public async Task Memory_is_handed_back_once_the_work_is_over_also_after_a_failure_and_not_when_it_left_nothing()
    {
        using var host = new HeadlessHost();
        var logs = new LogRecorder();
        host.World.Log.AddSink(logs.Sink);
        // These sources let the test decide when each piece of work ends and whether it fails.
        var sounds = new TaskCompletionSource();
        var art = new TaskCompletionSource();
        var nothing = new TaskCompletionSource();

        var afterSounds = DesktopPlatform.CompactAfter(host.World, sounds.Task, "sounds");
        var afterArt = DesktopPlatform.CompactAfter(host.World, art.Task, "art");
        var afterNothing = DesktopPlatform.CompactAfter(host.World, nothing.Task, "warm art", needed: () => false);
        Assert.DoesNotContain(logs.Infos, l => l.StartsWith("start-up memory:"));
        Assert.False(afterSounds.IsCompleted);

        sounds.SetResult();
        art.SetException(new IOException("disk gone"));
        nothing.SetResult();
        // WhenAll would rethrow a fault, so this also proves that the failed art work does not
        // fail its compaction task.
        await Task.WhenAll(afterSounds, afterArt, afterNothing).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Single(logs.Infos, l => l.StartsWith("start-up memory: sounds done, "));
        Assert.Single(logs.Infos, l => l.StartsWith("start-up memory: art done, "));
        // Its needed callback returned false, so the task completes without a log line.
        Assert.DoesNotContain(logs.Infos, l => l.StartsWith("start-up memory: warm art"));
    }

    [Fact]
    public async Task The_first_frame_is_seen_once_it_has_been_presented()
    {
        using var host = new HeadlessHost();
        var shown = DesktopPlatform.FirstFrame(host.World);
        // No frame has been stepped yet; a task already complete would make the wait below
        // meaningless.
        Assert.False(shown.IsCompleted);
        host.Step();
        await shown.WaitAsync(TimeSpan.FromSeconds(10));
    }
}
