using BenchmarkDotNet.Attributes;
using Tilemora.Board;
using Tilemora.TestKit;

namespace Tilemora.Bench;

/// <summary>The board's probe over every tile, as a line check makes it twice: 98 probes on the full board.</summary>
[MemoryDiagnoser]
public class ProbeBenchmark
{
    private GameHarness _game = null!;
    private BoardController _board = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameHarness();
        _game.Step(60);
        for (int c = 0; c < 7; c++)
            for (int r = 0; r < 7; r++) _game.PutBlock(c, r);
        _game.Step(30);
        _board = _game.BoardController;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark(Description = "98 board probes")]
    public int Probes()
    {
        int found = 0;
        for (int k = 0; k < 98; k++)
            if (_board.CheckPlacement(k % 7 - 3, k / 7 % 7 - 3, 8, 1) is not null) found++;
        return found;
    }
}
