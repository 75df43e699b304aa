namespace Tilemora.Diagnostics;

/// <summary>A shape put with its first block on tile (column, row); it may lie off the board.</summary>
internal readonly record struct BotMove(OfferedShape Shape, int Column, int Row, int Lines);

/// <summary>
/// Where a shape fits, worked out on the bot's own reading of the board, and which move to
/// make: the most lines, or any fit, or on purpose a place where the shape does not fit.
/// </summary>
internal static class BotMoves
{
    /// <summary>
    /// Every block of the shape over a tile of the board that has no block; with
    /// <paramref name="clearingIsFree"/> a block in its clear animation counts as gone, as the
    /// game-over test counts it.
    /// </summary>
    public static bool Fits(BotBoard board, OfferedShape shape, int column, int row, bool clearingIsFree = false)
    {
        for (int i = 0; i < shape.Count; i++)
        {
            int c = column + shape.Cells[i].X, r = row + shape.Cells[i].Y;
            if (!BotBoard.OnBoard(c, r)) return false;
            TileRead t = board.Tiles[BotBoard.Index(c, r)];
            if (t.Children > 0 && !(clearingIsFree && t.Clearing && t.Children == 1)) return false;
        }
        return true;
    }

    /// <summary>Whether any of the shapes fits anywhere: the game goes on exactly while one does.</summary>
    public static bool AnyFit(BotBoard board, List<OfferedShape> shapes)
    {
        foreach (OfferedShape shape in shapes)
            for (int c = -BotBoard.Size; c < 2 * BotBoard.Size; c++)
                for (int r = -BotBoard.Size; r < 2 * BotBoard.Size; r++)
                    if (Fits(board, shape, c, r, clearingIsFree: true)) return true;
        return false;
    }

    /// <summary>The lines the move would complete: lines through the move whose other tiles all hold a block.</summary>
    public static int Lines(BotBoard board, OfferedShape shape, int column, int row)
    {
        int lines = 0;
        for (int line = 0; line < BotBoard.LineCount; line++)
        {
            bool through = false, full = true;
            for (int k = 0; k < BotBoard.Size && full; k++)
            {
                int tile = BotBoard.LineTile(line, k);
                bool moved = Covers(shape, column, row, tile);
                through |= moved;
                full = moved || board.Filled(tile);
            }
            if (through && full) lines++;
        }
        return lines;
    }

    private static bool Covers(OfferedShape shape, int column, int row, int tile)
    {
        for (int i = 0; i < shape.Count; i++)
        {
            int c = column + shape.Cells[i].X, r = row + shape.Cells[i].Y;
            if (BotBoard.OnBoard(c, r) && BotBoard.Index(c, r) == tile) return true;
        }
        return false;
    }

    /// <summary>A move where the shape fits: with <paramref name="greedy"/> one of those completing the most lines, else any.</summary>
    public static BotMove? Choose(BotBoard board, List<OfferedShape> shapes, IRandom random, bool greedy, List<BotMove> scratch)
    {
        scratch.Clear();
        int most = 0;
        foreach (OfferedShape shape in shapes)
            for (int c = 0; c < BotBoard.Size; c++)
                for (int r = 0; r < BotBoard.Size; r++)
                {
                    if (!Fits(board, shape, c, r)) continue;
                    int lines = Lines(board, shape, c, r);
                    if (greedy && lines < most) continue;
                    if (greedy && lines > most)
                    {
                        most = lines;
                        scratch.Clear();
                    }
                    scratch.Add(new BotMove(shape, c, r, lines));
                }
        return scratch.Count == 0 ? null : scratch[random.Range(0, scratch.Count)];
    }

    /// <summary>A place where the shape does not fit: over a tile that holds a block, or partly off the board.</summary>
    public static BotMove? Refusal(BotBoard board, List<OfferedShape> shapes, IRandom random)
    {
        if (shapes.Count == 0) return null;
        OfferedShape shape = shapes[random.Range(0, shapes.Count)];
        for (int tries = 0; tries < 40; tries++)
        {
            int c = random.Range(-1, BotBoard.Size + 1), r = random.Range(-1, BotBoard.Size + 1);
            if (!Fits(board, shape, c, r)) return new BotMove(shape, c, r, 0);
        }
        return null;
    }
}
