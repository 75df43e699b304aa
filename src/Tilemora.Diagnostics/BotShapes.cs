using Tilemora.Board;
using Tilemora.Core;

namespace Tilemora.Diagnostics;

/// <summary>
/// One offered shape as the bot sees it: its holder, its machine's state, and its blocks as
/// whole tile steps from its first block (read from where the blocks stand, so its turn is in it).
/// </summary>
internal sealed class OfferedShape
{
    public int Holder;
    public ShapeController Shape = null!;
    public int Count;
    public readonly (int X, int Y)[] Cells = new (int, int)[8];

    /// <summary>Where the first block stands from the shape's origin at full size, in world units.</summary>
    public Vector2 FirstBlock;

    public Node Node => Shape.Node;
    public string? State => Shape.fsm?.stateName;

    /// <summary>Resting in its holder: idle, where the holder is, at half size.</summary>
    public bool AtRest
    {
        get
        {
            Node holder = Node.Parent!;
            return State == StateNames.Idle && Vector3.Distance(Node.Position, holder.Position) < 1e-3f
                && MathF.Abs(Node.LocalScale - 0.5f) < 1e-4f;
        }
    }

    public bool Read(int holder, ShapeController shape)
    {
        Holder = holder;
        Shape = shape;
        Node node = shape.Node;
        Count = Math.Min(node.ChildCount, Cells.Length);
        if (Count == 0) return false;
        float scale = node.WorldScale;
        Vector3 origin = node.Position, first = node.GetChild(0).Position;
        FirstBlock = new Vector2(first.X - origin.X, first.Y - origin.Y) / scale;
        for (int i = 0; i < Count; i++)
        {
            Vector3 p = node.GetChild(i).Position;
            Cells[i] = ((int)MathF.Round((p.X - first.X) / scale), (int)MathF.Round((p.Y - first.Y) / scale));
        }
        return true;
    }
}

/// <summary>The shapes under the shape holders, holder by holder, read after a frame.</summary>
internal sealed class BotShapes
{
    private readonly List<OfferedShape> _pool = new();

    public List<OfferedShape> Offered { get; } = new(3);
    public int Holders { get; private set; }
    /// <summary>The most shapes any one holder held.</summary>
    public int MostInOneHolder { get; private set; }

    public void Read()
    {
        Offered.Clear();
        Holders = 0;
        MostInOneHolder = 0;
        if (!ShapeManager.instance.IsAlive()) return;
        List<Node> holders = ShapeManager.instance.shapeHolders;
        for (int h = 0; h < holders.Count; h++)
        {
            Node holder = holders[h];
            if (!holder.IsAlive()) continue;
            Holders++;
            MostInOneHolder = Math.Max(MostInOneHolder, holder.ChildCount);
            for (int c = 0; c < holder.ChildCount; c++)
            {
                ShapeController? shape = holder.GetChild(c).Owner.GetComponent<ShapeController>();
                if (shape is null) continue;
                if (_pool.Count <= Offered.Count) _pool.Add(new OfferedShape());
                OfferedShape read = _pool[Offered.Count];
                if (read.Read(h, shape)) Offered.Add(read);
            }
        }
    }

    public OfferedShape? InHolder(int holder)
    {
        foreach (OfferedShape s in Offered) if (s.Holder == holder) return s;
        return null;
    }
}
