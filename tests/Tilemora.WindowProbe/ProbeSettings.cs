/*
 * Carries one run's command-line options to ProbeDriver, and the driver's stop request back
 * through Quit, whose token the host loop receives; null options are off.
 */
namespace Tilemora.WindowProbe;

public sealed class ProbeSettings
{
    public bool PlaySound { get; init; }
    public long? MeasureFrom { get; init; }
    public long? MeasureTo { get; init; }
    public (int Width, int Height)? QuitAtSize { get; init; }
    public string? QuitOnKey { get; init; }
    public bool Counting { get; init; }
    public bool ManySounds { get; init; }
    public IReadOnlyList<long> ChangeAt { get; init; } = Array.Empty<long>();
    public CancellationTokenSource Quit { get; } = new();
}
