using Tilemora.Core;

namespace Tilemora.Board;

public sealed partial class BoardController
{
    private readonly List<Node> _hintTry = new(8);

    /// <summary>
    /// The hint: of every place where an offered shape fits in its current turn (the game-over
    /// test's own candidates and probe), the one whose placement completes the most lines; among
    /// equals the first in the test's order. Its free tiles go to <paramref name="tiles"/>;
    /// answers the shape, or none when nothing fits. <paramref name="lines"/> is how many lines it completes.
    /// </summary>
    public Node? FindHint(List<Node> tiles, out int lines)
    {
        tiles.Clear();
        lines = -1;
        Node? chosen = null;
        BoardManager board = BoardManager.instance!;
        List<Node> holders = ShapeManager.instance!.shapeHolders;
        for (int h = 0; h < holders.Count; h++)
        {
            Node holder = holders[h];
            for (int s = 0; s < holder.ChildCount; s++)
            {
                Node shape = holder.GetChild(s);
                // As in the game-over test: a shape that has handed its blocks over is offered no more.
                if (shape.Owner.IsDestroyed) continue;
                int count = TakeOffsets(shape, out float minX, out float minY);
                for (int a = 0; a < board.rows; a++)
                {
                    for (int b = 0; b < board.columns; b++)
                    {
                        if (!FitsAt(count, minX + (board.boardOffset + a), minY + (board.boardOffset + b), _hintTry)) continue;
                        int completed = LinesCompleted(_hintTry, board);
                        if (completed <= lines) continue;
                        lines = completed;
                        chosen = shape;
                        tiles.Clear();
                        tiles.AddRange(_hintTry);
                    }
                }
            }
        }
        if (lines < 0) lines = 0;
        return chosen;
    }

    /// <summary>How many columns and rows would be full with <paramref name="placed"/> taken too, the board's probe saying which tiles are free.</summary>
    private int LinesCompleted(List<Node> placed, BoardManager board)
    {
        int offset = board.boardOffset, lines = 0;
        for (int c = 0; c < board.rows; c++)
            if (Crosses(placed, offset + c, alongY: true) && Full(placed, offset + c, offset, board.columns, alongY: true)) lines++;
        for (int r = 0; r < board.columns; r++)
            if (Crosses(placed, offset + r, alongY: false) && Full(placed, offset + r, offset, board.rows, alongY: false)) lines++;
        return lines;
    }

    private static bool Crosses(List<Node> placed, int across, bool alongY)
    {
        for (int i = 0; i < placed.Count; i++)
        {
            Vector3 p = placed[i].Position;
            if ((int)MathF.Round(alongY ? p.X : p.Y) == across) return true;
        }
        return false;
    }

    private bool Full(List<Node> placed, int across, int offset, int length, bool alongY)
    {
        for (int k = 0; k < length; k++)
        {
            int along = offset + k;
            Node? free = alongY ? CheckPlacement(across, along, PhysicsLayers.Tiles, 0) : CheckPlacement(along, across, PhysicsLayers.Tiles, 0);
            if (free is not null && !placed.Contains(free)) return false;
        }
        return true;
    }
}
