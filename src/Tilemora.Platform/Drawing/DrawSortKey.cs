namespace Tilemora.Platform.Drawing;

/// <summary>
/// Where something draws: one level per enclosing draw group, outermost first, then the
/// item itself. Each level packs layer, order and place in the tree; keys compare level by
/// level, so a group's members stay together and sort among themselves.
/// </summary>
public readonly struct DrawSortKey : IComparable<DrawSortKey>
{
    /// <summary>Groups nested deeper than this sort with their third enclosing group.</summary>
    public const int MaxDepth = 4;

    private readonly ulong _l0, _l1, _l2, _l3;
    private readonly int _depth;

    private DrawSortKey(ulong l0, ulong l1, ulong l2, ulong l3, int depth)
    {
        _l0 = l0; _l1 = l1; _l2 = l2; _l3 = l3; _depth = depth;
    }

    public static ulong Level(int layer, int order, int sequence) =>
        ((ulong)(layer & 31) << 59) | ((ulong)(Math.Clamp(order, -512, 511) + 512) << 49) | ((ulong)sequence & 0x1FFFF_FFFF_FFFFUL);

    /// <summary>This key with one more level inside it; the innermost level is replaced once the key is full.</summary>
    public DrawSortKey Nest(ulong level) => _depth switch
    {
        0 => new DrawSortKey(level, 0, 0, 0, 1),
        1 => new DrawSortKey(_l0, level, 0, 0, 2),
        2 => new DrawSortKey(_l0, _l1, level, 0, 3),
        _ => new DrawSortKey(_l0, _l1, _l2, level, MaxDepth),
    };

    public int CompareTo(DrawSortKey other)
    {
        int c = _l0.CompareTo(other._l0);
        if (c != 0) return c;
        c = _l1.CompareTo(other._l1);
        if (c != 0) return c;
        c = _l2.CompareTo(other._l2);
        return c != 0 ? c : _l3.CompareTo(other._l3);
    }
}
