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

    protected bool initialized;

    protected static T? instance
    {
        get => World.Current.Statics.Box<Slot>().instance;
        set => World.Current.Statics.Box<Slot>().instance = value;
    }

    public static T Instance
    {
        get
        {
            var slot = World.Current.Statics.Box<Slot>();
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
