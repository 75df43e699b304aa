using BenchmarkDotNet.Attributes;
using Tilemora.Board;
using Tilemora.TestKit;

namespace Tilemora.Bench;

/// <summary>
/// The game-over test when nothing fits, at its costliest. The bound of three five-block shapes,
/// 49 candidates each, every candidate failing at its last block (735 probes) cannot happen on a
/// real board: candidates along the edges fail at the first block that leaves it. This board and
/// three big corners turned twice make the test probe 396 times, the most a search over boards
/// and shapes found. Target: under 20 µs and nothing allocated, in the default runtime.
/// The harness's memory log keeps the test's one line; clearing it each call keeps its list from growing.
/// </summary>
[MemoryDiagnoser]
public class GameOverBenchmark
{
    private static readonly (int Column, int Row)[] Blocks =
    {
        (1, 4), (1, 5), (1, 6), (2, 2), (2, 3), (4, 4), (4, 5), (4, 6), (5, 2), (6, 1),
    };

    private GameHarness _game = null!;
    private BoardController _board = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameHarness();
        _game.Fill(Blocks);
        for (int h = 0; h < 3; h++) _game.Offer(h, ShapeTypes.Shape_L, quarterTurns: 2);
        _board = _game.BoardController;
        if (!_board.checkGameOver()) throw new InvalidOperationException("Something fits: this is not the game-over case.");
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark(Description = "game-over test, nothing fits (396 probes)")]
    public bool GameOverTest()
    {
        bool over = _board.checkGameOver();
        _game.Log.Lines.Clear();
        return over;
    }
}
