using System.Numerics;
using System.Runtime.CompilerServices;
using Tilemora.Platform.Mathematics;

namespace Tilemora.Art.Drawing;

/// <summary>The colour a layer gives a point inside its shape.</summary>
internal delegate Color Paint(Vector2 p);

/// <summary>
/// A sprite being drawn: premultiplied float RGBA, painted layer by layer with shapes.
/// Local coordinates are world units with the origin at the canvas centre and y pointing up.
/// Shapes must be true distance bounds (never change faster than distance), which every
/// <see cref="Sdf"/> primitive and <see cref="ShapeOps"/> combination is. The pixels are taken
/// from the <see cref="Scratch"/> at the first paint (a canvas that only gives a size for
/// <see cref="Measure"/> takes none) and go back when the sprite is finished.
/// </summary>
internal sealed class SpriteCanvas
{
    private const int Block = 8;
    private static readonly float[] Finished = [];
    private float[]? _rgba;

    public SpriteCanvas(int width, int height, float pixelsPerUnit)
    {
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
    }

    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; }

    /// <summary>The local point at the centre of pixel (x, y), y counted from the top row.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector2 PointAt(int x, int y) =>
        new((x + 0.5f - Width * 0.5f) / PixelsPerUnit, (Height * 0.5f - y - 0.5f) / PixelsPerUnit);

    public void Fill(Shape shape, Color color) => Walk(shape, 0f, new Solid(this, color));

    public void Fill(Shape shape, Paint paint) => Walk(shape, 0f, new Painted(this, paint));

    /// <summary>Paints the shape with an edge blurred over <paramref name="blur"/> units each side: shadows and glows.</summary>
    public void Soft(Shape shape, Color color, float blur) => Walk(shape, blur, new Solid(this, color));

    /// <summary>
    /// Measures how much of each pixel a shape covers (times <paramref name="weight"/>, if given),
    /// so that sprites sharing a shape ask it about each pixel only once.
    /// </summary>
    public Mask Measure(Shape shape, float blur = 0f, Func<Vector2, float>? weight = null)
    {
        var mask = new Mask(Width, Height);
        Walk(shape, blur, new Measured(mask.Coverage, weight));
        return mask;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Mask mask, Color color)
    {
        CheckSize(mask);
        float[] coverage = mask.Coverage;
        for (int i = 0; i < Width * Height; i++)
            if (coverage[i] > 0f) Blend(i, color, coverage[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Mask mask, Paint paint)
    {
        CheckSize(mask);
        float[] coverage = mask.Coverage;
        for (int y = 0, i = 0; y < Height; y++)
            for (int x = 0; x < Width; x++, i++)
                if (coverage[i] > 0f) Blend(i, paint(PointAt(x, y)), coverage[i]);
    }

    private void CheckSize(Mask mask)
    {
        if (mask.Width != Width || mask.Height != Height) throw new ArgumentException("The mask was measured for another size.", nameof(mask));
    }

    /// <summary>What is done with each pixel a shape covers; a struct, so the walk calls it without a delegate.</summary>
    private interface ICovered
    {
        void Cover(int index, Vector2 p, float coverage);
    }

    private readonly struct Solid(SpriteCanvas canvas, Color color) : ICovered
    {
        public void Cover(int index, Vector2 p, float coverage) => canvas.Blend(index, color, coverage);
    }

    private readonly struct Painted(SpriteCanvas canvas, Paint paint) : ICovered
    {
        public void Cover(int index, Vector2 p, float coverage) => canvas.Blend(index, paint(p), coverage);
    }

    private readonly struct Measured(float[] into, Func<Vector2, float>? weight) : ICovered
    {
        public void Cover(int index, Vector2 p, float coverage) => into[index] = weight is null ? coverage : coverage * weight(p);
    }

    /// <summary>
    /// Visits every pixel the shape touches. The canvas is walked in blocks: a distance field never
    /// changes faster than the distance itself, so a block whose centre lies further outside than its
    /// own half-diagonal (plus the edge ramp) cannot be touched and is skipped whole, and one lying as
    /// deep inside is covered whole without asking the shape about each pixel. Compiled fully at its
    /// first call, as is all the art's per-pixel and per-sample code: the art is made once, at
    /// start-up, long before the runtime would get round to optimizing it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Walk<T>(Shape shape, float blur, T covered) where T : struct, ICovered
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
                        if (coverage > 0f) covered.Cover(y * Width + x, p, coverage);
                    }
                }
            }
        }
    }

    /// <summary>How much of a pixel a shape covers: a one-pixel ramp across the edge, or a wide smooth one when blurred.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Coverage(float distance, float ppu, float blur) =>
        blur > 0f ? 1f - Smooth(-blur, blur, distance) : Math.Clamp(0.5f - distance * ppu, 0f, 1f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Blend(int pixel, Color c, float coverage)
    {
        float[] rgba = Pixels;
        float a = c.A * coverage, keep = 1f - a;
        int i = pixel * 4;
        rgba[i] = c.R * a + rgba[i] * keep;
        rgba[i + 1] = c.G * a + rgba[i + 1] * keep;
        rgba[i + 2] = c.B * a + rgba[i + 2] * keep;
        rgba[i + 3] = a + rgba[i + 3] * keep;
    }

    private float[] Pixels
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            _rgba ??= Scratch.Rent(Width * Height * 4);
            if (ReferenceEquals(_rgba, Finished)) throw new InvalidOperationException("The sprite is finished; its canvas takes no more paint.");
            return _rgba;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// The pixels as 8-bit straight-alpha RGBA, rows from the top; the canvas gives its floats
    /// back and takes no more paint.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public byte[] Finish()
    {
        var bytes = new byte[Width * Height * 4];
        float[] rgba = Pixels;
        for (int i = 0; i < bytes.Length; i += 4)
        {
            float a = Math.Clamp(rgba[i + 3], 0f, 1f);
            byte alpha = Color.ToByte(a);
            if (alpha == 0) continue;
            bytes[i] = Color.ToByte(rgba[i] / a);
            bytes[i + 1] = Color.ToByte(rgba[i + 1] / a);
            bytes[i + 2] = Color.ToByte(rgba[i + 2] / a);
            bytes[i + 3] = alpha;
        }
        Scratch.Return(rgba);
        _rgba = Finished;
        return bytes;
    }
}
