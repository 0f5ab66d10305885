namespace Engine.Raylib.Assets;

/// <summary>
/// Paces the workers that make pictures on a cold start, so the process's peak stays near its
/// working size while hundreds of SVGs are drawn behind the intro.
/// <list type="bullet">
/// <item>Pixels in flight: a picture holds its raster and, while it is encoded and cut, about as
/// much again (a 2340x1080 background is 10 MB of pixels). A worker starts a picture only while the
/// pictures already in flight leave room for it in <see cref="PixelBytes"/>; one picture always
/// may run, however large, so nothing waits forever.</item>
/// <item>Garbage: parsing an SVG allocates about half a megabyte of short-lived objects, and the
/// collector's own young-generation budget on a desktop lets tens of megabytes of them pile up
/// between its collections. Every <see cref="GarbageBytes"/> allocated, one worker collects the
/// young generations (a pause of a millisecond or two, also for the main thread).</item>
/// </list>
/// </summary>
internal sealed class MakingPace(long pixelBytes, long garbageBytes)
{
    public long PixelBytes { get; } = pixelBytes;
    public long GarbageBytes { get; } = garbageBytes;

    readonly object gate = new();
    long inFlight;
    long collectedAt = GC.GetTotalAllocatedBytes();

    /// <summary>Pixels in flight now (tests watch it stay within the budget).</summary>
    public long InFlight { get { lock (gate) return inFlight; } }

    /// <summary>The memory a picture of this raster size holds while it is made.</summary>
    public static long Cost(int width, int height) => 2L * width * height * 4;

    /// <summary>Runs <paramref name="make"/> once the budget has room for <paramref name="cost"/> bytes.</summary>
    public void Run(long cost, Action make)
    {
        lock (gate)
        {
            while (inFlight > 0 && inFlight + cost > PixelBytes) Monitor.Wait(gate);
            inFlight += cost;
        }
        try { make(); }
        finally
        {
            lock (gate)
            {
                inFlight -= cost;
                Monitor.PulseAll(gate);
            }
            Tidy();
        }
    }

    void Tidy()
    {
        long now = GC.GetTotalAllocatedBytes();
        long last = Interlocked.Read(ref collectedAt);
        if (now - last < GarbageBytes || Interlocked.CompareExchange(ref collectedAt, now, last) != last) return;
        GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
    }
}
