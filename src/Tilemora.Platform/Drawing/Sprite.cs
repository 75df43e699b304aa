using System.Numerics;

namespace Tilemora.Platform.Drawing;

/// <summary>A pixel rectangle inside a texture, top-left origin.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>Border widths in pixels for nine-slice drawing: the corners keep their size, edges and centre stretch.</summary>
public readonly record struct SliceBorder(int Left, int Bottom, int Right, int Top)
{
    public bool IsEmpty => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}

/// <summary>
/// A region of a texture drawn at a given number of pixels per world unit, centred on its pivot.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, PixelRect source, float pixelsPerUnit,
                  Vector2? pivot = null, SliceBorder border = default)
    {
        if (pixelsPerUnit <= 0f) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        Name = name;
        Texture = texture;
        Source = source;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public PixelRect Source { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Pivot as a fraction of the size, (0, 0) bottom-left, (0.5, 0.5) the centre.</summary>
    public Vector2 Pivot { get; }

    public SliceBorder Border { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 Size => new(Source.Width / PixelsPerUnit, Source.Height / PixelsPerUnit);

    /// <summary>Half the size: the horizontal and vertical half-extents of the sprite's bounds at scale 1.</summary>
    public Vector2 Extents => Size * 0.5f;

    public override string ToString() => $"Sprite {Name}";
}
