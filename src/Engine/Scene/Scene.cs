namespace Engine;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<Transform> roots = new();
    public Scene(string name, bool persistent = false) { Name = name; IsPersistent = persistent; }
    public string Name { get; }
    public bool IsPersistent { get; }
    public IReadOnlyList<Transform> Roots => roots;
}
