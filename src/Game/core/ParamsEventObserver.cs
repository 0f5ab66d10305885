using Engine;

namespace Nuvo.Observer;

/// <summary>
/// Typed channel: keyed by the event key's type. Each key's map stores the callbacks boxed
/// (for the channel's common storage: counts, removal by key) and, beside it, the same
/// callbacks typed, in the same order; a dispatch walks the typed ones, so the record is
/// passed by value and nothing is allocated. Each payload-taking callback receives its own copy.
/// </summary>
public class ParamsEventObserver : EventObserver<Type, object?>
{
    // Each event key type gets a process-wide index; the maps are cached by index so a dispatch
    // does not hash its type. The cache is only a shortcut into observerDictionary: a missing or
    // detached entry is looked up there again.
    static int typeCount;
    static class TypeIndex<T> { public static readonly int Value = Interlocked.Increment(ref typeCount) - 1; }

    ListenerMap<object?>?[] byType = new ListenerMap<object?>?[32];

    ListenerMap<object?>? MapOf<T>()
    {
        int i = TypeIndex<T>.Value;
        var cache = byType;
        if ((uint)i < (uint)cache.Length)
        {
            var cached = cache[i];
            if (cached != null && !cached.Detached) return cached;
        }
        if (!observerDictionary.TryGetValue(typeof(T), out var map)) return null;
        if (i >= cache.Length) Array.Resize(ref byType, Math.Max(i + 1, cache.Length * 2));
        byType[i] = map;
        return map;
    }

    ListenerMap<T> TypedOf<T>()
    {
        var map = observerDictionary[typeof(T)];
        return map.Typed as ListenerMap<T> ?? (ListenerMap<T>)(map.Typed = new ListenerMap<T>());
    }

    protected override string FormatLabel(Type key) => key.Name;

    public void RegisterListener<T>(Action<T> eventCallback) where T : struct, IEventParams
    {
        if (eventCallback is null) return;
        var id = CallbackId.Of(eventCallback);
        // Dispatch<T>() without a payload hands payload-taking callbacks the record's default.
        AddByHashCode(typeof(T), id, o => eventCallback(o is T t ? t : default));
        TypedOf<T>().Set(id, eventCallback);
    }

    public void RegisterListener<T>(Action eventCallback) where T : struct, IEventParams
    {
        if (eventCallback is null) return;
        RegisterListener(typeof(T), eventCallback);
        TypedOf<T>().Set(CallbackId.Of(eventCallback), _ => eventCallback());
    }

    public void RemoveListener<T>(Action<T> eventCallback) where T : struct, IEventParams
    {
        if (eventCallback is null) return;
        Remove<T>(CallbackId.Of(eventCallback));
    }

    public void RemoveListener<T>(Action eventCallback) where T : struct, IEventParams
    {
        if (eventCallback is null) return;
        Remove<T>(CallbackId.Of(eventCallback));
    }

    void Remove<T>(CallbackId id)
    {
        RemoveByHashCode(typeof(T), id);
        if (MapOf<T>()?.Typed is ListenerMap<T> typed) typed.Remove(id);
    }

    public void RemoveListener<T>() where T : struct, IEventParams => RemoveByKey(typeof(T));

    public void Dispatch<T>(T eventParams) where T : struct, IEventParams
    {
        var map = MapOf<T>();
        if (map == null) return;
        // The typed copy holds every callback unless some came in through the untyped methods
        // of the base class: then the boxed walk is the one that sees them all.
        if (map.Typed is ListenerMap<T> typed && typed.Count == map.Count)
        {
            var calls = typed.Snapshot();
            for (int i = 0; i < calls.Length; i++)
            {
                try { calls[i](eventParams); }
                catch (Exception e) when (Reported(typeof(T), e)) { }
            }
        }
        else Invoke(map, typeof(T), eventParams);
    }

    public void Dispatch<T>() where T : struct, IEventParams
    {
        var map = MapOf<T>();
        if (map != null) Invoke(map, typeof(T), null);
    }
}
