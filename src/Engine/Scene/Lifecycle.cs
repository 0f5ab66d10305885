namespace Engine;

/// <summary>Runs the component hooks in the order documented on <see cref="Component"/> and keeps
/// the per-frame lists. Only components that override a per-frame hook enter its list.</summary>
public sealed class Lifecycle
{
    readonly World world;
    internal readonly HookList updates = new(Component.HookMask.Update), fixedUpdates = new(Component.HookMask.Fixed), lateUpdates = new(Component.HookMask.Late);
    readonly List<Component> pendingStart = new();
    readonly List<object> destroyQueue = new();
    int buildDepth;

    internal Lifecycle(World world) { this.world = world; }

    /// <summary>True while a template is being built: hooks wait until it is complete.</summary>
    public bool Building => buildDepth > 0;
    internal void BeginBuild() => buildDepth++;
    internal void EndBuild() => buildDepth--;

    /// <summary>Raised for lifecycle misuse; tests make it throw (see <see cref="World.Strict"/>).</summary>
    internal void Illegal(string what)
    {
        world.Log.Error("Illegal lifecycle transition: " + what);
        if (world.Strict) throw new InvalidOperationException("Illegal lifecycle transition: " + what);
    }

    internal bool Strict => world.Strict;

    /// <summary>The moves drawn on <see cref="ComponentStage"/>.</summary>
    internal static bool IsLegal(ComponentStage from, ComponentStage to) => (from, to) switch
    {
        (ComponentStage.New, ComponentStage.Created) => true,
        (ComponentStage.Created, ComponentStage.Enabled) => true,
        (ComponentStage.Enabled, ComponentStage.Running or ComponentStage.Created) => true,
        (ComponentStage.Running, ComponentStage.Disabled) => true,
        (ComponentStage.Disabled, ComponentStage.Running) => true,
        (not ComponentStage.Destroyed, ComponentStage.Destroyed) => true,
        _ => false,
    };

    internal void IllegalMove(Component c, ComponentStage to) => Illegal($"{c}: {c.stage} → {to}");

    /// <summary>Moves <paramref name="c"/> to <paramref name="to"/>; an illegal move is reported
    /// (thrown in strict worlds) and leaves the stage as it was.</summary>
    bool Move(Component c, ComponentStage to)
    {
        if (!IsLegal(c.stage, to)) { IllegalMove(c, to); return false; }
        c.stage = to;
        return true;
    }

    /// <summary>The stage a live component leaves to when it stops being live.</summary>
    static ComponentStage Dormant(Component c) => c.stage == ComponentStage.Running ? ComponentStage.Disabled : ComponentStage.Created;

    internal void Run(Component c, Action<Component> hook, string name)
    {
        try { hook(c); }
        catch (Exception e) when (!world.Strict) { Failed(c, name, e); }
    }

    internal void Failed(Component? c, string name, Exception e) =>
        world.Log.Error($"{name} of {c?.GetType().Name} on '{c?.owner.Name}' failed: {e}");

    /// <summary>Creation hook then (if enabled) enable hook.</summary>
    internal void Create(Component c)
    {
        if (c.stage != ComponentStage.New || !Move(c, ComponentStage.Created)) return;
        Run(c, static x => x.OnCreate(), nameof(Component.OnCreate));
        if (!c.destroyed && c.owner.IsAlive) TryGoLive(c);
    }

    internal void TryGoLive(Component c)
    {
        if (c.live || c.destroyed || !c.enabledFlag || !c.owner.ActiveInHierarchy) return;
        if (c.stage == ComponentStage.New) { Create(c); return; }
        if (!Move(c, c.stage == ComponentStage.Disabled ? ComponentStage.Running : ComponentStage.Enabled)) return;
        Run(c, static x => x.OnEnable(), nameof(Component.OnEnable));
        if (!c.live) return;
        if (c.stage == ComponentStage.Enabled) { if (!c.startQueued) { c.startQueued = true; pendingStart.Add(c); } }
        else Register(c);
    }

    internal void GoDormant(Component c)
    {
        if (!c.live || !Move(c, Dormant(c))) return;
        Unregister(c);
        Run(c, static x => x.OnDisable(), nameof(Component.OnDisable));
    }

    void Register(Component c)
    {
        if ((c.hooks & Component.HookMask.Update) != 0) updates.Add(c, ref c.updateSlot);
        if ((c.hooks & Component.HookMask.Fixed) != 0) fixedUpdates.Add(c, ref c.fixedSlot);
        if ((c.hooks & Component.HookMask.Late) != 0) lateUpdates.Add(c, ref c.lateSlot);
    }

    void Unregister(Component c)
    {
        updates.Remove(ref c.updateSlot);
        fixedUpdates.Remove(ref c.fixedSlot);
        lateUpdates.Remove(ref c.lateSlot);
    }

    /// <summary>Pre-order: each object's components (creation, enable), then its children.</summary>
    internal void ActivateTree(SceneObject o)
    {
        if (!o.activeSelf || o.destroyed) return;
        for (int i = 0; i < o.components.Count; i++)
        {
            var c = o.components[i];
            if (c.stage == ComponentStage.New) Create(c); else TryGoLive(c);
            if (!o.ActiveInHierarchy) return;
        }
        // A copy: a child's hooks may destroy a sibling (a duplicate singleton) while we walk.
        var kids = o.Transform.children.ToArray();
        for (int i = 0; i < kids.Length; i++)
            if (kids[i].parent == o.Transform) ActivateTree(kids[i].SceneObject);
    }

    internal void DeactivateTree(SceneObject o)
    {
        world.Routines.StopAllOn(o);
        for (int i = 0; i < o.components.Count; i++) GoDormant(o.components[i]);
        var kids = o.Transform.children;
        for (int i = 0; i < kids.Count; i++) DeactivateTree(kids[i].SceneObject);
    }

    internal void RunPendingStarts()
    {
        // Starts queued by other starts run in the same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            c.startQueued = false;
            if (c.stage != ComponentStage.Enabled || !Move(c, ComponentStage.Running)) continue;
            Run(c, static x => x.OnStart(), nameof(Component.OnStart));
            if (c.live) Register(c);
        }
        pendingStart.Clear();
    }

    /// <summary>Starts due for a component about to receive a pointer event.</summary>
    internal void EnsureStarted(Component c)
    {
        if (c.stage != ComponentStage.Enabled || !Move(c, ComponentStage.Running)) return;
        Run(c, static x => x.OnStart(), nameof(Component.OnStart));
        if (c.live) Register(c);
    }

    internal void QueueDestroy(object target) => destroyQueue.Add(target);

    internal void ProcessDestroyQueue()
    {
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case SceneObject o: DestroyNow(o); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        destroyQueue.Clear();
    }

    internal void DestroyNow(SceneObject o)
    {
        if (o.destroyed) return;
        if (o.ActiveInHierarchy) DeactivateTree(o);
        DestroyHooks(o);
        var parent = o.Transform.parent;
        if (parent != null) parent.children.Remove(o.Transform);
        else world.Scenes.RemoveRoot(o);
        o.Transform.parent = null;
    }

    void DestroyHooks(SceneObject o)
    {
        o.destroyed = true;
        world.Routines.StopAllOn(o);
        foreach (var c in o.components.ToArray())
        {
            if (c.destroyed) continue;
            Unregister(c);
            // Its object's deactivation ran the disable hooks; one re-enabled since leaves quietly.
            if (c.live) Move(c, Dormant(c));
            if (c.stage != ComponentStage.New) Run(c, static x => x.OnDestroy(), nameof(Component.OnDestroy));
            if (!c.destroyed) Move(c, ComponentStage.Destroyed); // its destroy hook may have destroyed it already
        }
        foreach (var child in o.Transform.children.ToArray()) DestroyHooks(child.SceneObject);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        GoDormant(c);
        world.Routines.StopAllOn(c);
        if (c.stage != ComponentStage.New) Run(c, static x => x.OnDestroy(), nameof(Component.OnDestroy));
        if (!c.destroyed) Move(c, ComponentStage.Destroyed);
        c.owner.components.Remove(c);
    }

    internal void BroadcastQuit()
    {
        foreach (var c in AllLiveComponents()) Run(c, static x => x.OnApplicationQuit(), nameof(Component.OnApplicationQuit));
    }

    internal void BroadcastPause(bool paused)
    {
        foreach (var c in AllLiveComponents()) Run(c, x => x.OnApplicationPause(paused), nameof(Component.OnApplicationPause));
    }

    IEnumerable<Component> AllLiveComponents()
    {
        var list = new List<Component>();
        foreach (var root in world.Scenes.AllRoots())
            foreach (var c in root.GetComponentsInChildren<Component>()) if (c.live) list.Add(c);
        return list;
    }
}

/// <summary>A list of components with O(1) removal; removed slots are compacted after a pass so
/// the list can change while it is being walked.</summary>
internal sealed class HookList
{
    readonly Component.HookMask kind;
    Component?[] items = new Component?[64];
    int count, holes, walking;

    public HookList(Component.HookMask kind) { this.kind = kind; }

    public int Count => count - holes;

    public void Add(Component c, ref int slot)
    {
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count] = c;
        slot = count++;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
    }

    public void ForEach(Action<Component> hook, Lifecycle lc, string name)
    {
        walking++;
        int n = count; // components added during the pass wait for the next one
        int i = 0;
        try
        {
            // One protected region for the whole pass (not one per component): a failing hook is
            // logged and the pass goes on with the next component.
            while (i < n)
            {
                try
                {
                    for (; i < n; i++)
                    {
                        var c = items[i];
                        if (c != null && c.live) hook(c);
                    }
                }
                catch (Exception e) when (!lc.Strict)
                {
                    lc.Failed(items[i], name, e);
                    i++;
                }
            }
        }
        finally { walking--; }
        if (walking == 0 && holes > 0) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (c == null) continue;
            if (w != i)
            {
                items[w] = c;
                switch (kind)
                {
                    case Component.HookMask.Update: c.updateSlot = w; break;
                    case Component.HookMask.Fixed: c.fixedSlot = w; break;
                    default: c.lateSlot = w; break;
                }
            }
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
