/// <summary>Small helpers over sequences.</summary>
public static class Extensions
{
    /// <summary>Calls <paramref name="action"/> on every element, in order.</summary>
    public static void ForEach<T>(this IEnumerable<T> ie, Action<T> action)
    {
        foreach (var e in ie) action(e);
    }
}
