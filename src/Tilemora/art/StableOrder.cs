namespace Tilemora.Art;

/// <summary>A few items put in order by hand: a sort query would be one more thing to compile at start-up.</summary>
internal static class StableOrder
{
    /// <summary>The indexes 0 to <paramref name="count"/> - 1 by <paramref name="key"/>, largest first; equal keys keep their order.</summary>
    public static int[] Descending(int count, Func<int, float> key)
    {
        var order = new int[count];
        for (int i = 0; i < count; i++)
        {
            float k = key(i);
            int at = i;
            for (; at > 0 && key(order[at - 1]) < k; at--) order[at] = order[at - 1];
            order[at] = i;
        }
        return order;
    }
}
