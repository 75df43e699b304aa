using BenchmarkDotNet.Attributes;
using Tilemora.Art;

namespace Tilemora.Bench;

/// <summary>Making all of the game's art at start-up: every sprite into the atlas, every effect and the music loop.</summary>
[MemoryDiagnoser]
public class ArtBenchmarks
{
    [Benchmark]
    public GameArt Create() => GameArt.Create();
}
