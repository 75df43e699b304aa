using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tilemora.Board;
using Tilemora.TestKit;

namespace Tilemora.Bench;

/// <summary>
/// Frames of the real "Main" scene, headless: the idle frame (targets: 0 bytes, under 20 µs)
/// and a frame while a shape is dragged over the board with its placement check and preview
/// (target: 0 bytes). The managers are singletons, so each benchmark sets up its own game alone.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private GameHarness _game = null!;

    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetupIdle()
    {
        _game = new GameHarness();
        _game.Step(180);
    }

    [GlobalSetup(Target = nameof(DragFrame))]
    public void SetupDrag()
    {
        _game = new GameHarness();
        _game.Step(60);
        _game.Fill(new[] { (3, 3) });
        ShapeController shape = _game.Offer(0, ShapeTypes.Shape_T);
        _game.Drag(shape, new Vector2(-1f, 2.5f), release: false);
        if (!shape._placed)
            throw new InvalidOperationException($"The dragged shape should fit where it is held: {shape.fsm!.stateName} at {shape.Node.Position}.");
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark(Description = "idle frame of Main")]
    public void IdleFrame() => _game.Engine.Step();

    [Benchmark(Description = "frame while dragging over the board")]
    public void DragFrame() => _game.Engine.Step();
}
