/*
 * Checks MipChain on small hand-made RGBA images, four bytes a pixel, whose results can be worked
 * out by hand. Halve yields one level from the one above it, Premultiply prepares straight-alpha
 * pixels for it, and Levels builds the whole chain. The last test turns to Texture, whose pixels
 * can be taken once.
 */
using Tilemora.Desktop.Drawing;

namespace Tilemora.Tests.Window;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(128, 128, 8)]
    [InlineData(640, 128, 10)]
    [InlineData(1, 1, 1)]
    [InlineData(3, 5, 3)]
    public void The_chain_goes_down_to_one_pixel(int width, int height, int levels)
    {
        // Each side halves rounding down and stops at 1: 3x5 gives 1x2, then 1x1, so three levels.
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        byte[] level = new byte[width * height * 4];
        // The out arguments overwrite width and height, so each turn halves the level just made.
        for (int i = 1; i < levels; i++) level = MipChain.Halve(level, width, height, out width, out height);
        Assert.Equal((1, 1), (width, height));
    }

    [Fact]
    public void A_transparent_neighbour_thins_an_edge_without_darkening_it()
    {
        byte[] straight = { 255, 0, 0, 255, /* transparent, but black */ 0, 0, 0, 0 };
        byte[] half = MipChain.Halve(MipChain.Premultiply(straight), 2, 1, out _, out _);
        // Premultiplied half-covered red: as straight alpha, still full red.
        Assert.Equal(new byte[] { 128, 0, 0, 128 }, half);
    }

    [Fact]
    public void An_odd_last_row_and_column_count_towards_the_level_below()
    {
        byte[] pixels = new byte[3 * 3 * 4];
        // Only alpha is set, up to 8 * 30 = 240, which still fits a byte.
        for (int i = 0; i < 9; i++) pixels[i * 4 + 3] = (byte)(i * 30);
        byte[] one = MipChain.Halve(pixels, 3, 3, out int w, out int h);
        Assert.Equal((1, 1), (w, h));
        // Dropping the last row and column would leave 0, 30, 90 and 120, a mean of 60.
        Assert.Equal(120, one[3]); // the mean of 0, 30, ..., 240
    }

    [Fact]
    public void A_chain_made_in_place_premultiplies_the_pixels_where_they_lie_and_gives_the_same_levels()
    {
        byte[] straight = { 255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 9, 9, 9, 255 };
        byte[][] copied = MipChain.Levels(straight, 2, 2);
        // The in-place form overwrites its input, so it gets a clone and the copying form's input
        // can still be checked.
        byte[] own = (byte[])straight.Clone();
        byte[][] inPlace = MipChain.Levels(own, 2, 2, inPlace: true);

        Assert.Same(own, inPlace[0]);
        Assert.Equal(copied, inPlace);
        // The copying form leaves its input as it was.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 9, 9, 9, 255 }, straight);
    }

    [Fact]
    public void A_texture_whose_pixels_went_to_the_back_end_says_so_when_they_are_asked_for()
    {
        var texture = new Tilemora.Platform.Drawing.Texture("Atlas", 1, 1, new byte[4]);
        byte[] taken = texture.TakePixels();

        Assert.Equal(4, taken.Length);
        var again = Assert.Throws<InvalidOperationException>(() => texture.Pixels);
        Assert.Equal("The pixels of the texture Atlas were handed to the drawing back end.", again.Message);
        Assert.Throws<InvalidOperationException>(() => texture.TakePixels());
    }
}
