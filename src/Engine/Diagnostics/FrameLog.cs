using System.Diagnostics;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// One line per frame in a CSV file: the update, draw and present times, the bytes the main
/// thread allocated during the frame, the GC pause time and collections that fell in it, the
/// resident memory, the managed heap, the textures, the native heap in use, and the time the host then waited for the frame rate. The frame's work is
/// update + draw + present; wait_ms is idle time (a frame that took 5 ms at 60 frames a second
/// waits about 11.7 ms). present_ms is the buffer swap and the window's event polling: under a
/// software renderer the drawing itself is carried out during the swap, and on a display with
/// vsync the swap also waits for the display's refresh. Writing a line allocates nothing (numbers are formatted into a kept buffer,
/// resident memory is read from /proc into a kept buffer), so the log does not disturb what it
/// measures. A world without one (the default) pays a null check per phase.
/// </summary>
public sealed class FrameLog : IDisposable
{
    public const string Header = "frame,time_s,update_ms,draw_ms,present_ms,alloc_bytes,gc_pause_ms,gen0,gen1,gen2,resident_mb,managed_mb,texture_mb,native_mb,wait_ms";

    readonly StreamWriter writer;
    readonly char[] line = new char[256];
    readonly SafeFileHandle? statm;
    readonly byte[] statmBuffer = new byte[128];
    readonly long pageSize = Environment.SystemPageSize;
    readonly long started = Stopwatch.GetTimestamp();
    long frameStart, updateDone, drawDone, presentDone, allocStart;
    TimeSpan pauseStart;
    int gen0, gen1, gen2, frame;
    int length;

    FrameLog(StreamWriter writer)
    {
        this.writer = writer;
        try { if (OperatingSystem.IsLinux()) statm = File.OpenHandle("/proc/self/statm"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { statm = null; }
        writer.WriteLine(Header);
    }

    /// <summary>Opens (replacing) the file; null with one error line when it cannot be written.</summary>
    public static FrameLog? Open(string path, Logger log)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return new FrameLog(new StreamWriter(path, append: false) { AutoFlush = false });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"frame log: cannot write '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>Bytes of textures the graphics device holds (0 when not set).</summary>
    public Func<long>? TextureBytes { get; set; }

    /// <summary>Bytes the native allocator has handed out and not had back (0 when not set).</summary>
    public Func<long>? NativeBytes { get; set; }

    internal void BeginFrame()
    {
        allocStart = GC.GetAllocatedBytesForCurrentThread();
        pauseStart = GC.GetTotalPauseDuration();
        gen0 = GC.CollectionCount(0); gen1 = GC.CollectionCount(1); gen2 = GC.CollectionCount(2);
        frameStart = Stopwatch.GetTimestamp();
    }

    internal void UpdateDone() => updateDone = Stopwatch.GetTimestamp();
    internal void DrawDone() => drawDone = Stopwatch.GetTimestamp();
    internal void PresentDone() => presentDone = Stopwatch.GetTimestamp();

    internal void EndFrame()
    {
        long end = Stopwatch.GetTimestamp();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        var pause = GC.GetTotalPauseDuration() - pauseStart;
        length = 0;
        Int(frame++); Comma();
        Num(Stopwatch.GetElapsedTime(started, frameStart).TotalSeconds, "0.0000"); Comma();
        Num(Stopwatch.GetElapsedTime(frameStart, updateDone).TotalMilliseconds, "0.000"); Comma();
        Num(Stopwatch.GetElapsedTime(updateDone, drawDone).TotalMilliseconds, "0.000"); Comma();
        Num(Stopwatch.GetElapsedTime(drawDone, presentDone).TotalMilliseconds, "0.000"); Comma();
        Int(alloc); Comma();
        Num(pause.TotalMilliseconds, "0.000"); Comma();
        Int(GC.CollectionCount(0) - gen0); Comma();
        Int(GC.CollectionCount(1) - gen1); Comma();
        Int(GC.CollectionCount(2) - gen2); Comma();
        Num(ResidentBytes() / (1024.0 * 1024.0), "0.0"); Comma();
        Num(GC.GetTotalMemory(false) / (1024.0 * 1024.0), "0.0"); Comma();
        Num((TextureBytes?.Invoke() ?? 0) / (1024.0 * 1024.0), "0.0"); Comma();
        Num(Math.Max(0, NativeBytes?.Invoke() ?? 0) / (1024.0 * 1024.0), "0.0"); Comma();
        Num(Stopwatch.GetElapsedTime(presentDone, end).TotalMilliseconds, "0.000");
        line[length++] = '\n';
        writer.Write(line.AsSpan(0, length));
        // Now and then on disk, so a run that ends abruptly still leaves most of its frames.
        if (frame % 120 == 0) writer.Flush();
    }

    long ResidentBytes()
    {
        if (statm == null) return 0;
        int n = RandomAccess.Read(statm, statmBuffer, 0);
        // "size resident shared ...", in pages.
        int i = 0;
        while (i < n && statmBuffer[i] != ' ') i++;
        i++;
        long pages = 0;
        while (i < n && statmBuffer[i] is >= (byte)'0' and <= (byte)'9') pages = pages * 10 + (statmBuffer[i++] - '0');
        return pages * pageSize;
    }

    void Comma() => line[length++] = ',';
    void Int(long v) { v.TryFormat(line.AsSpan(length), out int w, default, System.Globalization.CultureInfo.InvariantCulture); length += w; }
    void Num(double v, string format) { v.TryFormat(line.AsSpan(length), out int w, format, System.Globalization.CultureInfo.InvariantCulture); length += w; }

    public void Dispose()
    {
        writer.Dispose();
        statm?.Dispose();
    }
}
