using Tilemora.Platform.Audio;
using Tilemora.Platform.Files;
using Tilemora.Platform.Services;

namespace Tilemora.Platform.Hosting;

/// <summary>What a host hands the engine: its services and the surface size.</summary>
public sealed class EngineOptions
{
    public ILog Log { get; init; } = new MemoryLog();
    public IRandom? Random { get; init; }
    public ulong Seed { get; init; } = 1;
    /// <summary>Where the game keeps its files; hosts give the game's own folder.</summary>
    public string DataFolder { get; init; } = Path.GetTempPath();
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    public float DeltaTime { get; init; } = FrameClock.DefaultDeltaTime;

    /// <summary>Absent: a silent device that keeps time on the frame clock.</summary>
    public IAudioDevice? Audio { get; init; }
    /// <summary>The game's own services (see <see cref="EngineServices"/>), in the order they get their calls between frames.</summary>
    public IReadOnlyList<object> Services { get; init; } = Array.Empty<object>();
    /// <summary>Absent: each file written in the call, as a headless run wants it.</summary>
    public IFileWrites? Files { get; init; }
}

/// <summary>A service that wants a call between frames, on the frame thread (queued callbacks).</summary>
public interface IBetweenFrames
{
    void Deliver(long frame);
}

/// <summary>
/// A service that can cover the whole screen (a video, say): while it does, the game under it gets
/// none of the frame's presses and keys, whatever the service makes of them itself.
/// </summary>
public interface IScreenCover
{
    bool CoversScreen { get; }
}

/// <summary>
/// A screen cover that a replay script ends, the way the one in the recorded window ended:
/// the script's words for it are finished, skipped and failed.
/// </summary>
public interface IScriptedCover : IScreenCover
{
    void EndFromScript(string how);
}
