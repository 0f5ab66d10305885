using Engine;

namespace Nuvo;

/// <summary>
/// A plain object made on the first read of <see cref="Instance"/> with <typeparamref name="T"/>'s
/// default constructor and kept for the run; scene loads do not touch it. The slot lives in the
/// current world, so each world (each test) has its own instance. Main thread only: the first
/// read must not race with another thread.
/// </summary>
public class Singleton<T> where T : Singleton<T>, new()
{
    sealed class Slot { public T? instance; }

    /// <summary>The slot of the world that last asked, so the hot path (every event dispatch
    /// reads <c>EventDispatcher.Instance</c>) skips the locked registry lookup. Immutable and
    /// swapped whole, so a thread of another world sees a pair that does not match and falls
    /// back to the registry. It keeps at most that one world reachable.</summary>
    sealed class LastSlot(World world, Slot slot)
    {
        public readonly World World = world;
        public readonly Slot Slot = slot;
    }

    static LastSlot? last;

    static Slot SlotOf(World world)
    {
        var l = Volatile.Read(ref last);
        if (l != null && ReferenceEquals(l.World, world)) return l.Slot;
        var slot = world.Statics.Box<Slot>();
        Volatile.Write(ref last, new LastSlot(world, slot));
        return slot;
    }

    protected bool initialized;

    protected static T? instance
    {
        get => SlotOf(World.Current).instance;
        set => SlotOf(World.Current).instance = value;
    }

    public static T Instance
    {
        get
        {
            var slot = SlotOf(World.Current);
            if (slot.instance == null)
            {
                var made = new T();
                slot.instance = made;
                made.Initialize();
            }
            return slot.instance;
        }
    }

    public virtual void Initialize()
    {
        if (!initialized) initialized = true;
    }

    /// <summary>Does nothing; reading <see cref="Instance"/> to call it makes the object.</summary>
    public virtual void Preload() { }
}
