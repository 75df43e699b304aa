using Tilemora.Ads;
using System.Numerics;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Diagnostics;
using Tilemora.Flow;
using Tilemora.Platform.Services;
using Tilemora.Tests.Flow;
using Tilemora.Tests.Game;

namespace Tilemora.Tests.Window;

/// <summary>One drag of the journey and what the game shows once it has settled.</summary>
/// <param name="Origin">Where the shape's origin is let go (the pointer a unit below it).</param>
/// <param name="Covers">The tiles the shape's blocks land on, in the save file's order.</param>
/// <param name="After">The game once settled; after the move that loses, as the game-over panels find it.</param>
internal sealed record JourneyMove(int Holder, Vector2 Origin, int[] Covers, JourneyRest After, int Lines, bool Loses);

/// <summary>What the game shows at rest: each tile's block type (8 for none) in the save file's order, the family in each holder, the score.</summary>
internal sealed record JourneyRest(int[] Tiles, ShapeTypes[] Offered, int Score);

/// <summary>
/// The journey's moves, worked out beforehand on the real "Main" headless with the window's seed.
/// The game draws its random numbers only when it deals, so the same drags in the same order deal
/// the same shapes in the window, whatever its frame times: a few placements until a line clears,
/// then the board played full until no shape fits, the continue, the board played full again,
/// and two placements in the new game after the restart.
/// </summary>
internal sealed class JourneyPlan
{
    public required JourneyRest Start { get; init; }
    public required JourneyMove[] Warmup { get; init; }
    public required JourneyMove[] ToFirstLoss { get; init; }
    public required JourneyRest AfterContinue { get; init; }
    public required JourneyMove[] ToSecondLoss { get; init; }
    public required JourneyRest AfterRestart { get; init; }
    public required JourneyMove[] NewGame { get; init; }

    /// <summary>Where the buttons and the panels' choices stand at rest, on a screen of the window's size.</summary>
    public required Dictionary<string, Vector2> Places { get; init; }

    public static JourneyPlan Make(ulong seed, int width, int height)
    {
        using var game = new GameHarness(seed, width, height, adGameId: GameFlow.GameId);
        var places = new Dictionary<string, Vector2>();
        void Note(string name) => places[name] = XY(game.Named(name)!.Node.Position);
        var random = new SeededRandom(seed);
        var planner = new Planner(game, random);
        JourneyRest start = planner.Rest();
        foreach (string button in new[] { ObjectNames.MenuButton, ObjectNames.PlayButton, ObjectNames.MusicButton, ObjectNames.SoundButton })
            Note(button);
        var warmup = new List<JourneyMove>();
        while (warmup.Count < 3 || warmup.All(m => m.Lines == 0))
        {
            if (warmup.Count >= 15) throw new InvalidOperationException("No line cleared in 15 placements.");
            warmup.Add(planner.Move(clear: true));
        }
        JourneyMove[] first = planner.PlayFull();

        game.UntilShown(nameof(GameOverReward));
        game.Step(60);
        Note(ObjectNames.ContinueText);
        game.Click(ObjectNames.ContinueText);
        game.Ads().End(AdResult.Finished);
        JourneyRest afterContinue = planner.Rest();
        JourneyMove[] second = planner.PlayFull();

        game.Until(() => game.Named(nameof(GameOverReward)) is not null || game.Named(nameof(GameOver)) is not null, "a panel after the second loss");
        if (game.Named(nameof(GameOverReward)) is not null) throw new InvalidOperationException("A second continue was offered.");
        game.UntilShown(nameof(GameOver));
        game.Step(60);
        Note(nameof(GameOver));
        game.Click(nameof(GameOver));
        JourneyRest afterRestart = planner.Rest();
        JourneyMove[] newGame = { planner.Move(clear: true), planner.Move(clear: true) };
        return new JourneyPlan
        {
            Start = start, Warmup = warmup.ToArray(), ToFirstLoss = first, AfterContinue = afterContinue,
            ToSecondLoss = second, AfterRestart = afterRestart, NewGame = newGame, Places = places,
        };
    }

    private static Vector2 XY(Vector3 p) => new(p.X, p.Y);

    private sealed class Planner(GameHarness game, IRandom random)
    {
        private readonly BotBoard _board = new();
        private readonly BotShapes _shapes = new();

        /// <summary>Frames until the game plays with every shape idle in its holder and no line clearing.</summary>
        public JourneyRest Rest()
        {
            game.Until(() =>
            {
                _board.Read();
                _shapes.Read();
                return game.State() == StateNames.Play && game.CameraX() == 0f && _shapes.Offered.Count == 3
                    && _shapes.Offered.All(s => s.AtRest) && _board.Tiles.All(t => !t.Clearing);
            }, "rest");
            return Seen();
        }

        /// <summary>Moves that complete no line and leave the other shapes the fewest places, until no shape fits.</summary>
        public JourneyMove[] PlayFull()
        {
            var moves = new List<JourneyMove>();
            do
            {
                if (moves.Count >= 40) throw new InvalidOperationException("The board was not full in 40 placements.");
                moves.Add(Move(clear: false));
            } while (!moves[^1].Loses);
            return moves.ToArray();
        }

        /// <summary>With <paramref name="clear"/> a move completing the most lines; else the one that leaves the fewest fits.</summary>
        public JourneyMove Move(bool clear)
        {
            Rest();
            BotMove move = Best(clear ? Filling : Cramping);
            Vector2 tile = game.TileWorld(move.Column, move.Row);
            Vector2 origin = tile - move.Shape.FirstBlock;
            int holder = move.Shape.Holder, score = game.Score._newScore;
            int[] covers = new int[move.Shape.Count];
            for (int i = 0; i < covers.Length; i++) covers[i] = BotBoard.Index(move.Column + move.Shape.Cells[i].X, move.Row + move.Shape.Cells[i].Y);
            game.Drag(move.Shape.Shape, origin);
            game.Until(() => game.Score._newScore > score, "the line check");
            game.Step();
            bool loses = game.State() == StateNames.Gameover;
            JourneyRest rest = loses ? Snapshot() : Rest();
            return new JourneyMove(holder, origin, covers, rest, move.Lines, loses);
        }

        /// <summary>The game a second after the move that lost, under the game-over panels.</summary>
        private JourneyRest Snapshot()
        {
            game.Step(60);
            _board.Read();
            _shapes.Read();
            return Seen();
        }

        /// <summary>The board and holders as last read, and the score.</summary>
        private JourneyRest Seen() => new(Enumerable.Range(0, BotBoard.TileCount).Select(i => _board.Tiles[i].Entry).ToArray(),
            Enumerable.Range(0, 3).Select(h => _shapes.InHolder(h)!.Shape.shapeType).ToArray(), game.Score._newScore);

        /// <summary>The fitting move that scores least; a coin decides between equals.</summary>
        private BotMove Best(Func<OfferedShape, int, int, int, int> cost)
        {
            BotMove? best = null;
            int least = int.MaxValue;
            foreach (OfferedShape shape in _shapes.Offered)
                for (int c = 0; c < BotBoard.Size; c++)
                    for (int r = 0; r < BotBoard.Size; r++)
                    {
                        if (!BotMoves.Fits(_board, shape, c, r)) continue;
                        int lines = BotMoves.Lines(_board, shape, c, r);
                        int score = 2 * cost(shape, c, r, lines) + random.Range(0, 2);
                        if (score >= least) continue;
                        least = score;
                        best = new BotMove(shape, c, r, lines);
                    }
            return best ?? throw new InvalidOperationException("No move at rest.");
        }

        /// <summary>Lines first, then the fullest line the move leaves.</summary>
        private int Filling(OfferedShape shape, int column, int row, int lines) =>
            -(100 * lines + With(shape, column, row, () => Enumerable.Range(0, BotBoard.LineCount)
                .Max(line => Enumerable.Range(0, BotBoard.Size).Count(k => _board.Filled(BotBoard.LineTile(line, k))))));

        /// <summary>No line, and the fewest places left for the other shapes.</summary>
        private int Cramping(OfferedShape shape, int column, int row, int lines) =>
            1000 * lines + With(shape, column, row, () => FitsOfOthers(shape));

        private int FitsOfOthers(OfferedShape moved)
        {
            int n = 0;
            foreach (OfferedShape other in _shapes.Offered)
                if (other != moved)
                    for (int c = 0; c < BotBoard.Size; c++)
                        for (int r = 0; r < BotBoard.Size; r++)
                            if (BotMoves.Fits(_board, other, c, r)) n++;
            return n;
        }

        /// <summary>Works <paramref name="measure"/> out on the board as it would be with the move made.</summary>
        private int With(OfferedShape moved, int column, int row, Func<int> measure)
        {
            for (int i = 0; i < moved.Count; i++) _board.Tiles[BotBoard.Index(column + moved.Cells[i].X, row + moved.Cells[i].Y)].Children++;
            int n = measure();
            for (int i = 0; i < moved.Count; i++) _board.Tiles[BotBoard.Index(column + moved.Cells[i].X, row + moved.Cells[i].Y)].Children--;
            return n;
        }
    }
}
