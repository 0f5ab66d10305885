using Engine;
using Engine.Raylib.Audio;
using Engine.Raylib.Screen;
using Engine.Raylib.Platform;

namespace Game;

/// <summary>The desktop's platform services for the game: the sound device, the safe link opener
/// and the developers' screen inspector.</summary>
public static class DesktopPlatform
{
    public static IAudioDevice? Audio(World world) => RaylibAudio.Create(world);

    /// <summary>Logs the resident memory once the first screen has been shown for a second.</summary>
    static void ReportMemoryOnce(World world)
    {
        Action? hook = null;
        hook = () =>
        {
            if (world.Time.UnscaledTime < 1.5) return;
            world.Hooks.EndOfFrame -= hook;
            var p = System.Diagnostics.Process.GetCurrentProcess();
            world.Log.Info($"memory: {p.WorkingSet64 / (1024 * 1024)} MB resident after the first screen, {GC.GetTotalMemory(false) / (1024 * 1024)} MB managed");
        };
        world.Hooks.EndOfFrame += hook;
    }

    /// <summary>Once a burst of the start-up's background work (the sounds, the pictures) is over,
    /// hands back the memory it left: its garbage, the free pages of the heaps its workers used.
    /// One pause of a blocking collection, taken on a worker while the intro plays; nothing waits
    /// for it but what is chained to the returned task. <paramref name="needed"/> says from the
    /// work, once it is over, whether it left anything (a warm start's art makes nothing).</summary>
    public static Task CompactAfter(World world, Task work, string what, Func<bool>? needed = null)
    {
        var log = world.Log;
        return work.ContinueWith(done =>
        {
            // Work that failed has said why already; its memory goes back all the same.
            if (done.IsCompletedSuccessfully && needed != null && !needed()) return;
            NativeHeap.Compact();
            log.Info($"start-up memory: {what} done, {Environment.WorkingSet >> 20} MB resident after handing back its memory, {GC.GetTotalMemory(false) >> 20} MB managed");
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Done once the first frame has been presented (a collection before it would only
    /// hold the first screen back).</summary>
    public static Task FirstFrame(World world)
    {
        var shown = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Action? hook = null;
        hook = () =>
        {
            world.Hooks.Present -= hook;
            shown.TrySetResult();
        };
        world.Hooks.Present += hook;
        return shown.Task;
    }

    public static void Install(World world, string? inspectPath)
    {
        world.UrlOpener = new DesktopUrlOpener(world.Log);
        ReportMemoryOnce(world);
        if (inspectPath == null) return;
        var writer = ScreenReport.Install(world, inspectPath);
        writer.Extra = () =>
        {
            var hud = world.Scenes.FindObjectOfType<HUDSystem>();
            return new
            {
                panels = hud == null ? Array.Empty<string>() : hud.activing.Select(p => p.GetType().Name).ToArray(),
                visible = hud == null ? Array.Empty<string>() : hud.Visible().Select(p => p.GetType().Name).ToArray(),
            };
        };
    }
}
