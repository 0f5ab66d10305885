namespace Engine;

/// <summary>Scenes by name, the active scene, the persistent scene that survives loads, and
/// searches of every loaded scene. A load takes effect at the end of the frame.</summary>
public sealed class Scenes
{
    readonly World world;
    readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    string? pendingLoad;

    internal Scenes(World world)
    {
        this.world = world;
        Active = new Scene("Untitled");
        Persistent = new Scene("DontDestroyOnLoad", persistent: true);
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }

    /// <summary>Registers a scene: its builder creates the scene's objects.</summary>
    public void Register(string name, Action build) => builders[name] = build;
    public bool Has(string name) => builders.ContainsKey(name);

    /// <summary>Replaces the active scene at the end of this frame.</summary>
    public void Load(string name)
    {
        if (!builders.ContainsKey(name)) { world.Log.Error($"Scene '{name}' couldn't be loaded: it is not registered"); return; }
        pendingLoad = name;
    }

    /// <summary>Loads a scene at once (start-up and tests).</summary>
    public void LoadNow(string name)
    {
        if (!builders.TryGetValue(name, out var build)) { world.Log.Error($"Scene '{name}' couldn't be loaded: it is not registered"); return; }
        // Objects made by destroy hooks while the scene goes land in it too: they go with it.
        for (int pass = 0; pass < 8 && Active.roots.Count > 0; pass++)
            foreach (var root in Active.roots.ToArray()) world.Lifecycle.DestroyNow(root.SceneObject);
        if (Active.roots.Count > 0) world.Log.Error($"Scene '{Active.Name}' kept making objects while it was unloaded");
        Active = new Scene(name);
        build();
    }

    internal void ProcessPendingLoad()
    {
        if (pendingLoad == null) return;
        var name = pendingLoad;
        pendingLoad = null;
        LoadNow(name);
    }

    internal void AddRoot(SceneObject o, Scene? scene = null)
    {
        scene ??= Active;
        o.scene = scene;
        scene.roots.Add(o.Transform);
    }

    internal void RemoveRoot(SceneObject o)
    {
        o.scene?.roots.Remove(o.Transform);
        o.scene = null;
    }

    internal List<Transform> RootTransforms(SceneObject o) => o.scene?.roots ?? Active.roots;

    public void DontDestroyOnLoad(SceneObject o)
    {
        var root = o.Transform.Root.SceneObject;
        if (root.scene == Persistent || root.destroyed) return;
        RemoveRoot(root);
        AddRoot(root, Persistent);
    }

    public IEnumerable<SceneObject> AllRoots()
    {
        foreach (var t in Active.roots.ToArray()) yield return t.SceneObject;
        foreach (var t in Persistent.roots.ToArray()) yield return t.SceneObject;
    }

    /// <summary>The first component of the class in the loaded scenes, depth-first in scene
    /// order; only objects active in the hierarchy unless asked.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in AllRoots())
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in AllRoots()) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>An object by its path of names from a root ("Canvas/HomePanel/Play").</summary>
    public SceneObject? FindByPath(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in AllRoots())
        {
            if (root.Name != rootName) continue;
            if (slash < 0) return root;
            var t = root.Transform.Find(path[(slash + 1)..]);
            if (t != null) return t.SceneObject;
        }
        return null;
    }
}
