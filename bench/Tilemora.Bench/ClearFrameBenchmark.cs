using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tilemora.Board;

namespace Tilemora.Bench;

/// <summary>
/// The frame in which the board checks a placement that clears six lines at once (three
/// columns and three rows) and sends 36 blocks into their wave. Target: under 50 µs.
/// Each measurement needs a freshly set-up board, so it runs once per iteration.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, iterationCount: 40, invocationCount: 1)]
public class ClearFrameBenchmark
{
    private BenchGame? _game;

    [IterationSetup]
    public void Setup()
    {
        _game?.Dispose();
        _game = new BenchGame();
        _game.Step(60);
        var shapeCells = new HashSet<(int, int)> { (2, 4), (2, 3), (2, 2), (3, 2), (4, 2) };
        for (int c = 0; c < 7; c++)
            for (int r = 0; r < 7; r++)
                if ((c is >= 2 and <= 4 || r is >= 2 and <= 4) && !shapeCells.Contains((c, r))) _game.Put(c, r);
        ShapeController shape = _game.Offer(ShapeTypes.Shape_L);
        _game.Hold(shape, Vector2.Zero);
        _game.Release(Vector2.Zero);
        var board = BoardManager.instance!.boardHolder!.Owner.GetComponent<BoardController>()!;
        for (int i = 0; i < 20 && board.fsm!.stateName != "StateCheckLines"; i++) _game.Step();
        if (board.fsm!.stateName != "StateCheckLines") throw new InvalidOperationException("The placement never reached the line check.");
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _game?.Dispose();
        _game = null;
    }

    [Benchmark(Description = "frame of a six-line clear")]
    public void ClearFrame() => _game!.Engine.Step();
}
