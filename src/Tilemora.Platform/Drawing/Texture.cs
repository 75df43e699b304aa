namespace Tilemora.Platform.Drawing;

/// <summary>
/// Pixels made in code: RGBA, 8 bits a channel, straight alpha, rows from the top.
/// The drawing back end uploads it once and keeps its own handle in <see cref="BackendHandle"/>.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the texture size.", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Owned by the drawing back end (for example its GPU texture); the game never touches it.</summary>
    public object? BackendHandle { get; set; }
}
