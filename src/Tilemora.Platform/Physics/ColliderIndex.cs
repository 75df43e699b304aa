using System.Numerics;

namespace Tilemora.Platform.Physics;

/// <summary>
/// The colliders of one scene, bucketed by the one-unit cells their world bounds cover, so
/// that a probe looks only at the few boxes around its point. A collider whose node moved is
/// queued and bucketed again before the next probe; boxes far out or very large stay in a
/// list of their own that every probe looks at.
/// </summary>
internal sealed class ColliderIndex
{
    private const int Half = 32;
    private const int Side = 2 * Half;
    private const int MaxCellsPerBox = 64;

    private readonly List<BoxCollider>?[] _cells = new List<BoxCollider>?[Side * Side];
    private readonly List<BoxCollider> _outside = new(8);
    private readonly List<BoxCollider> _all = new(128);
    private readonly List<BoxCollider> _moved = new(16);

    public int Count => _all.Count;
    public IReadOnlyList<BoxCollider> All => _all;

    public void Add(BoxCollider c)
    {
        _all.Add(c);
        c.Index = this;
        Queue(c);
    }

    public void Queue(BoxCollider c)
    {
        if (c.Queued) return;
        c.Queued = true;
        _moved.Add(c);
    }

    /// <summary>The two lists a probe at <paramref name="p"/> must look through; bounds are current after this.</summary>
    public (List<BoxCollider>? Cell, List<BoxCollider> Outside) At(Vector2 p)
    {
        Flush();
        int x = (int)MathF.Floor(p.X) + Half, y = (int)MathF.Floor(p.Y) + Half;
        List<BoxCollider>? cell = (uint)x < Side && (uint)y < Side ? _cells[y * Side + x] : null;
        return (cell, _outside);
    }

    public void Remove(BoxCollider c)
    {
        if (c.Index != this) return;
        Unregister(c);
        c.Index = null;
        _all.Remove(c);
        if (c.Queued) _moved.Remove(c);
        c.Queued = false;
    }

    private void Flush()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            BoxCollider c = _moved[i];
            c.Queued = false;
            Unregister(c);
            c.Update();
            Register(c);
        }
        _moved.Clear();
    }

    private void Register(BoxCollider c)
    {
        int x0 = (int)MathF.Floor(c.Min.X) + Half, x1 = (int)MathF.Floor(c.Max.X) + Half;
        int y0 = (int)MathF.Floor(c.Min.Y) + Half, y1 = (int)MathF.Floor(c.Max.Y) + Half;
        bool fits = x0 >= 0 && y0 >= 0 && x1 < Side && y1 < Side && (x1 - x0 + 1) * (y1 - y0 + 1) <= MaxCellsPerBox;
        if (!fits)
        {
            c.OutsideGrid = true;
            _outside.Add(c);
            return;
        }
        c.OutsideGrid = false;
        c.CellMin = (x0, y0);
        c.CellMax = (x1, y1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                (_cells[y * Side + x] ??= new List<BoxCollider>(4)).Add(c);
        c.Registered = true;
    }

    private void Unregister(BoxCollider c)
    {
        if (c.OutsideGrid)
        {
            _outside.Remove(c);
            c.OutsideGrid = false;
            return;
        }
        if (!c.Registered) return;
        for (int y = c.CellMin.Y; y <= c.CellMax.Y; y++)
            for (int x = c.CellMin.X; x <= c.CellMax.X; x++)
                _cells[y * Side + x]!.Remove(c);
        c.Registered = false;
    }
}
