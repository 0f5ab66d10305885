namespace Engine;

/// <summary>A video shipped with the game (content), played by path like a downloaded one.</summary>
public sealed class VideoClip(string name, string path)
{
    public string Name { get; } = name;
    public string Path { get; } = path;
    public override string ToString() => $"VideoClip '{Name}'";
}
