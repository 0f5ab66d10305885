using Engine;

namespace Nuvo.Common;

/// <summary>Draws every entry of a pool once per cycle, in random order; a new cycle starts when
/// all have been drawn. Entries repeated in the pool come out that many times per cycle.</summary>
public class RandomNoRepeat<T>
{
    readonly List<T> listRandom;

    public RandomNoRepeat(IEnumerable<T> listR)
    {
        listRandom = new List<T>(listR ?? Array.Empty<T>());
        ListTemp = new List<T>(listRandom);
    }

    /// <summary>The entries not yet drawn in the current cycle.</summary>
    public List<T> ListTemp { get; set; }

    /// <summary>The next draw; the default value when the pool itself is empty.</summary>
    public T? Random()
    {
        if (ListTemp.Count == 0) ListTemp = new List<T>(listRandom);
        if (ListTemp.Count == 0) return default;
        var result = RandomMaster.RandomInList(ListTemp);
        ListTemp.Remove(result!);
        return result;
    }
}
