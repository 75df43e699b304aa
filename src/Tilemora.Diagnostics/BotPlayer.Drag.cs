using Tilemora.Board;
using Tilemora.Core;

namespace Tilemora.Diagnostics;

// Dragging shapes onto the board: where they fit, where they do not, and one after another.
internal sealed partial class BotPlayer
{
    private enum Interrupt { None, Quit, Pause }

    private IEnumerator<object?> Place(bool refuse)
    {
        RestingShapes();
        BotMove? move = refuse
            ? BotMoves.Refusal(Checks.Board, _resting, Random)
            : BotMoves.Choose(Checks.Board, _resting, Random, greedy: Chance(0.5f), _moves);
        if (move is not BotMove m)
        {
            if (!refuse) _run.Broken("a game in play has a move", "no offered shape fits and the game is not over");
            _stuck = true;
            yield break;
        }
        yield return Drag(m, refuse);
        // Now and then the next shape at once, while the last one's lines may still be clearing.
        if (refuse || !Chance(0.25f)) yield break;
        _run.Did("the next shape at once");
        yield return Frames(Random.Range(1, 6));
        if (Checks.Game is null || Machine?.stateName != StateNames.Play) yield break;
        RestingShapes();
        if (BotMoves.Choose(Checks.Board, _resting, Random, greedy: true, _moves) is BotMove next) yield return Drag(next, refuse: false);
    }

    private void RestingShapes()
    {
        _resting.Clear();
        foreach (OfferedShape s in Checks.Shapes.Offered) if (s.AtRest) _resting.Add(s);
    }

    /// <summary>
    /// Presses on the shape, leads it over a few frames to where its first block covers the
    /// move's tile (the shape rides a unit above the pointer), waits for it to get there at full
    /// size, and lets go. Now and then it lets go early, or the application quits or pauses
    /// somewhere in the drag or just after it.
    /// </summary>
    private IEnumerator<object?> Drag(BotMove move, bool refuse)
    {
        ShapeController shape = move.Shape.Shape;
        Vector2 origin = TileWorld(move.Column, move.Row) - move.Shape.FirstBlock;
        Vector2 pointer = origin - Vector2.UnitY;
        int[] tiles = refuse ? Array.Empty<int>() : Covered(move);
        Vector3 at = shape.Node.Position;
        var press = new Vector2(at.X + Random.Range(-0.15f, 0.15f), at.Y + Random.Range(-0.15f, 0.15f));
        int steps = Random.Range(2, 9);
        bool careless = Chance(0.04f);
        float u = Random.Range(0f, 1f);
        Interrupt interrupt = u < 0.03f ? Interrupt.Quit : u < 0.06f ? Interrupt.Pause : Interrupt.None;
        // Which part of the drag the quit or pause falls in (leading, holding, just after letting go), and which frame of it.
        int phase = Random.Range(0, 3), when = Random.Range(1, phase == 0 ? steps + 1 : 7), frame = 0, resumeAt = -1;

        _run.Did(refuse ? "a drop where the shape does not fit" : careless ? "a careless early drop" : "a drag onto a fit");
        Press(press);
        yield return null;
        for (int i = 1; i <= steps; i++)
        {
            MoveTo(Vector2.Lerp(press, pointer, (float)i / steps));
            if (Interrupts(0)) yield break;
            yield return null;
        }
        int hold = careless ? Random.Range(0, 12) : 90;
        for (int waited = 0; !Arrived(shape, origin); waited++)
        {
            if (waited >= hold)
            {
                if (!careless) _run.Broken("a held shape follows the pointer", $"it did not reach {origin} in {hold} frames");
                break;
            }
            if (Interrupts(1)) yield break;
            yield return null;
        }
        Release(pointer);
        if (!careless)
        {
            if (refuse) Checks.ExpectNothingLands(8);
            else Checks.ExpectLanding(tiles);
        }
        yield return null;
        for (int i = 0; i < 6; i++)
        {
            if (Interrupts(2)) yield break;
            yield return null;
        }
        if (resumeAt >= 0) _run.Notify(paused: false);
        if (refuse && !careless)
            yield return Until(() => !shape.Owner.IsAlive || RestsInHolder(shape), 120, "a shape let go where it does not fit flies back to its holder");

        // True when the run quit under the drag: the shape and the pointer belonged to the old game.
        bool Interrupts(int now)
        {
            if (resumeAt >= 0 && --resumeAt == 0)
            {
                _run.Notify(paused: false);
                resumeAt = -1;
            }
            if (now != phase || ++frame != when || interrupt == Interrupt.None) return false;
            if (interrupt == Interrupt.Quit)
            {
                _run.Restart(phase switch { 0 => "a quit while leading a shape", 1 => "a quit while holding a shape", _ => "a quit just after letting go" });
                return true;
            }
            _run.Notify(paused: true);
            resumeAt = Random.Range(1, 5);
            return false;
        }
    }

    private static bool Arrived(ShapeController shape, Vector2 origin)
    {
        Vector3 p = shape.Node.Position;
        return Vector2.Distance(new Vector2(p.X, p.Y), origin) < 1e-3f && MathF.Abs(shape.Node.LocalScale - 1f) < 1e-4f;
    }

    private static bool RestsInHolder(ShapeController shape)
    {
        Node node = shape.Node;
        return shape.fsm?.stateName == StateNames.Idle && node.Parent is { } holder
            && Vector3.Distance(node.Position, holder.Position) < 1e-3f && MathF.Abs(node.LocalScale - 0.5f) < 1e-4f;
    }

    /// <summary>Where tile (column, row) stands, on the board or beyond its edge.</summary>
    private Vector2 TileWorld(int column, int row)
    {
        Vector3 first = Checks.Board.Tiles[0].Tile!.Position;
        return new Vector2(first.X + column, first.Y + row);
    }

    private static int[] Covered(BotMove move)
    {
        var tiles = new int[move.Shape.Count];
        for (int i = 0; i < tiles.Length; i++)
            tiles[i] = BotBoard.Index(move.Column + move.Shape.Cells[i].X, move.Row + move.Shape.Cells[i].Y);
        return tiles;
    }
}
