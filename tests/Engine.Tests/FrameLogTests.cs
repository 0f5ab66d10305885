using System.Globalization;
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class FrameLogTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly string path = Path.Combine(Path.GetTempPath(), "framelog-" + Guid.NewGuid().ToString("N") + ".csv");
    public void Dispose() { host.Dispose(); File.Delete(path); }

    sealed class Allocates : Component
    {
        public static int Size;
        public byte[]? last;
        protected internal override void OnUpdate() { if (Size > 0) last = new byte[Size]; }
    }

    [Fact]
    public void One_line_per_frame_with_what_the_frame_allocated_and_nothing_allocated_by_the_log_itself()
    {
        var w = host.World;
        new SceneObject("a").AddComponent<Allocates>();
        w.FrameLog = FrameLog.Open(path, w.Log);
        Allocates.Size = 0;
        host.Step(30); // warm-up
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before); // steady frames with the log on
        Allocates.Size = 100_000;
        host.Step();
        Allocates.Size = 0;
        host.Step();
        w.FrameLog!.Dispose();
        w.FrameLog = null;

        var lines = File.ReadAllLines(path);
        Assert.Equal(FrameLog.Header, lines[0]);
        Assert.Equal(62, lines.Length - 1);
        var rows = lines.Skip(1).Select(l => l.Split(',')).ToArray();
        Assert.All(rows, r => Assert.Equal(FrameLog.Header.Split(',').Length, r.Length));
        Assert.Equal(Enumerable.Range(0, 62).Select(i => i.ToString(CultureInfo.InvariantCulture)), rows.Select(r => r[0]));
        long Alloc(int i) => long.Parse(rows[i][5], CultureInfo.InvariantCulture);
        // A collection set off by that large array (other tests share the process's heap) may count
        // the rest of the thread's 8 KB allocation context as allocated: allow one such quantum.
        Assert.InRange(Alloc(60), 100_000, 101_000 + 8_192);
        Assert.Equal(0, Alloc(61));
        if (OperatingSystem.IsLinux()) Assert.True(double.Parse(rows[61][10], CultureInfo.InvariantCulture) > 1);
        Assert.True(double.Parse(rows[61][11], CultureInfo.InvariantCulture) > 0); // managed heap
        Assert.Equal("0.0", rows[61][12]); // no graphics device counts textures here
        Assert.Equal("0.0", rows[61][13]); // nor the native heap
    }

    [Fact]
    public void The_wait_for_the_frame_rate_is_logged_apart_from_the_present()
    {
        var w = host.World;
        w.Hooks.Present += () => Thread.Sleep(20);
        w.Hooks.Pace += () => Thread.Sleep(40);
        w.FrameLog = FrameLog.Open(path, w.Log);
        host.Step(3);
        w.FrameLog!.Dispose();
        w.FrameLog = null;

        var header = FrameLog.Header.Split(',');
        int present = Array.IndexOf(header, "present_ms"), wait = Array.IndexOf(header, "wait_ms");
        // Sleeps never end early, so only lower bounds are checked: each hook's time lands in its own column.
        foreach (var line in File.ReadAllLines(path).Skip(1))
        {
            var r = line.Split(',');
            Assert.InRange(double.Parse(r[present], CultureInfo.InvariantCulture), 20, double.MaxValue);
            Assert.InRange(double.Parse(r[wait], CultureInfo.InvariantCulture), 40, double.MaxValue);
        }
    }

    [Fact]
    public void An_unwritable_path_gives_one_error_and_no_log()
    {
        var log = new LogRecorder();
        host.World.Log.AddSink(log.Sink);
        var dir = Path.Combine(Path.GetTempPath(), "framelog-dir-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Assert.Null(FrameLog.Open(dir, host.World.Log)); // a folder, not a file
            Assert.Single(log.Errors);
            host.Step(); // and the game goes on
        }
        finally { Directory.Delete(dir); }
    }
}
