using Engine;
using Nuvo.Platform;
using Nuvo.TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>The files the stand-ins keep in the data folder: private where they identify the
/// device, and whole or untouched when the disk is full.</summary>
[Collection(WorkerThreads.Name)]
public sealed class DataFolderFilesTests
{
    static string TokenPath(HeadlessHost host) => Path.Combine(host.World.DataFolder, SandboxMessaging.FileName);

    /// <summary>Asks the push stand-in for its token and steps frames until it answers (its time
    /// follows the host's frames).</summary>
    static Task<string> Token(HeadlessHost host)
    {
        var answer = SandboxMessaging.Current.GetTokenAsync();
        Assert.True(host.Until(() => answer.IsCompleted, 1f));
        return answer;
    }

    [Fact]
    public async Task The_push_token_file_is_readable_by_its_owner_only()
    {
        if (OperatingSystem.IsWindows()) return;
        using var host = new HeadlessHost();
        var token = await Token(host);
        Assert.Equal(AtomicFile.OwnerOnly, File.GetUnixFileMode(TokenPath(host)));

        // A token kept with looser permissions is made private and kept.
        File.SetUnixFileMode(TokenPath(host), AtomicFile.OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using var again = new HeadlessHost(new World.Options { DataFolder = host.World.DataFolder });
        Assert.Equal(token, await Token(again));
        Assert.Equal(AtomicFile.OwnerOnly, File.GetUnixFileMode(TokenPath(host)));
    }

    [TinyDiskFact]
    public async Task A_full_disk_gives_one_log_line_per_file_keeps_old_lines_whole_and_leaves_no_empty_files()
    {
        using var disk = new TinyDisk(64);
        using var host = new HeadlessHost(new World.Options { DataFolder = disk.Folder });
        var logs = new LogRecorder();
        host.World.Log.AddSink(logs.Sink);
        var analytics = SandboxAnalytics.Current;
        analytics.LogEvent("before", new AnalyticsParameter("n", 1));

        // The log's last page may still have room for a line or two: write until the disk refuses.
        disk.Fill();
        for (int i = 0; i < 20; i++) analytics.LogEvent("Play_Step" + i, new AnalyticsParameter("long", new string('p', 1500)));
        await Assert.ThrowsAnyAsync<IOException>(() => Token(host));
        Assert.Single(logs.Errors);
        Assert.Equal(new[] { SandboxAnalytics.FileName, "filler.bin" }, Directory.GetFiles(disk.Folder).Select(Path.GetFileName).Order().ToArray());

        disk.Free();
        analytics.LogEvent("after");
        var names = analytics.ReadAll().Select(o => (string?)o["name"]).ToList();
        Assert.Equal(File.ReadAllLines(analytics.FilePath).Length, names.Count); // every line whole
        Assert.Equal("before", names[0]);
        Assert.Equal("after", names[^1]);
        Assert.InRange(names.Count, 2, 6);
        Assert.StartsWith("sbx1:", await Token(host));
    }
}
