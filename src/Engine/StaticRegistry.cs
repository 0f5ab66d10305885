namespace Engine;

/// <summary>Per-world storage behind static accessors.</summary>
public sealed class StaticRegistry
{
    readonly Dictionary<Type, object?> slots = new();
    readonly Lock gate = new();

    public T? Get<T>() where T : class { lock (gate) return slots.TryGetValue(typeof(T), out var v) ? (T?)v : null; }
    public void Set<T>(T? value) where T : class { lock (gate) slots[typeof(T)] = value; }

    /// <summary>A per-world mutable box for a static field of the game.</summary>
    public TBox Box<TBox>() where TBox : class, new()
    {
        lock (gate)
        {
            if (slots.TryGetValue(typeof(TBox), out var v) && v is TBox b) return b;
            var n = new TBox();
            slots[typeof(TBox)] = n;
            return n;
        }
    }
}
