/*
 * Proves that one data folder serves one running game, using child processes because the lock has
 * to hold between processes. A small holder program takes the lock and prints the outcome, and the
 * real game or this test process then tries the same folder. The order matters: each contender
 * starts only after the holder's first line has confirmed its state, and the lock is let go once
 * by a kill and once by Dispose. A separate test pins the folder's path on Linux.
 */
using System.Diagnostics;
using Engine;
using Xunit;

namespace Game.Tests;

/// <summary>Two copies of the game on one data folder would undo each other's saves: the second
/// start is refused, with real processes on both sides.</summary>
public sealed class OneGamePerDataFolderTests : IDisposable
{
    /// <summary>
    /// The random part keeps runs apart, so a lock or folder left by another run cannot disturb
    /// this one.
    /// </summary>
    readonly string dataHome = Path.Combine(Path.GetTempPath(), "nuvo-test-lock-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Has to equal the path the game derives when XDG_DATA_HOME is dataHome; otherwise the holder
    /// and the game would lock different folders and never meet.
    /// </summary>
    string Folder => Path.Combine(dataHome, "nuvo-slushy");

    /// <summary>
    /// A test that never made the folder lands in the catch too, as DirectoryNotFoundException is
    /// an IOException.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dataHome, true); } catch (IOException) { } }

    static Process Start(string dll, Action<ProcessStartInfo> setUp)
    {
        var path = Path.Combine(AppContext.BaseDirectory, dll);
        Assert.True(File.Exists(path), $"{path} was not built");
        var info = new ProcessStartInfo("dotnet") { ArgumentList = { path }, RedirectStandardOutput = true, RedirectStandardError = true };
        // Runs before the process starts, as arguments and environment are read only at the start.
        setUp(info);
        return Process.Start(info)!;
    }

    Process Holder() => Start("LockHolderChild.dll", i => i.ArgumentList.Add(Folder));

    /// <summary>
    /// The time limit turns a child that prints nothing into a failure instead of a hang; a child
    /// that ends without output gives null.
    /// </summary>
    static async Task<string?> FirstLine(Process p) => await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));

    /// <summary>Saves are found where earlier versions left them: the folder's name and place never change.</summary>
    [Fact]
    public void The_game_keeps_its_state_in_nuvo_slushy_under_the_users_data_home()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal("/data/home/nuvo-slushy", Program.DataFolder(v => v == "XDG_DATA_HOME" ? "/data/home" : null));
        var fallback = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "nuvo-slushy");
        Assert.Equal(fallback, Program.DataFolder(_ => null));
        Assert.Equal(fallback, Program.DataFolder(v => v == "XDG_DATA_HOME" ? "" : null));
    }

    [Fact]
    public async Task A_second_game_on_the_same_folder_says_so_in_one_line_and_ends_and_a_killed_game_frees_the_folder()
    {
        using (var first = Holder())
        {
            Assert.Equal("Held", await FirstLine(first));

            using var game = Start("Game.dll", i =>
            {
                i.Environment["XDG_DATA_HOME"] = dataHome;
                i.Environment["DISPLAY"] = ""; // were the folder not refused, no window could open
                i.Environment.Remove("WAYLAND_DISPLAY");
            });
            // Both streams are read from the start, before waiting for the exit. A child that
            // filled an unread pipe would block on writing and never end.
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal(3, game.ExitCode);
            Assert.Equal("", await output);
            var line = Assert.Single((await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("already running", line);
            Assert.Contains(Folder, line);
            // The refusal has to come before the game writes any state into the folder it does not
            // own.
            Assert.False(File.Exists(Path.Combine(Folder, "preferences.json")));

            Assert.Equal(DataFolderLock.Outcome.Busy, DataFolderLock.TryAcquire(Folder, out var none, out _));
            Assert.Null(none);

            first.Kill(); // SIGKILL: the operating system lets go of the lock
            // The lock is surely free only once the process has gone, so the next attempt waits
            // for that.
            await first.WaitForExitAsync();
        }

        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(Folder, out var mine, out _));
        // Disposal runs in reverse, the second holder first and then this process's lock, so the
        // folder is free again before the last holder starts.
        using (mine)
        using (var second = Holder())
        {
            Assert.Equal("Busy", await FirstLine(second));
            await second.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal(1, second.ExitCode);
        }
        using var other = Holder();
        Assert.Equal("Held", await FirstLine(other)); // released by Dispose too
        other.Kill();
    }
}
