using System.Numerics;
using Tilemora.Platform.Mathematics;

namespace Tilemora.Art.Drawing;

/// <summary>The colour a layer gives a point inside its shape.</summary>
internal delegate Color Paint(Vector2 p);

/// <summary>
/// A sprite being drawn: premultiplied float RGBA, painted layer by layer with shapes.
/// Local coordinates are world units with the origin at the canvas centre and y pointing up.
/// Shapes must be true distance bounds (never change faster than distance), which every
/// <see cref="Sdf"/> primitive and <see cref="ShapeOps"/> combination is.
/// </summary>
internal sealed class SpriteCanvas
{
    private const int Block = 8;
    private readonly float[] _rgba;

    public SpriteCanvas(int width, int height, float pixelsPerUnit)
    {
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; }

    /// <summary>The local point at the centre of pixel (x, y), y counted from the top row.</summary>
    public Vector2 PointAt(int x, int y) =>
        new((x + 0.5f - Width * 0.5f) / PixelsPerUnit, (Height * 0.5f - y - 0.5f) / PixelsPerUnit);

    public void Fill(Shape shape, Color color) => Walk(shape, 0f, (i, _, coverage) => Blend(i, color, coverage));

    public void Fill(Shape shape, Paint paint) => Walk(shape, 0f, (i, p, coverage) => Blend(i, paint(p), coverage));

    /// <summary>Paints the shape with an edge blurred over <paramref name="blur"/> units each side: shadows and glows.</summary>
    public void Soft(Shape shape, Color color, float blur) => Walk(shape, blur, (i, _, coverage) => Blend(i, color, coverage));

    /// <summary>
    /// Measures how much of each pixel a shape covers (times <paramref name="weight"/>, if given),
    /// so that sprites sharing a shape ask it about each pixel only once.
    /// </summary>
    public Mask Measure(Shape shape, float blur = 0f, Func<Vector2, float>? weight = null)
    {
        var mask = new Mask(Width, Height);
        Walk(shape, blur, (i, p, coverage) => mask.Coverage[i] = weight is null ? coverage : coverage * weight(p));
        return mask;
    }

    public void Fill(Mask mask, Color color) => Fill(mask, _ => color);

    public void Fill(Mask mask, Paint paint)
    {
        if (mask.Width != Width || mask.Height != Height) throw new ArgumentException("The mask was measured for another size.", nameof(mask));
        for (int y = 0, i = 0; y < Height; y++)
            for (int x = 0; x < Width; x++, i++)
                if (mask.Coverage[i] > 0f) Blend(i, paint(PointAt(x, y)), mask.Coverage[i]);
    }

    private delegate void Covered(int index, Vector2 p, float coverage);

    /// <summary>
    /// Visits every pixel the shape touches. The canvas is walked in blocks: a distance field never
    /// changes faster than the distance itself, so a block whose centre lies further outside than its
    /// own half-diagonal (plus the edge ramp) cannot be touched and is skipped whole, and one lying as
    /// deep inside is covered whole without asking the shape about each pixel.
    /// </summary>
    private void Walk(Shape shape, float blur, Covered covered)
    {
        float ppu = PixelsPerUnit;
        float reach = (Block * 0.7072f + 0.5f) / ppu + blur;
        for (int by = 0; by < Height; by += Block)
        {
            for (int bx = 0; bx < Width; bx += Block)
            {
                float middle = shape(new Vector2((bx + Block * 0.5f - Width * 0.5f) / ppu, (Height * 0.5f - by - Block * 0.5f) / ppu));
                if (middle > reach) continue;
                bool whole = middle < -reach;
                int yEnd = Math.Min(by + Block, Height), xEnd = Math.Min(bx + Block, Width);
                for (int y = by; y < yEnd; y++)
                {
                    for (int x = bx; x < xEnd; x++)
                    {
                        Vector2 p = PointAt(x, y);
                        float coverage = whole ? 1f : Coverage(shape(p), ppu, blur);
                        if (coverage > 0f) covered(y * Width + x, p, coverage);
                    }
                }
            }
        }
    }

    /// <summary>How much of a pixel a shape covers: a one-pixel ramp across the edge, or a wide smooth one when blurred.</summary>
    private static float Coverage(float distance, float ppu, float blur) =>
        blur > 0f ? 1f - Smooth(-blur, blur, distance) : Math.Clamp(0.5f - distance * ppu, 0f, 1f);

    private void Blend(int pixel, Color c, float coverage)
    {
        float a = c.A * coverage, keep = 1f - a;
        int i = pixel * 4;
        _rgba[i] = c.R * a + _rgba[i] * keep;
        _rgba[i + 1] = c.G * a + _rgba[i + 1] * keep;
        _rgba[i + 2] = c.B * a + _rgba[i + 2] * keep;
        _rgba[i + 3] = a + _rgba[i + 3] * keep;
    }

    public static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>The pixels as 8-bit straight-alpha RGBA, rows from the top.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[_rgba.Length];
        for (int i = 0; i < _rgba.Length; i += 4)
        {
            float a = Math.Clamp(_rgba[i + 3], 0f, 1f);
            byte alpha = Color.ToByte(a);
            if (alpha == 0) continue;
            bytes[i] = Color.ToByte(_rgba[i] / a);
            bytes[i + 1] = Color.ToByte(_rgba[i + 1] / a);
            bytes[i + 2] = Color.ToByte(_rgba[i + 2] / a);
            bytes[i + 3] = alpha;
        }
        return bytes;
    }
}
