using Tilemora.Art;

namespace Tilemora.TestKit;

/// <summary>One set of art for all the tests that only look at it: making it is the slow part.</summary>
internal static class SharedArt
{
    private static readonly Lazy<GameArt> Made = new(GameArt.Create);

    public static GameArt Art => Made.Value;

    /// <summary>The straight-alpha RGBA of pixel (x, y) of a sprite, y counted from its top row.</summary>
    public static (byte R, byte G, byte B, byte A) Pixel(Tilemora.Platform.Drawing.Sprite sprite, int x, int y)
    {
        byte[] p = sprite.Texture.Pixels;
        int i = ((sprite.Source.Y + y) * sprite.Texture.Width + sprite.Source.X + x) * 4;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }
}
