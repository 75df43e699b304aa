namespace Tilemora.Platform.Drawing;

/// <summary>
/// Pixels made in code: RGBA, 8 bits a channel, straight alpha, rows from the top.
/// The drawing back end uploads it once and keeps its own handle in <see cref="BackendHandle"/>;
/// a back end that keeps its own copy may take the pixels (<see cref="TakePixels"/>), so that
/// they are not kept twice for the rest of the run.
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
        _pixels = pixels;
    }

    private byte[]? _pixels;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <exception cref="InvalidOperationException">The drawing back end has taken them.</exception>
    public byte[] Pixels => _pixels ?? throw new InvalidOperationException($"The pixels of the texture {Name} were handed to the drawing back end.");

    /// <summary>The pixels, which this texture no longer holds: the caller owns them and may change them.</summary>
    /// <exception cref="InvalidOperationException">They were taken before.</exception>
    public byte[] TakePixels()
    {
        byte[] pixels = Pixels;
        _pixels = null;
        return pixels;
    }

    /// <summary>Owned by the drawing back end (for example its GPU texture); the game never touches it.</summary>
    public object? BackendHandle { get; set; }
}
