using Tilemora.Board;
using Tilemora.Core;

namespace Tilemora.Diagnostics;

/// <summary>One tile as the bot read it at the end of a frame.</summary>
internal struct TileRead
{
    public Node? Tile;
    /// <summary>The tile's first child, which a tile that keeps the rules has as its only one.</summary>
    public Node? Block;
    public int Children;
    /// <summary>The block is in its clear animation.</summary>
    public bool Clearing;
    public BlockTypes Type;
    /// <summary>What the save file writes for the tile.</summary>
    public int Entry;
}

/// <summary>
/// The board as the bot sees it: read from the scene graph after a frame, through the game's own
/// reading of a tile, tile (column, row) at index column × 7 + row, the board holder's own order. A tile with a block is filled for the
/// line check; only a tile with no block at all takes a new one.
/// </summary>
internal sealed class BotBoard
{
    public const int Size = 7;
    public const int TileCount = Size * Size;

    public readonly TileRead[] Tiles = new TileRead[TileCount];

    /// <summary>A board holder with the 7 × 7 tiles was found.</summary>
    public bool Present { get; private set; }

    public static int Index(int column, int row) => column * Size + row;

    public static bool OnBoard(int column, int row) => column is >= 0 and < Size && row is >= 0 and < Size;

    public bool Free(int column, int row) => OnBoard(column, row) && Tiles[Index(column, row)].Children == 0;

    public bool Filled(int index) => Tiles[index].Children > 0;

    public void Read()
    {
        Present = false;
        Node? holder = BoardManager.instance.IsAlive() ? BoardManager.instance.boardHolder : null;
        if (!holder.IsAlive()) return;
        int n = 0;
        for (int i = 0; i < holder.ChildCount && n < TileCount; i++)
        {
            Node tile = holder.GetChild(i);
            if (!BoardSnapshot.IsTile(tile)) continue;
            ref TileRead t = ref Tiles[n++];
            t.Tile = tile;
            t.Children = tile.ChildCount;
            t.Block = t.Children > 0 ? tile.GetChild(0) : null;
            BlockController? block = BoardSnapshot.FirstBlock(tile);
            t.Clearing = block is not null && BoardSnapshot.IsClearing(block);
            t.Type = block?.blockType ?? BlockTypes.Block_NONE;
            t.Entry = BoardSnapshot.TileEntry(tile);
        }
        Present = n == TileCount;
    }

    public void CopyTo(BotBoard other)
    {
        Array.Copy(Tiles, other.Tiles, TileCount);
        other.Present = Present;
    }

    /// <summary>The tile of a line: line 0 to 6 are the columns, 7 to 13 the rows.</summary>
    public static int LineTile(int line, int k) => line < Size ? Index(line, k) : Index(k, line - Size);

    public const int LineCount = 2 * Size;

    /// <summary>Every tile of the line holds a block, clearing or not: the line check's "full".</summary>
    public bool Full(int line)
    {
        for (int k = 0; k < Size; k++)
            if (!Filled(LineTile(line, k))) return false;
        return true;
    }

    /// <summary>Every block of the line is already in its clear animation.</summary>
    public bool AllClearing(int line)
    {
        for (int k = 0; k < Size; k++)
            if (!Tiles[LineTile(line, k)].Clearing) return false;
        return true;
    }
}
