namespace Deepwake.Engine;

/// <summary>Stable sorting of small key lists (curves, gradients), where equal keys keep their authored order.</summary>
internal static class StableSort
{
    /// <summary>A copy of <paramref name="items"/> sorted by <paramref name="key"/>; equal keys stay in order.</summary>
    public static T[] Copy<T>(ReadOnlySpan<T> items, Func<T, float> key)
    {
        var sorted = items.ToArray();
        for (var i = 1; i < sorted.Length; i++)
        {
            var item = sorted[i];
            var j = i - 1;
            for (; j >= 0 && key(sorted[j]) > key(item); j--)
            {
                sorted[j + 1] = sorted[j];
            }

            sorted[j + 1] = item;
        }

        return sorted;
    }
}
