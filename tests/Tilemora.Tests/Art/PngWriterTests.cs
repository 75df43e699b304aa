/*
 * Checks the CRC against a known value, sends a small image through PngWriter and back through
 * PngReader, and tries buffers and sizes the writer must refuse. The reader computes its own CRCs,
 * so an error in the writer's Crc32 is not hidden by being shared.
 */
using Tilemora.Platform.Imaging;

namespace Tilemora.Tests.Art;

public class PngWriterTests
{
    [Fact]
    public void Crc32_gives_the_standard_check_value() =>
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));

    [Fact]
    public void What_it_writes_decodes_back_to_the_same_pixels()
    {
        // Rows that suit different filters: flat, a ramp across, a copy of the row above, noise, and
        // jumps of exactly 128 (the one signed byte whose size cannot be negated).
        const int width = 9, height = 6;
        var rgba = new byte[width * height * 4];
        // A fixed seed, so that a failure can be repeated.
        var random = new Random(7);
        for (int x = 0; x < width * 4; x++)
        {
            rgba[x] = 200;
            rgba[width * 4 + x] = (byte)(x * 7);
            rgba[2 * width * 4 + x] = (byte)(x * 7);
            rgba[3 * width * 4 + x] = (byte)random.Next(256);
            rgba[4 * width * 4 + x] = (byte)(x % 2 == 0 ? 0 : 128);
            // Whole pixels alternate between 0 and 128, so each byte differs from the one a pixel
            // to its left by exactly 128.
            rgba[5 * width * 4 + x] = (byte)(x / 4 % 2 * 128);
        }

        var file = new MemoryStream();
        PngWriter.Write(file, width, height, rgba);
        PngReader.Image image = PngReader.Read(file.ToArray());

        Assert.Equal(["IHDR", "IDAT", "IEND"], image.Chunks);
        Assert.Equal((width, height), (image.Width, image.Height));
        Assert.Equal(rgba, image.Rgba);
        // The round trip would also pass with one filter throughout, so the variety is checked
        // separately.
        Assert.True(image.Filters.Distinct().Count() > 1, "every row got the same filter");
    }

    [Fact]
    public void A_pixel_buffer_of_the_wrong_size_is_refused()
    {
        // 2 by 2 pixels need 16 bytes, so this buffer is one short.
        Assert.Throws<ArgumentException>(() => PngWriter.Write(new MemoryStream(), 2, 2, new byte[15]));
        // An empty buffer does match 0 by 2 pixels, so it is the zero width that must be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => PngWriter.Write(new MemoryStream(), 0, 2, []));
    }
}
