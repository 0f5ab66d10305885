using Engine;

namespace Nuvo.Observer;

/// <summary>
/// Storage under every channel of the event hub: for each key, the callbacks registered for it,
/// indexed by their identity (<see cref="CallbackId"/>). An inner map, once created for a key,
/// stays when it becomes empty; only <see cref="RemoveByKey"/> and
/// <see cref="RemoveAllListener"/> drop it. Main thread only: there are no locks.
/// </summary>
public class EventObserver<TKey, TValue> where TKey : notnull
{
    protected internal readonly Dictionary<TKey, ListenerMap<TValue>> observerDictionary = new();

    string labelText = "";
    TKey? labelKey;
    bool labelIsKey;

    /// <summary>Debug label of the latest operation; nothing reads it.</summary>
    public string LogPrefix
    {
        get => labelIsKey ? FormatLabel(labelKey!) : labelText;
        set { labelText = value ?? ""; labelIsKey = false; labelKey = default; }
    }

    /// <summary>Sets the label to the key (formatted only when the label is read, so setting it
    /// on every dispatch costs nothing).</summary>
    protected internal void LabelWith(TKey key)
    {
        labelKey = key;
        labelIsKey = true;
    }

    protected virtual string FormatLabel(TKey key) => key.ToString() ?? "";

    /// <summary>Shows nothing; resets the label.</summary>
    public void DebugLog(string msg) => LogPrefix = "";

    public void RegisterListener(TKey key, Action<TValue> eventCallback)
    {
        if (eventCallback is null) return;
        AddByHashCode(key, CallbackId.Of(eventCallback), eventCallback);
    }

    /// <summary>A callback without argument; the stored wrapper ignores the value and keeps the
    /// identity of <paramref name="eventCallback"/>.</summary>
    public void RegisterListener(TKey key, Action eventCallback)
    {
        if (eventCallback is null) return;
        AddByHashCode(key, CallbackId.Of(eventCallback), _ => eventCallback());
    }

    public void RemoveListener(TKey key, Action<TValue> eventCallback)
    {
        if (eventCallback is null) return;
        RemoveByHashCode(key, CallbackId.Of(eventCallback));
    }

    public void RemoveListener(TKey key, Action eventCallback)
    {
        if (eventCallback is null) return;
        RemoveByHashCode(key, CallbackId.Of(eventCallback));
    }

    public void RemoveListener(TKey key) => RemoveByKey(key);

    public void RemoveAllListener()
    {
        foreach (var map in observerDictionary.Values) map.Detached = true;
        observerDictionary.Clear();
    }

    public void AddByHashCode(TKey key, CallbackId identity, Action<TValue> action)
    {
        if (!observerDictionary.TryGetValue(key, out var map))
        {
            map = new ListenerMap<TValue>();
            observerDictionary.Add(key, map);
        }
        map.Set(identity, action);
    }

    public void RemoveByHashCode(TKey key, CallbackId identity)
    {
        if (observerDictionary.TryGetValue(key, out var map)) map.Remove(identity);
    }

    public void RemoveByKey(TKey key)
    {
        if (!observerDictionary.Remove(key, out var map)) return;
        map.Detached = true;
        DebugLog(string.Format("UnRegister All of Key: {0}", key));
    }

    /// <summary>Calls every callback of <paramref name="key"/> with <paramref name="obj"/>, in
    /// registration order, over the callbacks as they stood when the dispatch began. A key
    /// without listeners is not an error. A callback that throws is logged and the others still
    /// run (strict worlds let the exception through).</summary>
    public void Dispatch(TKey key, TValue obj)
    {
        if (observerDictionary.TryGetValue(key, out var map)) Invoke(map, key, obj);
    }

    protected void Invoke(ListenerMap<TValue> map, TKey key, TValue obj)
    {
        var calls = map.Snapshot();
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](obj); }
            catch (Exception e) when (Reported(key, e)) { }
        }
    }

    /// <summary>Number of callbacks under <paramref name="key"/>, or -1 when the key has no map.</summary>
    public int ListenerCount(TKey key) => observerDictionary.TryGetValue(key, out var map) ? map.Count : -1;

    protected bool Reported(TKey key, Exception e)
    {
        var world = World.CurrentOrNull;
        if (world == null || world.Strict) return false;
        world.Log.Error($"Listener of {FormatLabel(key)} failed: {e}");
        return true;
    }
}

/// <summary>Integer-keyed channel of <see cref="EventDispatcher"/>.</summary>
public class IntEventObserver : EventObserver<int, object?>
{
    public void SetLogPrefix(string prefix) => LogPrefix = prefix;
    protected override string FormatLabel(int key) => key.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>String-keyed observer for code that wants its own hub.</summary>
public class StringEventObserver : EventObserver<string, object?>
{
    public void SetLogPrefix(string prefix) => LogPrefix = prefix;
}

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
