using System.Runtime.CompilerServices;

namespace Tilemora.Desktop.Drawing;

/// <summary>
/// The pixel levels a texture is uploaded with. Sprites are made at 128 pixels a world unit
/// and drawn anywhere from about 70 to 300, so the smaller levels are what keep them from
/// shimmering when shrunk. Filtering is done on premultiplied pixels, or transparent
/// neighbours would bleed their (meaningless) colour into the edges.
/// </summary>
internal static class MipChain
{
    /// <summary>The level count the GPU expects for a full chain down to one pixel.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int size = Math.Max(width, height); size > 1; size >>= 1) levels++;
        return levels;
    }

    /// <summary>
    /// Every level's premultiplied pixels, the full-size one first; with <paramref name="inPlace"/>
    /// the full-size level is <paramref name="straight"/> itself, premultiplied where it lies, so a
    /// large atlas is never held twice on its way to the GPU.
    /// </summary>
    public static byte[][] Levels(byte[] straight, int width, int height, bool inPlace = false)
    {
        var levels = new byte[LevelCount(width, height)][];
        levels[0] = inPlace ? PremultiplyInPlace(straight) : Premultiply(straight);
        for (int i = 1; i < levels.Length; i++) levels[i] = Halve(levels[i - 1], width, height, out width, out height);
        return levels;
    }

    /// <summary>A premultiplied copy of straight-alpha RGBA pixels.</summary>
    public static byte[] Premultiply(byte[] straight) => PremultiplyInPlace((byte[])straight.Clone());

    /// <summary>Straight-alpha RGBA pixels premultiplied where they lie; returns them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[] PremultiplyInPlace(byte[] straight)
    {
        byte[] result = straight;
        for (int i = 0; i < straight.Length; i += 4)
        {
            int a = straight[i + 3];
            result[i] = Scale(straight[i], a);
            result[i + 1] = Scale(straight[i + 1], a);
            result[i + 2] = Scale(straight[i + 2], a);
            result[i + 3] = (byte)a;
        }
        return result;
    }

    /// <summary>
    /// The next level down: each pixel the mean of the 2 x 2 block above it. An odd last
    /// row or column is folded into its neighbour's block so no pixel is dropped.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[] Halve(byte[] source, int width, int height, out int halfWidth, out int halfHeight)
    {
        halfWidth = Math.Max(1, width >> 1);
        halfHeight = Math.Max(1, height >> 1);
        var result = new byte[halfWidth * halfHeight * 4];
        for (int y = 0; y < halfHeight; y++)
        {
            int y0 = Math.Min(y * 2, height - 1);
            int y1 = y == halfHeight - 1 ? height - 1 : y0 + 1;
            for (int x = 0; x < halfWidth; x++)
            {
                int x0 = Math.Min(x * 2, width - 1);
                int x1 = x == halfWidth - 1 ? width - 1 : x0 + 1;
                int to = (y * halfWidth + x) * 4;
                for (int c = 0; c < 4; c++)
                {
                    int sum = 0, n = 0;
                    for (int sy = y0; sy <= y1; sy++)
                        for (int sx = x0; sx <= x1; sx++)
                        {
                            sum += source[(sy * width + sx) * 4 + c];
                            n++;
                        }
                    result[to + c] = (byte)((sum + n / 2) / n);
                }
            }
        }
        return result;
    }

    private static byte Scale(int channel, int alpha) => (byte)((channel * alpha + 127) / 255);
}
