using Tilemora.Core;
using Tilemora.Startup;

namespace Tilemora.Board;

public sealed partial class BoardController
{
    // The block offsets of the shape being tested; grown once for the largest shape seen.
    private Vector2[] _offsets = new Vector2[8];

    /// <summary>
    /// Whether no offered shape, in its current turn, fits anywhere: the line check asks after
    /// every placement outside the tutorial. Every shape under a holder counts, whatever its
    /// state (one being dragged, one dealt this very frame). Each shape's origin is put at every
    /// board position shifted by its low corner, and each block probed where it would then lie;
    /// tiles whose blocks are clearing count as free. The first fit ends the search.
    /// </summary>
    public bool checkGameOver()
    {
        BoardManager board = BoardManager.instance!;
        int rows = board.rows, columns = board.columns, boardOffset = board.boardOffset;
        List<Node> holders = ShapeManager.instance!.shapeHolders;
        for (int h = 0; h < holders.Count; h++)
        {
            Node holder = holders[h];
            for (int s = 0; s < holder.ChildCount; s++)
            {
                Node shape = holder.GetChild(s);
                // A shape that has just handed its blocks over leaves at the end of the frame; it is offered no more.
                if (shape.Owner.IsDestroyed) continue;
                if (Fits(shape, rows, columns, boardOffset)) return false;
            }
        }
        Log.Info("Gameover!");
        GameManager.instance!.gameController!.fsm!.SwitchState(StateNames.Gameover);
        return true;
    }

    private bool Fits(Node shape, int rows, int columns, int boardOffset)
    {
        int count = shape.ChildCount;
        if (_offsets.Length < count) _offsets = new Vector2[count];
        // Offsets in shape units, so the test reads the same at half scale in the holder or full scale in the hand.
        Vector3 origin = shape.Position;
        float scale = shape.LocalScale;
        float minX = 0f, minY = 0f;
        for (int i = 0; i < count; i++)
        {
            Vector3 p = shape.GetChild(i).Position;
            var d = new Vector2((p.X - origin.X) / scale, (p.Y - origin.Y) / scale);
            _offsets[i] = d;
            minX = MathF.Min(minX, d.X);
            minY = MathF.Min(minY, d.Y);
        }
        for (int a = 0; a < rows; a++)
        {
            for (int b = 0; b < columns; b++)
            {
                float x0 = minX + (boardOffset + a), y0 = minY + (boardOffset + b);
                int i = 0;
                while (i < count && CheckPlacement(x0 + _offsets[i].X, y0 + _offsets[i].Y, PhysicsLayers.Tiles, 0) is not null) i++;
                if (i == count) return true;
            }
        }
        return false;
    }
}
