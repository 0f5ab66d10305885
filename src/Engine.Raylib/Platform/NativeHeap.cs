using System.Runtime.InteropServices;

namespace Engine.Raylib.Platform;

/// <summary>
/// The C library's allocator, which the window library, the software GL renderer (its textures
/// live there) and Skia share. By default it serves a freed large block's size from its heap
/// from then on, and a heap block freed below others stays with the process: textures unloaded
/// and uploaded again at every scene change leave the resident set a little larger each time.
/// With a fixed threshold every large block is a mapping of its own, handed back when freed.
/// </summary>
public static class NativeHeap
{
    /// <summary>Blocks at least this large are mapped on their own (a 256x256 texture and up).</summary>
    public const int MapThreshold = 256 * 1024;

    const int M_MMAP_THRESHOLD = -3;
    const int M_ARENA_MAX = -8;

    /// <summary>Most heaps the C library keeps for its threads. By default every thread that
    /// allocates may get one of its own (up to eight per core), and each keeps what its thread
    /// freed: the workers that make pictures and sounds, the renderer's threads and the runtime's
    /// left several megabytes each behind a cold start.</summary>
    public const int Arenas = 2;

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int MallOpt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    // glibc's struct mallinfo2: ten size_t fields.
    [StructLayout(LayoutKind.Sequential)]
    struct MallInfo2
    {
        public nuint Arena, OrdBlks, SmBlks, HBlks, HBlkHd, UsmBlks, FsmBlks, UordBlks, FordBlks, KeepCost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    static extern MallInfo2 MallInfo();

    static bool noMallInfo;

    /// <summary>Bytes the C library's allocator has handed out and not had back (blocks in use in
    /// every heap plus the blocks mapped on their own); -1 where it cannot say. Beside the
    /// resident set it tells a native leak (this grows) from freed memory kept by the heaps (it
    /// does not, the resident set does).</summary>
    public static long InUseBytes()
    {
        if (noMallInfo || !OperatingSystem.IsLinux()) return -1;
        try
        {
            var m = MallInfo();
            return (long)m.UordBlks + (long)m.HBlkHd;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            noMallInfo = true;
            return -1;
        }
    }

    /// <summary>Sets the fixed threshold and the number of heaps; call once, early (before the
    /// window and the workers). False where the C library has no such settings.</summary>
    public static bool Configure()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return MallOpt(M_MMAP_THRESHOLD, MapThreshold) == 1 & MallOpt(M_ARENA_MAX, Arenas) == 1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    static int trimming;

    /// <summary>Trims on a worker thread, so the frame that asked does not wait for the walk over
    /// every heap (the heaps stay usable meanwhile: the C library locks them one at a time). A
    /// trim already running takes the place of a second one.</summary>
    public static void TrimInBackground()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref trimming, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try { Trim(); }
            finally { Volatile.Write(ref trimming, 0); }
        }, null);
    }

    /// <summary>Hands back what a burst of start-up work left behind: compacts the managed heap
    /// (large objects included) and returns the C heaps' free pages. A blocking full collection:
    /// call it once, from a worker, when that work is over.</summary>
    public static void Compact()
    {
        CompactManaged();
        Trim();
    }

    /// <summary>A blocking full collection that compacts the managed heap, large objects
    /// included, and hands its free pages back.</summary>
    public static void CompactManaged()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>Returns the heaps' free pages to the system (after a burst of large frees).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
