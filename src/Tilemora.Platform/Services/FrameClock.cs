namespace Tilemora.Platform.Services;

/// <summary>
/// The frame clock: seconds since the application started, read once at the start of each
/// frame, and the length of a frame. Time runs at a fixed 60 frames per second, as a phone
/// would run the game, so every run of the same input plays out the same way.
/// </summary>
public sealed class FrameClock
{
    public const float DefaultDeltaTime = 1f / 60f;

    private double _time;

    internal FrameClock(float deltaTime) => DeltaTime = deltaTime;

    /// <summary>Frames begun so far, counting the current one from 0.</summary>
    public long Frame { get; private set; } = -1;

    public float Time { get; private set; }
    public float DeltaTime { get; }

    internal void Advance()
    {
        Frame++;
        if (Frame > 0) _time += DeltaTime;
        Time = (float)_time;
    }
}
