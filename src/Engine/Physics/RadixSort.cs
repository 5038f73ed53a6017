namespace Hordekeep.Engine;

/// <summary>
/// Sorts unsigned 64-bit keys with an int payload, least significant byte first. Bytes that are the same
/// in every key are skipped, so keys that vary in few bits (serials, bands) take few passes. Stable;
/// allocates nothing, given scratch arrays as long as the input.
/// </summary>
internal static class RadixSort
{
    private const int Small = 64;

    public static void Sort(ulong[] keys, int[] items, int count, ref ulong[] spareKeys, ref int[] spareItems)
    {
        if (count <= Small)
        {
            keys.AsSpan(0, count).Sort(items.AsSpan(0, count));
            return;
        }
        if (spareKeys.Length < count)
        {
            spareKeys = new ulong[keys.Length];
            spareItems = new int[keys.Length];
        }

        Span<int> counts = stackalloc int[8 * 256];
        for (int i = 0; i < count; i++)
        {
            ulong k = keys[i];
            for (int b = 0; b < 8; b++) counts[(b << 8) | (int)((k >> (b << 3)) & 0xFF)]++;
        }

        ulong[] srcKeys = keys, dstKeys = spareKeys;
        int[] srcItems = items, dstItems = spareItems;
        for (int b = 0; b < 8; b++)
        {
            int shift = b << 3;
            var c = counts.Slice(b << 8, 256);
            if (c[(int)((srcKeys[0] >> shift) & 0xFF)] == count) continue;
            int sum = 0;
            for (int d = 0; d < 256; d++)
            {
                int n = c[d];
                c[d] = sum;
                sum += n;
            }
            for (int i = 0; i < count; i++)
            {
                ulong k = srcKeys[i];
                int at = c[(int)((k >> shift) & 0xFF)]++;
                dstKeys[at] = k;
                dstItems[at] = srcItems[i];
            }
            (srcKeys, dstKeys) = (dstKeys, srcKeys);
            (srcItems, dstItems) = (dstItems, srcItems);
        }
        if (!ReferenceEquals(srcKeys, keys))
        {
            Array.Copy(srcKeys, keys, count);
            Array.Copy(srcItems, items, count);
        }
    }
}
