namespace Engine;

/// <summary>A named node of a scene: a transform (plain or UI rectangle), an active flag and
/// components. Created in the current world's active scene as a root object.</summary>
public sealed class SceneObject
{
    internal readonly World world;
    internal bool activeSelf = true;
    internal bool destroyed, pendingDestroy;
    internal Scene? scene;
    internal readonly List<Component> components = new(2);
    string name;

    public SceneObject(string name = "Object", bool ui = false) : this(World.Current, name, ui) { }

    public SceneObject(World world, string name, bool ui)
    {
        this.world = world;
        this.name = name;
        Transform = ui ? new RectTransform(this) : new Transform(this);
        world.Scenes.AddRoot(this);
    }

    public World World => world;
    public string Name { get => name; set => name = value ?? ""; }
    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;
    public bool ActiveSelf => activeSelf;
    public Scene? Scene => Transform.Root.SceneObject.scene;
    /// <summary>The template this object was built from, if any (used to copy it).</summary>
    public Template? SourceTemplate { get; internal set; }
    /// <summary>An optional tag for tests and tools.</summary>
    public string? Tag { get; set; }

    /// <summary>False once destroyed (at the end of the frame of the destroy call, or at once).</summary>
    public bool IsAlive => !destroyed;

    public bool ActiveInHierarchy
    {
        get
        {
            if (destroyed) return false;
            var t = Transform;
            while (t != null)
            {
                var o = t.SceneObject;
                if (!o.activeSelf || o.destroyed) return false;
                if (t.Parent == null) return o.scene != null;
                t = t.Parent;
            }
            return false;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (destroyed) { world.Lifecycle.Illegal($"SetActive on destroyed object '{name}'"); return; }
        if (activeSelf == value) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        bool now = ActiveInHierarchy;
        if (was == now) return;
        if (now) world.Lifecycle.ActivateTree(this);
        else world.Lifecycle.DeactivateTree(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (destroyed) { world.Lifecycle.Illegal($"AddComponent on destroyed object '{name}'"); return c; }
        c.owner = this;
        c.hooks = Component.HooksOf(c.GetType());
        components.Add(c);
        if (!world.Lifecycle.Building && ActiveInHierarchy) world.Lifecycle.Create(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Depth-first, this object first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> list, bool includeInactive)
        {
            if (!includeInactive && !o.ActiveInHierarchy) return;
            foreach (var c in o.components) if (c is T t && !c.destroyed) list.Add(t);
            foreach (var child in o.Transform.children) Collect(child.SceneObject, list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object (and its children) at the end of the current frame's update.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.destroyed || obj.pendingDestroy) return;
        obj.pendingDestroy = true;
        obj.world.Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.destroyed) return;
        c.owner.world.Lifecycle.QueueDestroy(c);
    }

    /// <summary>Destroys the object now: disable and destroy hooks run before this returns.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        obj.world.Lifecycle.DestroyNow(obj);
    }

    /// <summary>Builds a copy of an object that was made from a template.</summary>
    public static SceneObject? Instantiate(SceneObject original, Transform? parent)
    {
        if (original.SourceTemplate == null)
        {
            original.world.Log.Error($"Cannot copy '{original.name}': it was not built from a template");
            return null;
        }
        return original.SourceTemplate.Instantiate(parent);
    }

    public void DontDestroyOnLoad() => world.Scenes.DontDestroyOnLoad(this);

    public override string ToString() => $"SceneObject '{name}'";

    /// <summary>Names from the root down, joined by '/'.</summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var t = Transform; t != null; t = t.Parent) parts.Add(t.SceneObject.name);
            parts.Reverse();
            return string.Join('/', parts);
        }
    }
}
