using System.Runtime.CompilerServices;
using FontStashSharp;

namespace Tilemora.Desktop.Drawing;

/// <summary>
/// Turns glyph coverage into atlas pixels. The library's own stroke bakes a black outline
/// into the glyph, so a label's outline could not take its own colour; here a stroked glyph is
/// the plain glyph grown by the stroke width, in white like the face, and the draw call tints
/// it. Both kinds of glyph live in the same atlas, so a label's outline and face share a batch.
/// </summary>
internal static class OutlineGlyphs
{
    public static void Render(byte[] input, byte[] output, GlyphRenderOptions options)
    {
        switch (options.Effect)
        {
            case FontSystemEffect.None:
                for (int i = 0; i < input.Length; i++) Write(output, i, input[i], options.PremultiplyAlpha);
                break;
            case FontSystemEffect.Stroked:
                Grow(input, output, options.Size.X, options.Size.Y, options.EffectAmount, options.PremultiplyAlpha);
                break;
            default:
                GlyphRenderers.Default(input, output, options);
                break;
        }
    }

    /// <summary>Each pixel takes the strongest coverage within the radius, softened over the last pixel so the edge stays smooth.</summary>
    // Runs while the first frame waits: compiled optimised straight away rather than first as quick, slow code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Grow(byte[] input, byte[] output, int width, int height, int radius, bool premultiply)
    {
        int reach = radius + 1;
        int side = 2 * reach + 1;
        var weights = new float[side * side];
        for (int dy = -reach; dy <= reach; dy++)
            for (int dx = -reach; dx <= reach; dx++)
                weights[(dy + reach) * side + dx + reach] = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);

        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float best = 0f;
                for (int dy = -reach; dy <= reach; dy++)
                {
                    int sy = y + dy;
                    if (sy < 0 || sy >= height) continue;
                    for (int dx = -reach; dx <= reach; dx++)
                    {
                        int sx = x + dx;
                        if (sx < 0 || sx >= width) continue;
                        float value = input[sy * width + sx] * weights[(dy + reach) * side + dx + reach];
                        if (value > best) best = value;
                    }
                }
                Write(output, y * width + x, (byte)MathF.Round(best), premultiply);
            }
    }

    private static void Write(byte[] output, int pixel, byte coverage, bool premultiply)
    {
        byte c = premultiply ? coverage : (byte)255;
        int i = pixel * 4;
        output[i] = c;
        output[i + 1] = c;
        output[i + 2] = c;
        output[i + 3] = coverage;
    }
}
