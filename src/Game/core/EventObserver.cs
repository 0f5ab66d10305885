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

    /// <summary>As <see cref="LabelWith"/> for a key that is an object, stored only when it is
    /// another one: the hot dispatch path labels every dispatch, and storing a reference costs a
    /// write barrier each time.</summary>
    protected internal void LabelWithObject(TKey key)
    {
        if (!labelIsKey || !ReferenceEquals(labelKey, key)) LabelWith(key);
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
        Changed();
    }

    /// <summary>Called after every change to the callbacks of any key, so a channel can drop what
    /// it derived from them.</summary>
    protected virtual void Changed() { }

    public void AddByHashCode(TKey key, CallbackId identity, Action<TValue> action)
    {
        if (!observerDictionary.TryGetValue(key, out var map))
        {
            map = new ListenerMap<TValue>();
            observerDictionary.Add(key, map);
        }
        map.Set(identity, action);
        Changed();
    }

    public void RemoveByHashCode(TKey key, CallbackId identity)
    {
        if (observerDictionary.TryGetValue(key, out var map) && map.Remove(identity)) Changed();
    }

    public void RemoveByKey(TKey key)
    {
        if (!observerDictionary.Remove(key, out var map)) return;
        map.Detached = true;
        Changed();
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

    protected bool Reported(TKey key, Exception e) => Reported(FormatLabel(key), e);

    /// <summary>Logs a callback's failure under <paramref name="label"/>; false (the exception
    /// goes on) without a world or in a strict one.</summary>
    protected static bool Reported(string label, Exception e)
    {
        var world = World.CurrentOrNull;
        if (world == null || world.Strict) return false;
        world.Log.Error($"Listener of {label} failed: {e}");
        return true;
    }
}
