using Tilemora.Core;

namespace Tilemora.Board;

/// <summary>
/// The board and the offered shapes as numbers, in the board holder's child order: one entry
/// per tile (its block's type, or 8), and one family and turn per holder that holds a single
/// shape. The save file and the state dump both read the board through here, and a loaded
/// save is put back through here, so the encoding exists once.
/// </summary>
public static class BoardSnapshot
{
    private const string RogueChild = "Rogue Board Holder child: ";

    /// <summary>The block type on a tile: 8 for none, for several, and for one being cleared away.</summary>
    public static int TileEntry(Node tile)
    {
        if (tile.ChildCount != 1) return (int)BlockTypes.Block_NONE;
        BlockController? block = FirstBlock(tile);
        if (block is null || IsClearing(block)) return (int)BlockTypes.Block_NONE;
        return (int)block.blockType;
    }

    /// <summary>The block controller of the tile's first child, the one a tile that keeps the rules holds alone.</summary>
    public static BlockController? FirstBlock(Node tile) =>
        tile.ChildCount > 0 ? tile.GetChild(0).Owner.GetComponent<BlockController>() : null;

    /// <summary>The block is in its clear animation: still on its tile, but no longer part of the board.</summary>
    public static bool IsClearing(BlockController block) => block.fsm?.stateName == StateNames.Destroy;

    /// <summary>The child is one of the board's tiles (the holder also holds the shape holders).</summary>
    public static bool IsTile(Node child) => child.Owner.Tag == Tags.Board;

    /// <summary>
    /// The family and quarter turns of the one shape in <paramref name="holder"/>; false when it
    /// holds none or several, or when its shape has handed all its blocks to the board: that shape
    /// is already on the tiles and only waits to leave, so saving it would offer it a second time.
    /// </summary>
    public static bool ShapeEntry(Node holder, out int shapeType, out int rotation)
    {
        ShapeController? shape = holder.ChildCount == 1 ? holder.GetChild(0).Owner.GetComponent<ShapeController>() : null;
        if (shape is not null && shape.Node.ChildCount == 0) shape = null;
        shapeType = shape is null ? (int)ShapeTypes.Shape_NONE : (int)shape.shapeType;
        rotation = shape?.shapeRotation ?? 0;
        return shape is not null;
    }

    /// <summary>Appends the board's tiles and the held shapes to the three lists; an unexpected child is logged by name and skipped.</summary>
    public static void Take(Node boardHolder, List<int> boardState, List<int> shapeState, List<int> shapeRotationState, ILog log)
    {
        for (int i = 0; i < boardHolder.ChildCount; i++)
        {
            Node child = boardHolder.GetChild(i);
            if (IsTile(child)) boardState.Add(TileEntry(child));
            else if (child.Owner.Tag == Tags.ShapeHolder)
            {
                if (!ShapeEntry(child, out int family, out int turns)) continue;
                shapeState.Add(family);
                shapeRotationState.Add(turns);
            }
            else log.Warning(RogueChild + child.Owner.Name);
        }
    }

    /// <summary>
    /// Puts saved blocks onto the tiles and saved shapes into the holders, first entry first. The
    /// holders lose the shapes they had; a holder past the saved shapes stays empty and is dealt
    /// later. A value that names no block or family leaves its tile or holder empty, and a turn is
    /// taken modulo 4, so a damaged list cannot make anything the game could not have made.
    /// </summary>
    public static void Restore(Node boardHolder, Save save, ShapeManager shapes, ILog log)
    {
        Scene scene = boardHolder.Owner.Scene;
        int nextTile = 0, nextShape = 0;
        for (int i = 0; i < boardHolder.ChildCount; i++)
        {
            Node child = boardHolder.GetChild(i);
            string tag = child.Owner.Tag;
            if (tag == Tags.Board)
            {
                if (nextTile >= save.boardState.Count) continue;
                int type = save.boardState[nextTile++];
                if (type == (int)BlockTypes.Block_NONE) continue;
                Template? block = Known(type, "block type", log) ? shapes.GetBlockPrefab((BlockTypes)type) : null;
                if (block is not null) scene.Instantiate(block, child.Position, Quaternion.Identity).Node.SetParent(child, keepWorld: true);
            }
            else if (tag == Tags.ShapeHolder)
            {
                for (int c = 0; c < child.ChildCount; c++) child.GetChild(c).Owner.Destroy();
                if (nextShape >= save.shapeState.Count) continue;
                int family = save.shapeState[nextShape];
                int turns = nextShape < save.shapeRotationState.Count ? save.shapeRotationState[nextShape] : 0;
                nextShape++;
                if (family == (int)ShapeTypes.Shape_NONE) continue;
                Template? template = Known(family, "shape family", log) ? shapes.GetShapePrefab((ShapeTypes)family) : null;
                if (template is null) continue;
                SceneObject shape = scene.Instantiate(template, child.Position, Quaternion.Identity, child);
                shape.GetComponent<ShapeController>()?.RotateShape90((turns & 3) * 90f);
            }
            else log.Warning(RogueChild + child.Owner.Name);
        }
    }

    /// <summary>Block types and shape families are both numbered 0 to 7.</summary>
    private static bool Known(int value, string what, ILog log)
    {
        if (value is >= 0 and < (int)BlockTypes.Block_NONE) return true;
        log.Warning($"The save names {what} {value}, which does not exist; that place stays empty.");
        return false;
    }
}
