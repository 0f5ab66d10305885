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
