namespace Nuvo.Observer;

/// <summary>
/// The callbacks registered under one key, at most one per <see cref="CallbackId"/>, in the
/// order of registration (replacing a callback keeps its place). Dispatch walks an immutable
/// array of the callbacks taken at its start, so listeners added or removed by a callback take
/// effect from the next dispatch and the walk itself never allocates; the array is rebuilt only
/// on the first dispatch after a change.
/// </summary>
public sealed class ListenerMap<TValue>
{
    readonly Dictionary<CallbackId, LinkedListNode<(CallbackId id, Action<TValue> call)>> index = new();
    readonly LinkedList<(CallbackId id, Action<TValue> call)> order = new();
    Action<TValue>[]? snapshot;

    public int Count => index.Count;

    /// <summary>Set when the map's key is dropped from its observer; a cached reference to a
    /// detached map must be looked up again.</summary>
    public bool Detached { get; internal set; }

    /// <summary>A typed copy of the callbacks kept by the typed channel (see
    /// <see cref="ParamsEventObserver"/>); it lives and dies with this map.</summary>
    internal object? Typed;

    public bool Contains(CallbackId id) => index.ContainsKey(id);

    /// <summary>Stores <paramref name="call"/> under <paramref name="id"/>, replacing (in place)
    /// a callback already stored there.</summary>
    public void Set(CallbackId id, Action<TValue> call)
    {
        if (index.TryGetValue(id, out var node)) node.Value = (id, call);
        else index.Add(id, order.AddLast((id, call)));
        snapshot = null;
    }

    public bool Remove(CallbackId id)
    {
        if (!index.Remove(id, out var node)) return false;
        order.Remove(node);
        snapshot = null;
        return true;
    }

    /// <summary>The callbacks as they stand now; the array is never changed afterwards.</summary>
    public Action<TValue>[] Snapshot() => snapshot ?? Build();

    Action<TValue>[] Build()
    {
        var s = order.Count == 0 ? [] : new Action<TValue>[order.Count];
        int i = 0;
        foreach (var (_, call) in order) s[i++] = call;
        return snapshot = s;
    }
}
