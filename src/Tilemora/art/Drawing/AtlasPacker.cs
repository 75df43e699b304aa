/*
 * Builds one RGBA texture and a sprite per image in two passes. The first only assigns positions,
 * because the pixel array can't be sized until the last shelf's height is known. The second copies
 * each image to its place and records the same rectangle, without the border, as the sprite's
 * source.
 */
using System.Runtime.CompilerServices;
using Tilemora.Platform.Drawing;

namespace Tilemora.Art.Drawing;

/// <summary>
/// Packs sprite images into one texture on shelves, tallest first. Each image keeps a border of
/// <see cref="Padding"/> pixels: the first ring repeats the image's own edge pixels so that a
/// filtered, stretched sprite (the backdrop, the overlay pixel) never blends with its neighbours,
/// the rest stays transparent.
/// </summary>
internal static class AtlasPacker
{
    /// <summary>
    /// Must stay at least 1, since Blit writes one pixel beyond each side of the image.
    /// </summary>
    public const int Padding = 2;
    public const int MaxSize = 2048;

    public static (Texture Atlas, Sprite[] Sprites) Pack(string name, IReadOnlyList<SpriteImage> images, int width = 1024)
    {
        int[] order = StableOrder.Descending(images.Count, i => images[i].Height);

        // Indexed by input position, not packing order, so the returned sprites line up with the
        // images passed in.
        var places = new (int X, int Y)[images.Count];
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = images[i].Width + 2 * Padding, h = images[i].Height + 2 * Padding;
            if (w > width) throw new InvalidOperationException($"Sprite {images[i].Name} is wider than the atlas.");
            // At width 1024, two 600-pixel images take 604 each; 1208 doesn't fit, so the second
            // opens a new shelf.
            if (x + w > width) { x = 0; y += shelf; shelf = 0; }
            places[i] = (x + Padding, y + Padding);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        // The shelf still open isn't in y yet, so it is added here; a total of 300 becomes 512.
        int height = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(y + shelf));
        if (height > MaxSize || width > MaxSize) throw new InvalidOperationException($"The atlas would be {width}x{height}.");

        var pixels = new byte[width * height * 4];
        var sprites = new Sprite[images.Count];
        var texture = new Texture(name, width, height, pixels);
        for (int i = 0; i < images.Count; i++)
        {
            SpriteImage image = images[i];
            Blit(pixels, width, image, places[i].X, places[i].Y);
            var source = new PixelRect(places[i].X, places[i].Y, image.Width, image.Height);
            sprites[i] = new Sprite(image.Name, texture, source, image.PixelsPerUnit, image.Pivot, image.Border);
        }
        return (texture, sprites);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Blit(byte[] atlas, int atlasWidth, SpriteImage image, int left, int top)
    {
        for (int y = -1; y <= image.Height; y++)
        {
            // Rows -1 and Height clamp to the first and last rows, which produces the repeated
            // edge ring, corners included.
            int sy = Math.Clamp(y, 0, image.Height - 1);
            for (int x = -1; x <= image.Width; x++)
            {
                int sx = Math.Clamp(x, 0, image.Width - 1);
                int from = (sy * image.Width + sx) * 4;
                int to = ((top + y) * atlasWidth + left + x) * 4;
                atlas[to] = image.Rgba[from];
                atlas[to + 1] = image.Rgba[from + 1];
                atlas[to + 2] = image.Rgba[from + 2];
                atlas[to + 3] = image.Rgba[from + 3];
            }
        }
    }
}
