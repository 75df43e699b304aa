using System.Globalization;
using Tilemora.Board;
using Tilemora.Flow;
using Tilemora.Stats;

namespace Tilemora.Diagnostics;

// The statistics, the daily game and the hint, held to what the bot did and to its own reading of the board.
internal sealed partial class BotChecks
{
    private string? _dailyDeal;
    private bool _dailyDealMet;
    private int _gamesCounted;
    private int? _gamesBefore;
    private readonly List<BotMove> _hintMoves = new(64);

    /// <summary>The day's deal as another run dealt it; a fresh daily game is to deal the same.</summary>
    public void ExpectDailyDeal(string? deal)
    {
        _dailyDeal = deal;
        if (deal is null) Broken("the daily game is dealt", "a run of its own never dealt the day's shapes");
    }

    /// <summary>A game has ended the way the statistics count one: the final panel, a quit during game over, a restart of a game with points.</summary>
    public void ExpectGameCounted() => _gamesCounted++;

    private void AtRestExtras(Startup.GameManager game)
    {
        StatsKeeper? keeper = StatsKeeper.Current;
        if (keeper is null)
        {
            Broken("the main game keeps statistics", "no statistics keeper");
            return;
        }
        // What the file held before the bot's first game counts as played before it.
        _gamesBefore ??= keeper.stats.gamesPlayed - _gamesCounted;
        if (keeper.stats.gamesPlayed != _gamesBefore + _gamesCounted)
            Broken("the statistics count the games played", string.Create(CultureInfo.InvariantCulture,
                $"{keeper.stats.gamesPlayed - _gamesBefore} counted for {_gamesCounted} played"));
        if (!game.daily || _dailyDealMet || ScoreManager.instance!._newScore != 0 || _board.Tiles.Any(t => t.Children > 0)) return;
        // A fresh daily game, before its first placement: the deal is the day's.
        _dailyDealMet = true;
        _run.Did("a fresh daily game's deal compared");
        if (_dailyDeal is not null && DailyDeal.Read() is string deal && deal != _dailyDeal)
            Broken("the daily deal is the same in every run of the day", $"\"{deal}\" where another run dealt \"{_dailyDeal}\"");
    }

    /// <summary>The hint just asked for: its place fits the shape, and completes the most lines any move would; or it says nothing fits, and nothing does.</summary>
    public void CheckHint(bool available, float glowBefore)
    {
        Hint hint = Hint.Current!;
        _board.Read();
        _shapes.Read();
        if (!available)
        {
            // The last hint's glow may still be fading out; a new one would have started afresh.
            if (hint.remaining > glowBefore) Broken("one hint a deal of three shapes", "a second hint shows for the same shapes");
            return;
        }
        if (hint.shape is null)
        {
            if (BotMoves.AnyFit(_board, _shapes.Offered)) Broken("the hint finds a place whenever one fits", "it says nothing fits");
            return;
        }
        OfferedShape? shape = _shapes.Offered.FirstOrDefault(s => s.Node == hint.shape);
        if (shape is null || hint.tiles.Count != shape.Count)
        {
            Broken("the hint's place fits", shape is null ? "its shape is not offered" : $"{hint.tiles.Count} tiles for {shape.Count} blocks");
            return;
        }
        (int c0, int r0) = Cell(hint.tiles[0]);
        for (int i = 0; i < shape.Count; i++)
            if (Cell(hint.tiles[i]) != (c0 + shape.Cells[i].X, r0 + shape.Cells[i].Y))
            {
                Broken("the hint's place fits", "its tiles are not the shape's layout");
                return;
            }
        if (!BotMoves.Fits(_board, shape, c0, r0))
        {
            Broken("the hint's place fits", string.Create(CultureInfo.InvariantCulture, $"{shape.Shape.shapeType} at ({c0}, {r0}) does not"));
            return;
        }
        int lines = BotMoves.Lines(_board, shape, c0, r0);
        int most = BotMoves.Choose(_board, _shapes.Offered, _run.Random, greedy: true, _hintMoves)?.Lines ?? 0;
        if (lines != most)
            Broken("the hint's place clears the most lines", string.Create(CultureInfo.InvariantCulture, $"{lines} lines where a move clears {most}"));
    }

    private static (int, int) Cell(Node tile) =>
        ((int)MathF.Round(tile.Position.X) + 3, (int)MathF.Round(tile.Position.Y) + 3);
}
