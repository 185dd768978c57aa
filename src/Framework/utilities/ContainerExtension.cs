namespace Orvane;

public static class ContainerExtension
{
    public static bool TryRemove<T>(this IList<T> list, T item)
    {
        int i = list.IndexOf(item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }

    /// <summary>The element after <paramref name="now"/>, wrapping to the first; the first when <paramref name="now"/> is absent; default for an empty list.</summary>
    public static T? CircularNext<T>(this IList<T> list, T now)
    {
        if (list.Count == 0) return default;
        int i = list.IndexOf(now);
        return i < 0 ? list[0] : list[(i + 1) % list.Count];
    }

    /// <summary>The element before <paramref name="now"/>, wrapping to the last; the last when <paramref name="now"/> is absent; default for an empty list.</summary>
    public static T? CircularPrev<T>(this IList<T> list, T now)
    {
        if (list.Count == 0) return default;
        int i = list.IndexOf(now);
        return i < 0 ? list[^1] : list[(i - 1 + list.Count) % list.Count];
    }
}
