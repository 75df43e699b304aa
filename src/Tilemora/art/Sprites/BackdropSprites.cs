using System.Runtime.CompilerServices;
using Tilemora.Art.Drawing;
using Tilemora.Platform.Mathematics;

namespace Tilemora.Art.Sprites;

/// <summary>The sprites the game stretches over the whole view: the backdrop gradient and the overlay pixel.</summary>
internal static class BackdropSprites
{
    /// <summary>The height of the visible design area: the backdrop's native size covers it.</summary>
    public const float ViewHeight = 13.5f;

    private static readonly Shape Everywhere = _ => -1f;

    public static SpriteImage Background()
    {
        const int width = 4, height = 256;
        var canvas = new SpriteCanvas(width, height, height / ViewHeight);
        float halfHeight = height / canvas.PixelsPerUnit / 2f, step = 1f / canvas.PixelsPerUnit;
        canvas.Fill(Everywhere, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
            Color.Lerp(Palette.BackgroundBottom, Palette.BackgroundTop,
                       (p.Y + halfHeight - step / 2f) / (2f * halfHeight - step)));
        return SpriteImage.From(SpriteNames.Background, canvas);
    }

    /// <summary>A solid white square one unit across, for tinted overlays and fades.</summary>
    public static SpriteImage Pixel()
    {
        var canvas = new SpriteCanvas(4, 4, 4f);
        canvas.Fill(Everywhere, Color.White);
        return SpriteImage.From(SpriteNames.Pixel, canvas);
    }
}
