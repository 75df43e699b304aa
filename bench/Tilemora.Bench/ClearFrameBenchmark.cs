using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Tilemora.Board;
using Tilemora.TestKit;

namespace Tilemora.Bench;

/// <summary>
/// The frame in which the board checks a placement that clears six lines at once (three
/// columns and three rows) and sends 36 blocks into their wave. Target: under 50 µs.
/// Each measurement needs the position set up again, so it runs once per iteration, in one
/// game that is emptied between iterations (as a long session would be). Code that runs once a
/// placement stays in its quickly compiled form for a while, so two jobs are reported: the
/// runtime's default, and fully optimised code as a long session ends up running.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Jobs))]
public class ClearFrameBenchmark
{
    private sealed class Jobs : ManualConfig
    {
        public Jobs()
        {
            // A forced collection before each single measured frame would leave every cache
            // cold, which a frame in play never sees.
            Job frame = Job.Default.WithWarmupCount(60).WithIterationCount(40).WithInvocationCount(1).WithUnrollFactor(1).WithGcForce(false);
            AddJob(frame.WithId("default runtime"));
            AddJob(frame.WithEnvironmentVariable("DOTNET_TieredCompilation", "0").WithId("optimised code"));
        }
    }

    internal static readonly HashSet<(int, int)> ShapeCells = new() { (2, 4), (2, 3), (2, 2), (3, 2), (4, 2) };
    private GameHarness _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameHarness();
        _game.Step(60);
    }

    [IterationSetup]
    public void SetUpPosition() => SetUpSixLineClear(_game);

    /// <summary>Empties the board and sets up a placement whose line check, in the next frame, clears three columns and three rows.</summary>
    internal static void SetUpSixLineClear(GameHarness game)
    {
        BoardManager.instance!.ResetBoard();
        game.Step(90);
        for (int c = 0; c < 7; c++)
            for (int r = 0; r < 7; r++)
                if ((c is >= 2 and <= 4 || r is >= 2 and <= 4) && !ShapeCells.Contains((c, r))) game.PutBlock(c, r);
        ShapeController shape = game.Offer(0, ShapeTypes.Shape_L);
        game.Drag(shape, Vector2.Zero, release: false);
        game.Up(-Vector2.UnitY);
        BoardController board = game.BoardController;
        for (int i = 0; i < 20 && board.fsm!.stateName != "StateCheckLines"; i++) game.Step();
        if (board.fsm!.stateName != "StateCheckLines") throw new InvalidOperationException("The placement never reached the line check.");
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark(Description = "frame of a six-line clear")]
    public void ClearFrame() => _game.Engine.Step();
}
