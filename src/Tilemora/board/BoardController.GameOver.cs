using Tilemora.Core;
using Tilemora.Startup;

namespace Tilemora.Board;

public sealed partial class BoardController
{
    // The block offsets of the shape being tested; grown once for the largest shape seen.
    private Vector2[] _offsets = new Vector2[8];

    // The game-over test waits for an empty holder's deal; the late update asks again.
    private bool _gameOverTestDue;

    /// <summary>
    /// Whether no offered shape, in its current turn, fits anywhere: the line check asks after
    /// every placement outside the tutorial. Every shape under a holder counts, whatever its
    /// state (one being dragged, one dealt this very frame). Each shape's origin is put at every
    /// board position shifted by its low corner, and each block probed where it would then lie;
    /// tiles whose blocks are clearing count as free. The first fit ends the search.
    /// </summary>
    public bool checkGameOver()
    {
        _gameOverTestDue = false;
        BoardManager board = BoardManager.instance!;
        ShapeManager shapes = ShapeManager.instance!;
        List<Node> holders = shapes.shapeHolders;
        int awaitingDeal = 0;
        for (int h = 0; h < holders.Count; h++)
        {
            Node holder = holders[h];
            bool offered = false;
            for (int s = 0; s < holder.ChildCount; s++)
            {
                Node shape = holder.GetChild(s);
                // A shape that has just handed its blocks over leaves at the end of the frame; it is offered no more.
                if (shape.Owner.IsDestroyed) continue;
                offered = true;
                if (Fits(shape, board)) return false;
            }
            if (!offered) awaitingDeal++;
        }
        // A check run between frames (a save on a pause) can meet a holder whose next shape is
        // dealt only at the next frame, and that shape may be the one that fits. Its turn is drawn
        // at the deal, so the test waits for it rather than draw anything early; when it fits in
        // no turn a deal can give, the game is over now, as it would be after the deal. A bag
        // with no shapes deals nothing, and then there is nothing to wait for.
        if (awaitingDeal > 0 && shapes.shapeBag.Count > 0 && (awaitingDeal > 1 || NextFitsInSomeTurn(shapes, board)))
        {
            _gameOverTestDue = true;
            return false;
        }
        Log.Info("Gameover!");
        GameManager.instance!.gameController!.fsm!.SwitchState(StateNames.Gameover);
        return true;
    }

    /// <summary>Whether the bag's next shape fits in any of the turns a deal gives; read from its prototype, which is put back as it was.</summary>
    private bool NextFitsInSomeTurn(ShapeManager shapes, BoardManager board)
    {
        Node prototype = shapes.shapeBag[0].Prototype.Node;
        Quaternion rest = prototype.Rotation;
        try
        {
            for (int q = 0; q < ShapeManager.DealtTurns; q++)
            {
                prototype.Rotation = rest;
                prototype.RotateOwnAxis(q * 90f);
                if (Fits(prototype, board)) return true;
            }
            return false;
        }
        finally { prototype.Rotation = rest; }
    }

    private bool Fits(Node shape, BoardManager board)
    {
        int count = TakeOffsets(shape, out float minX, out float minY);
        for (int a = 0; a < board.rows; a++)
            for (int b = 0; b < board.columns; b++)
                if (FitsAt(count, minX + (board.boardOffset + a), minY + (board.boardOffset + b), null)) return true;
        return false;
    }

    /// <summary>The shape's block offsets in shape units into <see cref="_offsets"/>, and its low corner; answers its block count.</summary>
    private int TakeOffsets(Node shape, out float minX, out float minY)
    {
        int count = shape.ChildCount;
        if (_offsets.Length < count) _offsets = new Vector2[count];
        // Offsets in shape units, so the test reads the same at half scale in the holder or full scale in the hand.
        Vector3 origin = shape.Position;
        float scale = shape.LocalScale;
        minX = 0f;
        minY = 0f;
        for (int i = 0; i < count; i++)
        {
            Vector3 p = shape.GetChild(i).Position;
            var d = new Vector2((p.X - origin.X) / scale, (p.Y - origin.Y) / scale);
            _offsets[i] = d;
            minX = MathF.Min(minX, d.X);
            minY = MathF.Min(minY, d.Y);
        }
        return count;
    }

    /// <summary>
    /// Whether every one of the <paramref name="count"/> blocks of <see cref="_offsets"/> finds a
    /// free tile with the shape's origin at (x0, y0); the first block that finds none ends the
    /// try. The free tiles go to <paramref name="tiles"/> when it is given.
    /// </summary>
    private bool FitsAt(int count, float x0, float y0, List<Node>? tiles)
    {
        tiles?.Clear();
        for (int i = 0; i < count; i++)
        {
            Node? tile = CheckPlacement(x0 + _offsets[i].X, y0 + _offsets[i].Y, PhysicsLayers.Tiles, 0);
            if (tile is null) return false;
            tiles?.Add(tile);
        }
        return true;
    }
}
