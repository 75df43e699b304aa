using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tilemora.Board;

namespace Tilemora.Bench;

/// <summary>
/// Frames of the real "Main" scene, headless: the idle frame (targets: 0 bytes, under 20 µs)
/// and a frame while a shape is dragged over the board with its placement check and preview
/// (target: 0 bytes).
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private BenchGame _idle = null!;
    private BenchGame _drag = null!;

    [GlobalSetup]
    public void Setup()
    {
        _idle = new BenchGame();
        _idle.Step(180);

        _drag = new BenchGame();
        _drag.Step(60);
        _drag.Put(3, 3);
        ShapeController shape = _drag.Offer(ShapeTypes.Shape_T);
        _drag.Hold(shape, new Vector2(-1f, 2.5f));
        if (!shape._placed) throw new InvalidOperationException("The dragged shape should fit where it is held.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _idle.Dispose();
        _drag.Dispose();
    }

    [Benchmark(Description = "idle frame of Main")]
    public void IdleFrame() => _idle.Engine.Step();

    [Benchmark(Description = "frame while dragging over the board")]
    public void DragFrame() => _drag.Engine.Step();
}
