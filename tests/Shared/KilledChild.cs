using System.Diagnostics;
using Xunit;

namespace Nuvo.TestSupport;

/// <summary>A writer run in a process of its own and killed in the middle of its work: the way
/// the crash tests learn what a sudden end (power loss, a killed app) leaves on the disk.</summary>
public static class KilledChild
{
    /// <summary>Starts <paramref name="child"/> (a built dll) on <paramref name="folder"/>, waits
    /// for its "ready" line, lets it work for <paramref name="workMs"/> and kills it (SIGKILL: no
    /// finaliser, no flush, mid-write or not). A writer that never says it is ready fails the
    /// test with its error output.</summary>
    public static async Task RunAndKill(string child, string folder, TimeSpan readyWithin, int workMs, int run)
    {
        using var p = Process.Start(new ProcessStartInfo("dotnet") { ArgumentList = { child, folder }, RedirectStandardOutput = true, RedirectStandardError = true })!;
        string? ready;
        try { ready = await p.StandardOutput.ReadLineAsync().WaitAsync(readyWithin); }
        catch (TimeoutException) { ready = null; }
        if (ready != "ready")
        {
            p.Kill();
            Assert.Fail($"run {run}: the writer did not start: {await p.StandardError.ReadToEndAsync()}");
        }
        await Task.Delay(workMs);
        p.Kill();
        await p.WaitForExitAsync();
    }
}
