using Engine;

/// <summary>
/// The panel manager: loads each panel on first request from the template at
/// "{PrefabResourcesPath}/{class name}", keeps it for reuse, and keeps the panels shown so far on
/// a stack. How the panel on top is treated when another is shown is chosen per call.
/// </summary>
public class UIPanels<T> : Component where T : UIPanels<T>, new()
{
    public enum ShowType { DissmissCurrent = 0, PauseCurrent = 1, KeepCurrent = 2, Duplicate = 3 }

    public string PrefabResourcesPath = "UI";
    public List<Panel> panels = new();
    public Stack<Panel> activing = new();

    sealed class Slot { public T? instance; }

    static Slot SlotOf(World w) => w.Statics.Box<Slot>();

    protected static T? instance
    {
        get => SlotOf(World.Current).instance;
        set => SlotOf(World.Current).instance = value;
    }

    public static T Instance
    {
        get
        {
            var w = World.Current;
            var slot = SlotOf(w);
            if (slot.instance != null && slot.instance.IsAlive) return slot.instance;
            var found = w.Scenes.FindObjectOfType<T>();
            if (found != null) { slot.instance = found; return found; }
            // A new manager is its own canvas (the game's one canvas for panels).
            var o = new SceneObject(typeof(T).Name, ui: true);
            var canvas = o.AddComponent<Canvas>();
            canvas.Layout();
            var made = o.AddComponent<T>();
            slot.instance = made;
            return made;
        }
    }

    /// <summary>Registers the first manager; a second one destroys itself; the registered one
    /// survives scene loads. Managers that replace this hook are registered by <see cref="Instance"/>.</summary>
    protected override void OnCreate()
    {
        var slot = SlotOf(World);
        if (slot.instance == null || !slot.instance.IsAlive) slot.instance = (T)this;
        else if (!ReferenceEquals(slot.instance, this)) SceneObject.DestroyImmediate(SceneObject);
        else SceneObject.DontDestroyOnLoad();
    }

    static bool SameClass(Panel p, Type t) => p.GetType().Name == t.Name;

    public P? GetPanel<P>() where P : Panel
    {
        foreach (var p in panels)
            if (p.IsAlive && SameClass(p, typeof(P))) return (P)p;
        var path = string.Format("{0}/{1}", PrefabResourcesPath, typeof(P).Name);
        var template = World.Resources.Load<Template>(path);
        if (template == null)
        {
            World.Log.Error(string.Format("[Menu] Can't find prefab at path Resources/{0}/{1}", PrefabResourcesPath, typeof(P).Name));
            return null;
        }
        var obj = template.Instantiate(Transform);
        var panel = obj.GetComponent<P>();
        if (panel == null)
        {
            World.Log.Error(string.Format("[Menu] {0} is not assign", typeof(P).Name));
            return null;
        }
        panels.Add(panel);
        return panel;
    }

    public P? Show<P>(object? data = null, ShowType showType = ShowType.DissmissCurrent) where P : Panel
    {
        var panel = GetPanel<P>();
        if (panel == null) return null;
        bool inStack = Activing(panel);
        bool copy = false;
        if (inStack && showType != ShowType.Duplicate)
        {
            panel.Show(showType, false);
            return panel;
        }
        if (inStack && showType == ShowType.Duplicate)
        {
            var clone = SceneObject.Instantiate(panel.SceneObject, Transform);
            var p = clone?.GetComponent<P>();
            if (p == null) return null;
            panel = p;
            copy = true;
        }
        if (activing.Count > 0)
        {
            switch (showType)
            {
                case ShowType.PauseCurrent: activing.Peek().Hide(null); break;
                case ShowType.DissmissCurrent: activing.Pop().Hide(null); break;
            }
        }
        panel.Show(showType, copy);
        activing.Push(panel);
        return panel;
    }

    public void Hide<P>(object? data = null) where P : Panel
    {
        if (activing.Count == 0) return;
        if (!SameClass(activing.Peek(), typeof(P)))
        {
            World.Log.Error(string.Format("[Menu] {0} is not in current activing!", typeof(P).Name));
            return;
        }
        activing.Pop().Hide(null);
        if (activing.Count > 0) activing.Peek().Show(null, false);
    }

    /// <summary>The device back key: pops and backs the top panel, then re-shows the new top.</summary>
    public void Back()
    {
        if (activing.Count == 0 || !activing.Peek().PhysicBackEnable) return;
        activing.Pop().Back();
        if (activing.Count > 0) activing.Peek().Show(null, false);
    }

    public void HideAll()
    {
        if (activing.Count == 0) return;
        foreach (var p in activing.ToArray()) if (p.IsAlive) p.Hide(null);
        activing.Clear();
    }

    public bool Activing(Panel? panel) => panel != null && activing.Contains(panel);

    /// <summary>The panels of the stack that are showing now, top first (for the inspector and Esc).</summary>
    public IEnumerable<Panel> Visible() => activing.Where(p => p.IsAlive && p.SceneObject.ActiveInHierarchy);
}
