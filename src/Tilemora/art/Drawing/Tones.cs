using Tilemora.Platform.Mathematics;

namespace Tilemora.Art.Drawing;

/// <summary>Lighter, darker and see-through versions of a colour, the same way for every sprite.</summary>
internal static class Tones
{
    public static Color Lighter(this Color c, float amount) => Color.Lerp(c, Color.White.WithAlpha(c.A), amount);

    /// <summary>
    /// Darkens the way paint does rather than by adding black: towards the colour multiplied by itself
    /// (deeper and more saturated: yellow turns amber, not olive), then on towards the set's ink.
    /// </summary>
    public static Color Darker(this Color c, float amount)
    {
        var deep = Color.Lerp(new Color(c.R * c.R, c.G * c.G, c.B * c.B, c.A), Palette.Ink.WithAlpha(c.A), 0.55f);
        return Color.Lerp(c, deep, amount);
    }

    public static Color Faded(this Color c, float alpha) => c.WithAlpha(c.A * alpha);
}
