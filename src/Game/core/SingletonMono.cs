using Engine;

namespace Nuvo;

/// <summary>
/// Base of the component singletons: one registered component of class <typeparamref name="T"/>
/// per world. On creation a component registers itself when no live instance is registered; a
/// second one logs a warning and its whole scene object is destroyed (it never gets
/// <see cref="OnAwake"/>). Destroying the registered instance clears the registration, so the
/// next access finds or makes a new one. A registered component whose object has been destroyed
/// counts as none. Main thread only.
/// </summary>
public abstract class SingletonMono<T> : Component where T : SingletonMono<T>
{
    sealed class Slot { public T? instance; }

    static Slot SlotOf(World world) => world.Statics.Box<Slot>();

    /// <summary>The registered component of this world, or none (it may no longer be live).</summary>
    protected static T? instance
    {
        get => SlotOf(World.Current).instance;
        set => SlotOf(World.Current).instance = value;
    }

    /// <summary>The registered component if its object still exists.</summary>
    protected static T? LiveInstance(World world)
    {
        var i = SlotOf(world).instance;
        return i != null && i.IsAlive ? i : null;
    }

    protected static void Register(World world, T component) => SlotOf(world).instance = component;

    protected override void OnCreate()
    {
        var slot = SlotOf(World);
        var registered = slot.instance;
        if (registered == null || !registered.IsAlive)
        {
            slot.instance = (T)this;
        }
        else if (!ReferenceEquals(registered, this))
        {
            World.Log.Warning(string.Format("[MonoSingleton] Class {0} is initialized multiple times", typeof(T).FullName));
            DestroyDuplicate();
            return;
        }
        OnAwake();
    }

    void DestroyDuplicate()
    {
        var obj = SceneObject;
        if (obj.Transform.Parent == null)
        {
            SceneObject.DestroyImmediate(obj);
            return;
        }
        // A child destroyed at once would be taken out of its parent's child list while the
        // engine may be walking that list to activate it, and the next sibling would be skipped.
        // Switched off now it takes no part in anything; it is destroyed at the end of the frame.
        obj.SetActive(false);
        SceneObject.Destroy(obj);
    }

    /// <summary>Runs after a component has been registered as the instance.</summary>
    protected virtual void OnAwake() { }

    /// <summary>Does nothing; reading the accessor to call it makes the instance.</summary>
    public virtual void PreLoad() { }

    protected override void OnDestroy()
    {
        var slot = SlotOf(World);
        if (ReferenceEquals(slot.instance, this)) slot.instance = null;
    }
}

/// <summary>A component singleton found in the loaded scenes or, when there is none, created on a
/// new empty scene object named after the class (with a warning). Ends with its scene.</summary>
public class SingletonFree<T> : SingletonMono<T> where T : SingletonFree<T>, new()
{
    public static T Instance
    {
        get
        {
            var world = World.Current;
            var live = LiveInstance(world);
            if (live != null) return live;
            var found = world.Scenes.FindObjectOfType<T>();
            if (found != null)
            {
                Register(world, found);
                return found;
            }
            world.Log.Warning(string.Format("[Singleton] Class {0} not found! Create empty instance", typeof(T).FullName));
            var made = new SceneObject(world, typeof(T).Name, false).AddComponent<T>();
            Register(world, made);
            return made;
        }
    }

    protected override void OnAwake() { }
}

/// <summary><see cref="SingletonFree{T}"/> that survives scene loads.</summary>
public class SingletonFreeAlive<T> : SingletonFree<T> where T : SingletonFreeAlive<T>, new()
{
    protected override void OnCreate()
    {
        SceneObject.DontDestroyOnLoad();
        base.OnCreate();
    }
}

/// <summary>A component singleton that must be in a loaded scene; without one the accessor logs
/// an error and returns none, so callers test the result.</summary>
public class SingletonBind<T> : SingletonMono<T> where T : SingletonBind<T>
{
    public static T? Instance
    {
        get
        {
            var world = World.Current;
            var live = LiveInstance(world);
            if (live != null) return live;
            var found = world.Scenes.FindObjectOfType<T>();
            if (found != null)
            {
                Register(world, found);
                return found;
            }
            world.Log.Error(string.Format("[Singleton] Class {0} must be added to scene before run!", typeof(T).FullName));
            return null;
        }
    }

    protected override void OnAwake() { }
}

/// <summary><see cref="SingletonBind{T}"/> that survives scene loads.</summary>
public class SingletonBindAlive<T> : SingletonBind<T> where T : SingletonBindAlive<T>
{
    protected override void OnCreate()
    {
        SceneObject.DontDestroyOnLoad();
        base.OnCreate();
    }
}

/// <summary>A component singleton instantiated, when missing, from the template at
/// <see cref="PrefabPath"/>; a missing template (or one without the component) logs an error
/// and the accessor returns none.</summary>
public class SingletonResources<T> : SingletonMono<T> where T : SingletonResources<T>
{
    public static string PrefabPath => string.Format("Prefabs/{0}/{1}", typeof(T).Name, typeof(T).Name);

    public static T? Instance
    {
        get
        {
            var world = World.Current;
            var live = LiveInstance(world);
            if (live != null) return live;
            var path = PrefabPath;
            var template = world.Resources.Load<Template>(path);
            var obj = template?.Instantiate();
            var component = obj?.GetComponent<T>();
            if (component == null)
            {
                // Nothing half-made is left behind.
                if (obj != null) SceneObject.DestroyImmediate(obj);
                world.Log.Error(string.Format("[{0}] Wrong resources path: {1}!", typeof(T).Name, path));
                return null;
            }
            Register(world, component);
            return component;
        }
    }

    protected override void OnAwake() { }
}

/// <summary><see cref="SingletonResources{T}"/> that survives scene loads.</summary>
public class SingletonResourcesAlive<T> : SingletonResources<T> where T : SingletonResourcesAlive<T>
{
    protected override void OnCreate()
    {
        SceneObject.DontDestroyOnLoad();
        base.OnCreate();
    }
}
