namespace Engine;

/// <summary>A list of handlers without arguments (a button's click). Handlers added or removed
/// while it is being invoked take effect from the next invocation.</summary>
public sealed class UiEvent
{
    Action[] handlers = Array.Empty<Action>();
    public void AddListener(Action a) => handlers = [.. handlers, a];
    public void RemoveListener(Action a)
    {
        int i = Array.IndexOf(handlers, a);
        if (i < 0) i = Array.FindIndex(handlers, h => h.Target == a.Target && h.Method == a.Method);
        if (i >= 0) handlers = handlers.Where((_, k) => k != i).ToArray();
    }
    public void RemoveAllListeners() => handlers = Array.Empty<Action>();
    public int Count => handlers.Length;
    public void Invoke()
    {
        foreach (var h in handlers)
        {
            try { h(); }
            catch (Exception e) when (World.CurrentOrNull is { Strict: false } w) { w.Log.Error($"Handler failed: {e}"); }
        }
    }
}

/// <summary>A list of handlers taking one value (a slider's value).</summary>
public sealed class UiEvent<T>
{
    Action<T>[] handlers = Array.Empty<Action<T>>();
    public void AddListener(Action<T> a) => handlers = [.. handlers, a];
    public void RemoveListener(Action<T> a)
    {
        int i = Array.FindIndex(handlers, h => h == a || (h.Target == a.Target && h.Method == a.Method));
        if (i >= 0) handlers = handlers.Where((_, k) => k != i).ToArray();
    }
    public void RemoveAllListeners() => handlers = Array.Empty<Action<T>>();
    public int Count => handlers.Length;
    public void Invoke(T value)
    {
        foreach (var h in handlers)
        {
            try { h(value); }
            catch (Exception e) when (World.CurrentOrNull is { Strict: false } w) { w.Log.Error($"Handler failed: {e}"); }
        }
    }
}
