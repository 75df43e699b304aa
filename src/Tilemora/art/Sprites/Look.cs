namespace Tilemora.Art.Sprites;

/// <summary>Measures every sprite shares, so corners, rims and light read as one set.</summary>
internal static class Look
{
    /// <summary>
    /// Pixels per world unit of the shaped sprites: sharp on a phone-sized view, and it makes the
    /// 0.92-unit tile exactly 115 pixels across.
    /// </summary>
    public const float Ppu = 125f;

    /// <summary>Transparent pixels kept around each shape so anti-aliased edges never touch the sprite border.</summary>
    public const int MarginPixels = 2;

    public const float Margin = MarginPixels / Ppu;

    /// <summary>The thin darker outline of every raised face.</summary>
    public const float Rim = 0.018f;

    /// <summary>How far the top light and bottom shade reach into a face.</summary>
    public const float Bevel = 0.05f;

    /// <summary>How far the pressable buttons stand out of the screen: the darker base showing below the face.</summary>
    public const float Depth = 0.055f;

    /// <summary>Pixels for a size in units, rounded up to an odd count so the shape has a centre pixel.</summary>
    public static int OddPixels(float units)
    {
        int n = (int)MathF.Ceiling(units * Ppu - 0.001f);
        return n % 2 == 1 ? n : n + 1;
    }
}
