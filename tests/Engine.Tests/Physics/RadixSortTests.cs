/*
 * Compares RadixSort.Sort with LINQ's ordering on random keys, seeded by the count so each case
 * repeats, and checks that every item index travels with its key.
 */
namespace Hordekeep.Engine.Tests.Physics;

public class RadixSortTests
{
    // Keys as the contact search makes them: few distinct high bits, ties, all bytes varying, tiny inputs.
    [Theory]
    [InlineData(0, 0xFFFFUL)]
    [InlineData(1, 0xFFFFUL)]
    [InlineData(63, ulong.MaxValue)]
    [InlineData(500, 0xFFUL)]
    [InlineData(3000, 0x00FF_FFFF_00FF_FFFFUL)]
    [InlineData(5000, ulong.MaxValue)]
    public void Sorts_as_a_comparison_sort_does_and_keeps_each_item_with_its_key(int count, ulong mask)
    {
        var rng = new System.Random(count);
        // Three slots beyond count stay zero; a sort that ran past count would pull these zeros to
        // the front.
        var keys = new ulong[count + 3];
        var items = new int[count + 3];
        for (int i = 0; i < count; i++)
        {
            // NextInt64 yields 63 random bits; the shift fills the top bit and the second draw the
            // lowest.
            keys[i] = ((ulong)rng.NextInt64() << 1 ^ (ulong)rng.NextInt64()) & mask;
            items[i] = i;
        }
        var original = (ulong[])keys.Clone();
        // One slot is too short as scratch space for larger counts, so Sort has to supply longer
        // arrays through the ref parameters.
        var spareKeys = new ulong[1];
        var spareItems = new int[1];

        RadixSort.Sort(keys, items, count, ref spareKeys, ref spareItems);

        var expected = original.Take(count).Order().ToArray();
        Assert.Equal(expected, keys.Take(count));
        Assert.Equal(Enumerable.Range(0, count), items.Take(count).Order());
        for (int i = 0; i < count; i++) Assert.Equal(original[items[i]], keys[i]);
        Assert.Equal(new ulong[3], keys.Skip(count));
    }
}
