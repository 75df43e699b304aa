using Tilemora.Platform.Mathematics;

namespace Tilemora.Art.Sheet;

/// <summary>A plain straight-alpha RGBA image to compose the art sheet on.</summary>
internal sealed class SheetImage(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = new byte[width * height * 4];

    public void Set(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Rgba[i] = Color.ToByte(c.R);
        Rgba[i + 1] = Color.ToByte(c.G);
        Rgba[i + 2] = Color.ToByte(c.B);
        Rgba[i + 3] = Color.ToByte(c.A);
    }

    /// <summary>Lays a straight-alpha pixel over an opaque one.</summary>
    public void Blend(int x, int y, byte r, byte g, byte b, byte a)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || a == 0) return;
        int i = (y * Width + x) * 4;
        Rgba[i] = Mix(Rgba[i], r, a);
        Rgba[i + 1] = Mix(Rgba[i + 1], g, a);
        Rgba[i + 2] = Mix(Rgba[i + 2], b, a);
        Rgba[i + 3] = 255;
    }

    public void FillRect(int x, int y, int w, int h, Color c)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++) Set(i, j, c);
    }

    /// <summary>Writes text with its top-left at (x, y), each font pixel drawn as a square of <paramref name="scale"/>.</summary>
    public void Text(string text, int x, int y, int scale, Color c)
    {
        for (int n = 0; n < text.Length; n++)
            for (int gy = 0; gy < PixelFont.Rows; gy++)
                for (int gx = 0; gx < PixelFont.GlyphWidth; gx++)
                    if (PixelFont.IsSet(text[n], gx, gy))
                        FillRect(x + (n * PixelFont.Advance + gx) * scale, y + gy * scale, scale, scale, c);
    }

    private static byte Mix(byte under, byte over, byte alpha) => (byte)((over * alpha + under * (255 - alpha) + 127) / 255);
}
