using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Tilemora.Art;

namespace Tilemora.Bench;

/// <summary>
/// Making all of the game's art in a warm process: every sprite into the atlas, every effect and
/// the music loop. The baseline is the same work on one thread; the game makes it on
/// <see cref="GameArt.DefaultThreads"/>, and on every core for comparison. Target: at most 34 MB of
/// fresh arrays a making (it was 50.9 MB). The first making in a fresh process, what start-up
/// pays, is measured by <see cref="ArtStartup"/> (<c>art-startup</c>).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Targets))]
public class ArtBenchmarks
{
    private sealed class Targets : ManualConfig
    {
        public Targets() => AddColumn(new TargetColumn(new Target(nameof(Create), MaxBytes: 34L << 20)));
    }

    [Benchmark(Baseline = true)]
    public GameArt CreateOnOneThread() => GameArt.Create(1);

    [Benchmark]
    public GameArt Create() => GameArt.Create();

    [Benchmark]
    public GameArt CreateOnEveryCore() => GameArt.Create(Environment.ProcessorCount);
}
