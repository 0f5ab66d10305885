namespace Engine;

/// <summary>
/// Settles the process's heaps at a pause the game chooses (a serving done, nothing new on the
/// way): the garbage of the serving is collected and the C heap's free pages go back to the
/// system, so what a child's process holds after ten drinks is what it needs, not what the last
/// bursts left lying about. The game only asks (<see cref="Request"/>); the host installs what
/// settling does (<see cref="Collect"/> on the main thread, <see cref="TrimNative"/>, which the
/// desktop runs on a worker thread). Without them (a headless world, a test) a settle does
/// nothing, so tests sharing one process never collect each other's heaps. The settle waits
/// <see cref="DelayFrames"/> frames after the request, out of the busy frame that asked, and is
/// skipped while the world is frozen (a full-screen ad over the game: it waits for the game).
/// Requests that come while one is pending join it.
/// </summary>
public sealed class HeapSettle
{
    /// <summary>Frames between the request and the settle.</summary>
    public const int DelayFrames = 20;

    int framesLeft = -1;

    /// <summary>Collects the managed heap (installed by the host; blocking, so keep it cheap).</summary>
    public Action? Collect { get; set; }

    /// <summary>Hands the native heaps' free pages back (installed by the host).</summary>
    public Action? TrimNative { get; set; }

    /// <summary>Settles done so far (each after its delay).</summary>
    public int Settles { get; private set; }

    public bool Pending => framesLeft >= 0;

    /// <summary>Asks for a settle <see cref="DelayFrames"/> frames from now (one already pending keeps its time).</summary>
    public void Request()
    {
        if (framesLeft < 0) framesLeft = DelayFrames;
    }

    /// <summary>Once per frame that is not frozen (the world's update).</summary>
    internal void Tick()
    {
        if (framesLeft < 0 || framesLeft-- > 0) return;
        framesLeft = -1;
        Settles++;
        Collect?.Invoke();
        TrimNative?.Invoke();
    }
}
