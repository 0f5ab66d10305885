namespace Engine.Raylib.Assets;

/// <summary>The first part of loading the art, running on a worker since before the window
/// opened (<see cref="ArtLibrary.Prescan"/>); <see cref="ArtLibrary.Load"/> takes it over.</summary>
public sealed class ArtScan
{
    internal ArtScan(string root, string cacheFolder, float scale, Task<ArtLibrary.Scanned> work)
    {
        Root = root; CacheFolder = cacheFolder; Scale = scale; Work = work;
    }

    internal string Root { get; }
    internal string CacheFolder { get; }
    internal float Scale { get; }
    internal Task<ArtLibrary.Scanned> Work { get; }
}
