namespace Engine;

/// <summary>A named builder of a scene-object hierarchy (what a designer's prefab is). While it
/// builds, no hook runs; once the whole hierarchy stands under its parent, every component of
/// the active objects gets its creation and enable hooks, before <see cref="Instantiate"/>
/// returns.</summary>
public sealed class Template
{
    readonly Func<SceneObject> build;

    public Template(string name, Func<SceneObject> build) { Name = name; this.build = build; }

    public string Name { get; }

    /// <summary>Builds a new copy under <paramref name="parent"/> keeping the template's local
    /// values (null: a root of the active scene).</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        var world = World.Current;
        world.Lifecycle.BeginBuild();
        SceneObject root;
        try
        {
            root = build();
            root.SourceTemplate = this;
            if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
        }
        finally { world.Lifecycle.EndBuild(); }
        if (!world.Lifecycle.Building && root.ActiveInHierarchy) world.Lifecycle.ActivateTree(root);
        return root;
    }

    public T? Instantiate<T>(Transform? parent = null) where T : class => Instantiate(parent).GetComponent<T>();
}
