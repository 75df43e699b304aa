using System.Numerics;
using Tilemora.Platform.Drawing;

namespace Tilemora.Art.Drawing;

/// <summary>One sprite drawn on its own, before it is packed into the atlas.</summary>
internal sealed record SpriteImage(string Name, int Width, int Height, byte[] Rgba, float PixelsPerUnit,
                                   Vector2 Pivot, SliceBorder Border = default)
{
    public static SpriteImage From(string name, SpriteCanvas canvas, Vector2? pivot = null, SliceBorder border = default) =>
        new(name, canvas.Width, canvas.Height, canvas.Finish(), canvas.PixelsPerUnit, pivot ?? new Vector2(0.5f), border);
}
