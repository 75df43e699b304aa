using System.Numerics;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Mathematics;

namespace Tilemora.WindowProbe;

/// <summary>
/// One atlas made in code, as the game makes its own: solid squares and a nine-slice box. Each
/// square's colour runs on past its edges to the cell's, so that filtering and the smaller mip
/// levels never pick up a neighbour's colour at a stretched sprite's edge.
/// </summary>
public sealed class ProbeTextures
{
    public const int PixelsPerUnit = 96;
    private const int Cell = 128, Gutter = 16;
    private const int SliceSide = 64, SliceBorder = 16;

    private readonly Texture _atlas;
    private readonly Color[] _colors;

    private ProbeTextures(Texture atlas, Color[] colors)
    {
        _atlas = atlas;
        _colors = colors;
        Slice = new Sprite("Slice", atlas, new PixelRect(colors.Length * Cell, 0, SliceSide, SliceSide), PixelsPerUnit,
                           border: new SliceBorder(SliceBorder, SliceBorder, SliceBorder, SliceBorder));
    }

    public Sprite Slice { get; }

    public static ProbeTextures Make()
    {
        Color[] colors = { ProbeScene.Red, ProbeScene.Green, Color.White, ProbeScene.Marker };
        int width = (colors.Length + 1) * Cell;
        var pixels = new byte[width * Cell * 4];
        for (int i = 0; i < colors.Length; i++) Fill(pixels, width, i * Cell, 0, Cell, Cell, colors[i]);
        int x = colors.Length * Cell;
        Fill(pixels, width, x, 0, SliceSide, SliceSide, ProbeScene.SliceEdge);
        Fill(pixels, width, x + SliceBorder, SliceBorder, SliceSide - 2 * SliceBorder, SliceSide - 2 * SliceBorder, ProbeScene.SliceFill);
        return new ProbeTextures(new Texture("ProbeAtlas", width, Cell, pixels), colors);
    }

    /// <summary>A one-unit square of one of the atlas colours, by default centred on its node.</summary>
    public Sprite Square(Color color, Vector2? pivot = null)
    {
        int index = Array.IndexOf(_colors, color);
        if (index < 0) throw new ArgumentException($"The atlas has no square of {color}.", nameof(color));
        return new Sprite($"Square{index}", _atlas, new PixelRect(index * Cell + Gutter, Gutter, Cell - 2 * Gutter, Cell - 2 * Gutter), PixelsPerUnit, pivot);
    }

    private static void Fill(byte[] pixels, int stride, int x0, int y0, int w, int h, Color c)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                int i = (y * stride + x) * 4;
                pixels[i] = Color.ToByte(c.R);
                pixels[i + 1] = Color.ToByte(c.G);
                pixels[i + 2] = Color.ToByte(c.B);
                pixels[i + 3] = Color.ToByte(c.A);
            }
    }
}
