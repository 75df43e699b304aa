using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tilemora.Board;

namespace Tilemora.Bench;

/// <summary>
/// The frame in which the board checks a placement that clears six lines at once (three
/// columns and three rows) and sends 36 blocks into their wave. Target: under 50 µs.
/// Each measurement needs the position set up again, so it runs once per iteration, in one
/// game that is emptied between iterations (as a long session would be); the long warm-up
/// lets code that runs once a placement reach its optimised form, as it does in play.
/// </summary>
[MemoryDiagnoser]
// A forced collection before each single measured frame would leave every cache cold, which
// a frame in play never sees.
[GcForce(false)]
[SimpleJob(warmupCount: 60, iterationCount: 40, invocationCount: 1)]
public class ClearFrameBenchmark
{
    private static readonly HashSet<(int, int)> ShapeCells = new() { (2, 4), (2, 3), (2, 2), (3, 2), (4, 2) };
    private BenchGame _game = null!;
    private BoardController _board = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame();
        _game.Step(60);
        _board = BoardManager.instance!.boardHolder!.Owner.GetComponent<BoardController>()!;
    }

    [IterationSetup]
    public void SetUpPosition()
    {
        BoardManager.instance!.ResetBoard();
        _game.Step(90);
        for (int c = 0; c < 7; c++)
            for (int r = 0; r < 7; r++)
                if ((c is >= 2 and <= 4 || r is >= 2 and <= 4) && !ShapeCells.Contains((c, r))) _game.Put(c, r);
        ShapeController shape = _game.Offer(ShapeTypes.Shape_L);
        _game.Hold(shape, Vector2.Zero);
        _game.Release(Vector2.Zero);
        for (int i = 0; i < 20 && _board.fsm!.stateName != "StateCheckLines"; i++) _game.Step();
        if (_board.fsm!.stateName != "StateCheckLines") throw new InvalidOperationException("The placement never reached the line check.");
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark(Description = "frame of a six-line clear")]
    public void ClearFrame() => _game.Engine.Step();
}
