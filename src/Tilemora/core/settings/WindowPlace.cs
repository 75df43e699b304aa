namespace Tilemora.Core.Settings;

/// <summary>Where the window stood and how large its client area was, in screen pixels.</summary>
public readonly record struct WindowPlace(int X, int Y, int Width, int Height)
{
    /// <summary>No side larger than any display the window could stand on.</summary>
    public const int MaxSide = 8192;

    /// <summary>A place further out than this is not a place on any display.</summary>
    public const int MaxOffset = 100_000;

    public bool IsSound =>
        Width is >= 1 and <= MaxSide && Height is >= 1 and <= MaxSide &&
        Math.Abs(X) <= MaxOffset && Math.Abs(Y) <= MaxOffset;
}
