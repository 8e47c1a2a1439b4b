namespace Kestrune.Platform;

/// <summary>
/// Lookups by identity in the world's lists of objects. A list's own Contains and Remove make a
/// virtual Equals call per element; these compare references, and scan from the end, where the
/// objects most recently added (and soonest removed) are. Each object is in such a list at most once.
/// </summary>
internal static class ReferenceLists
{
    public static int IndexOf<T>(List<T> list, T item) where T : class
    {
        for (var i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    public static bool Contains<T>(List<T> list, T item) where T : class => IndexOf(list, item) >= 0;

    public static bool Remove<T>(List<T> list, T item) where T : class
    {
        var at = IndexOf(list, item);
        if (at < 0) return false;
        list.RemoveAt(at);
        return true;
    }
}
