namespace RozOvudu.Engine;

/// <summary>
/// Reusable scratch lists for walking a collection that callbacks may change underneath, without
/// making garbage on every activation or contact (rides toggle pooled objects all the time).
/// Main thread only.
/// </summary>
internal static class ListPool<T>
{
    private static readonly Stack<List<T>> free = new();

    public static List<T> Copy(List<T> source)
    {
        var list = free.Count > 0 ? free.Pop() : new List<T>(Math.Max(4, source.Count));
        list.AddRange(source);
        return list;
    }

    public static void Return(List<T> list)
    {
        list.Clear();
        if (free.Count < 32) free.Push(list);
    }
}
