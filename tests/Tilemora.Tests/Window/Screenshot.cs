using System.Numerics;
using StbImageSharp;
using Tilemora.Platform.Mathematics;
using Tilemora.WindowProbe;

namespace Tilemora.Tests.Window;

/// <summary>A probe's screenshot, read back, with the probe camera's mapping from world units to its pixels.</summary>
public sealed class Screenshot
{
    private readonly ImageResult _image;

    private Screenshot(ImageResult image) => _image = image;

    public int Width => _image.Width;
    public int Height => _image.Height;

    public static Screenshot Load(string path) =>
        new(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha));

    /// <summary>The same size and every pixel the same.</summary>
    public bool SameAs(Screenshot other) => Width == other.Width && Height == other.Height && _image.Data.AsSpan().SequenceEqual(other._image.Data);

    /// <summary>The same size, and every pixel of rows <paramref name="fromRow"/> to <paramref name="toRow"/> (not included) the same.</summary>
    public bool SameRows(Screenshot other, int fromRow, int toRow) => Width == other.Width && Height == other.Height &&
        _image.Data.AsSpan(fromRow * Width * 4, (toRow - fromRow) * Width * 4).SequenceEqual(other._image.Data.AsSpan(fromRow * Width * 4, (toRow - fromRow) * Width * 4));

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (_image.Data[i], _image.Data[i + 1], _image.Data[i + 2]);
    }

    /// <summary>Where the probe's camera draws a world point, by the same rule the probe sizes it with.</summary>
    public (int X, int Y) ToPixel(Vector2 world)
    {
        float ppu = Height / (2f * ProbeScene.CameraSize((float)Width / Height));
        return ((int)MathF.Floor(Width * 0.5f + world.X * ppu), (int)MathF.Floor(Height * 0.5f - world.Y * ppu));
    }

    public void AssertColor(Color expected, Vector2 world, string what) => AssertColor(expected, ToPixel(world), what);

    public void AssertColor(Color expected, (int X, int Y) at, string what)
    {
        (byte r, byte g, byte b) = Pixel(at.X, at.Y);
        byte er = Color.ToByte(expected.R), eg = Color.ToByte(expected.G), eb = Color.ToByte(expected.B);
        bool close = Math.Abs(r - er) <= 3 && Math.Abs(g - eg) <= 3 && Math.Abs(b - eb) <= 3;
        Assert.True(close, $"{what} at pixel {at} of {Width}x{Height}: expected ({er}, {eg}, {eb}), found ({r}, {g}, {b}).");
    }

    /// <summary>Pixels within the box that are within a small distance of a colour.</summary>
    public int CountNear(Color color, int x0, int y0, int x1, int y1) => Centroid(color, x0, y0, x1, y1).Count;

    /// <summary>How many pixels within the box are near a colour, and their mean position.</summary>
    public (int Count, float X, float Y) Centroid(Color color, int x0, int y0, int x1, int y1)
    {
        byte cr = Color.ToByte(color.R), cg = Color.ToByte(color.G), cb = Color.ToByte(color.B);
        int n = 0;
        double sx = 0, sy = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                (byte r, byte g, byte b) = Pixel(x, y);
                if (Math.Abs(r - cr) > 8 || Math.Abs(g - cg) > 8 || Math.Abs(b - cb) > 8) continue;
                n++;
                sx += x;
                sy += y;
            }
        return n == 0 ? (0, float.NaN, float.NaN) : (n, (float)(sx / n), (float)(sy / n));
    }
}
