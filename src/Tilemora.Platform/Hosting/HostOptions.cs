namespace Tilemora.Platform.Hosting;

/// <summary>How a host runs the engine: when to stop, what to replay, what to leave behind.</summary>
public sealed class HostOptions
{
    /// <summary>Quit, with the quit notification, after this many frames.</summary>
    public long? Frames { get; init; }

    public InputScript? Script { get; init; }

    /// <summary>A window host writes a PNG of its last frame here at quit.</summary>
    public string? ScreenshotPath { get; init; }

    public bool FullScreen { get; init; }

    /// <summary>A window host writes each frame's update, draw and present times here.</summary>
    public string? FrameLogPath { get; init; }

    /// <summary>A window host writes the player's input here as a replay script.</summary>
    public ScriptRecorder? Record { get; init; }

    /// <summary>Runs once, before the first frame: from then on a quit asked for reaches the frame loop.</summary>
    public Action? LoopStarts { get; init; }
    /// <summary>
    /// Runs on the frame thread before each step, after the frame's scripted events: where the
    /// host's owner checks on work running beside the frames. An exception it throws leaves the host as the step's would.
    /// </summary>
    public Action<Engine>? BeforeStep { get; init; }
    /// <summary>Runs before each frame's input is taken, as a device a person holds would change between frames.</summary>
    public Action<Engine>? BeforeFrame { get; init; }

    /// <summary>Runs after the quit notification, before the host shuts the engine down.</summary>
    public Action<Engine>? AtQuit { get; init; }
}
