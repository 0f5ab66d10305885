namespace Engine.Raylib.Assets;

/// <summary>The first part of loading the art, running on a worker since before the window
/// opened (<see cref="ArtLibrary.Prescan"/>); <see cref="ArtLibrary.Load"/> takes it over.</summary>
public sealed class ArtScan
{
    internal ArtScan(string root, string cacheFolder, string? prebuiltFolder, float scale, Task<ArtLibrary.Scanned> work)
    {
        Root = root; CacheFolder = cacheFolder; PrebuiltFolder = prebuiltFolder; Scale = scale; Work = work;
    }

    internal string Root { get; }
    internal string CacheFolder { get; }
    internal string? PrebuiltFolder { get; }
    internal float Scale { get; }
    internal Task<ArtLibrary.Scanned> Work { get; }

    /// <summary>Waits until the scan and the pictures it started ahead are done. A process that
    /// ends without opening its window (no display) must not exit under a worker that is inside
    /// the rasteriser: the runtime's shutdown then crashes (exit code 139) instead of saying why.</summary>
    public void Settle()
    {
        ArtLibrary.Scanned scanned;
        try { scanned = Work.GetAwaiter().GetResult(); }
        catch (Exception) { return; } // the library reports a failed scan when it takes it over
        foreach (var job in scanned.Jobs)
            if (Volatile.Read(ref job.Early) is { } early)
                ((IAsyncResult)early).AsyncWaitHandle.WaitOne();
    }
}
