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

    /// <summary>The hub this is the typed channel of (the world keeps the channel, the channel its hub).</summary>
    internal EventDispatcher? Hub { get; init; }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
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
        if (MapOf<T>()?.Typed is ListenerMap<T> typed && typed.Remove(id)) Changed();
    }

    public void RemoveListener<T>() where T : struct, IEventParams => RemoveByKey(typeof(T));

    /// <summary>Per event key type (by <see cref="TypeIndex{T}"/>), the callbacks a payload
    /// dispatch walks, once the typed copy is known to hold them all: the walk then reads one
    /// slot instead of checking the maps each time. A slot at index i only ever holds an
    /// <c>Action&lt;T&gt;[]</c> of the type whose index is i. Empty for a type nobody listens to,
    /// null where it must be worked out again; every change to any callback clears them all
    /// (changes are rare, dispatches are not).</summary>
    object?[] ready = new object?[32];

    protected override void Changed() => Array.Clear(ready);

    /// <summary>The callbacks of <typeparamref name="T"/> as they stand, when a payload dispatch
    /// can walk them without the maps; null when it has to go through <see cref="Dispatch{T}(T)"/>.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal Action<T>[]? Ready<T>() where T : struct, IEventParams
    {
        int i = TypeIndex<T>.Value;
        var r = ready;
        return (uint)i < (uint)r.Length && r[i] is { } calls ? System.Runtime.CompilerServices.Unsafe.As<Action<T>[]>(calls) : null;
    }

    public void Dispatch<T>(T eventParams) where T : struct, IEventParams
    {
        if (Ready<T>() is { } calls) { Run(calls, eventParams); return; }
        var map = MapOf<T>();
        if (map == null) { MarkReady<T>([]); return; }
        // The typed copy holds every callback unless some came in through the untyped methods
        // of the base class: then the boxed walk is the one that sees them all.
        if (map.Typed is ListenerMap<T> typed && typed.Count == map.Count) Run(MarkReady(typed.Snapshot()), eventParams);
        else Invoke(map, typeof(T), eventParams);
    }

    Action<T>[] MarkReady<T>(Action<T>[] calls)
    {
        int i = TypeIndex<T>.Value;
        if (i >= ready.Length) Array.Resize(ref ready, Math.Max(i + 1, ready.Length * 2));
        ready[i] = calls;
        return calls;
    }

    /// <summary>Calls each of <paramref name="calls"/> in order; a callback that throws is
    /// reported and the others still run. One listener, the common case, is called in a frame
    /// whose handler needs none of its variables; inlined, so the dispatch's caller holds that
    /// frame and a dispatch costs one.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static void Run<T>(Action<T>[] calls, T eventParams) where T : struct, IEventParams
    {
        if (calls.Length == 1)
        {
            try { calls[0](eventParams); }
            catch (Exception e) when (Reported(typeof(T).Name, e)) { }
        }
        else RunAll(calls, eventParams);
    }

    /// <summary>One exception frame covers the whole walk, so the loop has none per callback;
    /// after a callback throws, the walk goes on after it in <see cref="RunFrom{T}"/>.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void RunAll<T>(Action<T>[] calls, T eventParams) where T : struct, IEventParams
    {
        int i = 0;
        try
        {
            for (; i < calls.Length; i++) calls[i](eventParams);
        }
        catch (Exception e) when (Reported(typeof(T).Name, e))
        {
            RunFrom(calls, i + 1, eventParams);
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void RunFrom<T>(Action<T>[] calls, int start, T eventParams) where T : struct, IEventParams
    {
        for (int i = start; i < calls.Length; i++)
        {
            try { calls[i](eventParams); }
            catch (Exception e) when (Reported(typeof(T).Name, e)) { }
        }
    }

    public void Dispatch<T>() where T : struct, IEventParams
    {
        var map = MapOf<T>();
        if (map != null) Invoke(map, typeof(T), null);
    }
}
