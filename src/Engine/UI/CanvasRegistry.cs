namespace Hordekeep.Engine.UI;

/// <summary>The enabled canvases, kept in draw order (sorting order, then the order they were enabled in).</summary>
internal static class CanvasRegistry
{
    private static readonly List<Canvas> Canvases = new(8);
    private static int _nextSequence;

    internal static void Add(Canvas c)
    {
        if (Canvases.Contains(c)) return;
        c.sequence = _nextSequence++;
        Canvases.Add(c);
    }

    internal static void Remove(Canvas c) => Canvases.Remove(c);

    /// <summary>The canvases in draw order, back to front. Sorted in place: no allocation.</summary>
    internal static List<Canvas> Ordered()
    {
        var list = Canvases;
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && Before(item, list[j]))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
        return list;
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.sequence < b.sequence);

    internal static void Reset()
    {
        Canvases.Clear();
        _nextSequence = 0;
    }
}
