/*
 * Checks the sprites and the atlas they are cut from by measuring sizes and reading single pixels.
 * The Looks table is the reference for names, sizes, corners and order, so a sprite added to the
 * art needs a row at the matching place. SharedArt.Pixel supplies the pixels, in coordinates
 * counted from the sprite's own top left corner. Colour checks allow for small rounding
 * differences, while the atlas test works purely on rectangles.
 */
using Tilemora.Art;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Mathematics;

namespace Tilemora.Tests.Art;

public class SpriteTests
{
    private static GameArt Art => SharedArt.Art;

    /// <summary>What a sprite's corner pixels must be; a flush-left sprite also reaches its left edge half-way down.</summary>
    public enum Corners { Clear, Opaque, ClearFlushLeft }

    /// <summary>Name, world width and height, how close they must be, and what the four corner pixels must be.</summary>
    public static TheoryData<string, float, float, float, Corners> Looks => new()
    {
        { "Background", 0.21f, 13.5f, 0.01f, Corners.Opaque },
        { "Tile", 0.952f, 0.952f, 0.001f, Corners.Clear },
        { "Block_I", 0.952f, 0.952f, 0.001f, Corners.Clear },
        { "Block_L", 0.952f, 0.952f, 0.001f, Corners.Clear },
        { "Block_O", 0.952f, 0.952f, 0.001f, Corners.Clear },
        { "Block_R", 0.952f, 0.952f, 0.001f, Corners.Clear },
        { "Block_S", 0.952f, 0.952f, 0.001f, Corners.Clear },
        { "Block_T", 0.952f, 0.952f, 0.001f, Corners.Clear },
        { "Block_X", 0.952f, 0.952f, 0.001f, Corners.Clear },
        { "Block_Z", 0.952f, 0.952f, 0.001f, Corners.Clear },
        { "Menu Button", 0.9f, 0.9f, 0.05f, Corners.Clear },
        { "Menu Bar", 2f, 1f, 0.001f, Corners.ClearFlushLeft },
        { "Play Button", 1.4f, 1.4f, 0.05f, Corners.Clear },
        { "Restart Button", 1.4f, 1.4f, 0.05f, Corners.Clear },
        { "Music Button On", 1.4f, 1.4f, 0.05f, Corners.Clear },
        { "Music Button Off", 1.4f, 1.4f, 0.05f, Corners.Clear },
        { "Sound Button On", 1.4f, 1.4f, 0.05f, Corners.Clear },
        { "Sound Button Off", 1.4f, 1.4f, 0.05f, Corners.Clear },
        { "Panel", 1.5f, 1.5f, 0.01f, Corners.Clear },
        { "Button Plate", 2.4f, 0.9f, 0.05f, Corners.Clear },
        { "Crown", 0.47f, 0.4f, 0.05f, Corners.Clear },
        { "Hand", 0.92f, 1.2f, 0.05f, Corners.Clear },
        { "Pixel", 1f, 1f, 0.001f, Corners.Opaque },
        { "Focus", 1.2f, 1.2f, 0.01f, Corners.Clear },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Each_sprite_has_its_size_and_its_corners(string name, float width, float height, float tolerance, Corners corners)
    {
        Sprite sprite = Art.Get(name);
        Assert.InRange(sprite.Size.X, width - tolerance, width + tolerance);
        Assert.InRange(sprite.Size.Y, height - tolerance, height + tolerance);
        // Sprites with opaque corners are exempt from the minimum of 96 pixels per unit; the rest
        // must meet it to stay sharp.
        Assert.True(sprite.PixelsPerUnit >= 96f || corners == Corners.Opaque, $"{name} is drawn at {sprite.PixelsPerUnit} px/unit");

        // The last valid column and row are one less than the size.
        int right = sprite.Source.Width - 1, bottom = sprite.Source.Height - 1;
        byte[] alphas = [Alpha(sprite, 0, 0), Alpha(sprite, right, 0), Alpha(sprite, 0, bottom), Alpha(sprite, right, bottom)];
        // Corners must be fully opaque or fully clear, so even a faint edge pixel with alpha 1
        // fails.
        Assert.Equal(corners == Corners.Opaque ? [255, 255, 255, 255] : new byte[] { 0, 0, 0, 0 }, alphas);
        // The corners of a flush-left sprite are clear, so the half-way row is what shows that its
        // left edge really is filled.
        if (corners == Corners.ClearFlushLeft)
            Assert.Equal(255, Alpha(sprite, 0, bottom / 2));
    }

    [Fact]
    public void The_set_lists_every_sprite_once_in_a_fixed_order()
    {
        // Comparing the two name sequences catches a missing, extra, repeated or misplaced sprite
        // at once.
        Assert.Equal(Looks.Select(row => row.Data.Item1), Art.Sprites.Select(s => s.Name));
    }

    /// <summary>
    /// Counts the pixels at least half opaque along the middle row and converts them to world
    /// units, with one pixel of slack either way. At 100 pixels per unit, about 91 to 93 pixels
    /// would pass. The sprite itself is wider, 0.952 units in the Looks table, so the rest is a
    /// clear or faint margin around the square.
    /// </summary>
    [Theory]
    [InlineData("Tile")]
    [InlineData("Block_I")]
    [InlineData("Block_O")]
    public void The_rounded_square_is_092_units_across(string name)
    {
        Sprite sprite = Art.Get(name);
        int middle = sprite.Source.Height / 2;
        int covered = Enumerable.Range(0, sprite.Source.Width).Count(x => Alpha(sprite, x, middle) >= 128);
        Assert.InRange(covered / sprite.PixelsPerUnit, 0.92f - 1f / sprite.PixelsPerUnit, 0.92f + 1f / sprite.PixelsPerUnit);
    }

    /// <summary>
    /// The key is the block type passed to Art.Block, and it also picks the letter of the expected
    /// name.
    /// </summary>
    public static TheoryData<int, string> BlockColours => new()
    {
        { 0, "#3FC5F0" }, { 1, "#F59E2E" }, { 2, "#F5D23A" }, { 3, "#4C7BF0" },
        { 4, "#5CCB5F" }, { 5, "#A56EF0" }, { 6, "#F0609E" }, { 7, "#EF5350" },
    };

    [Theory]
    [MemberData(nameof(BlockColours))]
    public void A_block_shows_its_colour_at_its_centre(int blockType, string hex)
    {
        Sprite block = Art.Block(blockType);
        // The type indexes the letters, so type 3 must be "Block_R".
        Assert.Equal("Block_" + "ILORSTXZ"[blockType], block.Name);
        AssertCentreColour(block, hex);
    }

    [Fact]
    public void The_tile_shows_its_colour_at_its_centre() => AssertCentreColour(Art.Tile, "#2A3350");

    [Fact]
    public void The_backdrop_runs_from_its_top_colour_to_its_bottom_colour()
    {
        // Row 0 is the top of the picture, so the first colour belongs there and the second to the
        // last row. Column 1 keeps clear of the left edge.
        Sprite background = Art.Background;
        AssertColour(SharedArt.Pixel(background, 1, 0), "#1B2233");
        AssertColour(SharedArt.Pixel(background, 1, background.Source.Height - 1), "#141A28");
    }

    [Fact]
    public void The_hand_touches_its_point_with_the_fingertip()
    {
        Sprite hand = Art.Hand;
        // The pivot is a fraction of the size, and its Y runs up from the bottom while pixel rows
        // run down from the top, hence 1 - Y. A pivot Y of 0.95 on a sprite 200 pixels high lands
        // at about row 10.
        int x = (int)(hand.Pivot.X * hand.Source.Width);
        int y = (int)((1f - hand.Pivot.Y) * hand.Source.Height);
        Assert.InRange(hand.Pivot.Y, 0.9f, 1f);
        // The clamp keeps the row inside the sprite when the tip is less than two pixels from the
        // top.
        Assert.Equal(0, Alpha(hand, x, Math.Max(0, y - 2)));     // nothing above the tip
        Assert.Equal(255, Alpha(hand, x, y + 3));                 // the finger's outline just below it
        // Twenty pixels to the left, the same row must be empty; a flat top edge would be opaque
        // there too.
        Assert.Equal(0, Alpha(hand, x - 20, y + 3));              // and it is the tip, not the hand's top edge
    }

    [Theory]
    [InlineData("Panel", true)]
    [InlineData("Menu Bar", true)]
    [InlineData("Button Plate", false)]
    public void A_nine_slice_stretches_without_changing_its_look(string name, bool flatUpDown)
    {
        Sprite sprite = Art.Get(name);
        SliceBorder b = sprite.Border;
        int w = sprite.Source.Width, h = sprite.Source.Height;
        Assert.False(b.IsEmpty);
        // Strictly less, so that at least one column and one row remain between the borders.
        // Without them the loops below would have nothing to compare and would pass for no reason.
        Assert.True(b.Left + b.Right < w && b.Top + b.Bottom < h, $"{name}'s borders leave no middle to stretch");

        // Stretching repeats the middle columns sideways (and, where the face is flat, the middle rows
        // up and down): they must all look alike, or a stretched sprite would smear.
        for (int y = 0; y < h; y++)
            for (int x = b.Left; x < w - b.Right; x++)
                AssertClose(SharedArt.Pixel(sprite, b.Left, y), SharedArt.Pixel(sprite, x, y), $"{name} column {x}, row {y}");
        // A sprite whose face changes from top to bottom, such as "Button Plate", is held only to
        // the sideways check.
        if (!flatUpDown) return;
        for (int y = b.Top; y < h - b.Bottom; y++)
            for (int x = 0; x < w; x++)
                AssertClose(SharedArt.Pixel(sprite, x, b.Top), SharedArt.Pixel(sprite, x, y), $"{name} row {y}, column {x}");
    }

    [Fact]
    public void The_atlas_holds_every_sprite_apart_within_its_bounds()
    {
        Texture atlas = Art.Atlas;
        Assert.InRange(atlas.Width, 1, 2048);
        Assert.InRange(atlas.Height, 1, 2048);
        // Taken in the order of Art.Sprites, so that the same index finds the sprite's name for
        // the failure message.
        PixelRect[] rects = Art.Sprites.Select(s => s.Source).ToArray();
        Assert.All(Art.Sprites, s => Assert.Same(atlas, s.Texture));
        // Two free pixels are required on all four sides. A rectangle at X = 2 passes and one at X
        // = 1 fails.
        foreach (PixelRect r in rects)
            Assert.True(r.X >= 2 && r.Y >= 2 && r.X + r.Width + 2 <= atlas.Width && r.Y + r.Height + 2 <= atlas.Height, $"{r} leaves no padding");
        // Visits each pair once. Growing just one of the two by 2 demands a gap of 2, not 4: a
        // sprite covering columns 2 to 11 grows to end at 14, so a neighbour starting at 14 passes
        // and one at 13 fails.
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(Overlap(Grow(rects[i], 2), rects[j]), $"{Art.Sprites[i].Name} and {Art.Sprites[j].Name} are closer than 2 pixels");
    }

    [Fact]
    public void Asking_for_a_sprite_that_is_not_there_names_it()
    {
        // The message must carry the name asked for, so that a mistyped sprite name can be found
        // from the exception alone.
        var missing = Assert.Throws<KeyNotFoundException>(() => Art.Get("Block_Q"));
        Assert.Contains("Block_Q", missing.Message);
        // Block types run from 0 to 7, so 8 and -1 are the nearest values outside on either side.
        Assert.Throws<ArgumentOutOfRangeException>(() => Art.Block(8));
        Assert.Throws<ArgumentOutOfRangeException>(() => Art.Block(-1));
    }

    private static byte Alpha(Sprite sprite, int x, int y) => SharedArt.Pixel(sprite, x, y).A;

    private static void AssertCentreColour(Sprite sprite, string hex)
    {
        // With an even size the centre falls between pixels, and the halved index would read one
        // beside it. For 101 pixels, index 50 has 50 on each side.
        Assert.True(sprite.Source.Width % 2 == 1 && sprite.Source.Height % 2 == 1, "an odd size puts a pixel on the centre");
        AssertColour(SharedArt.Pixel(sprite, sprite.Source.Width / 2, sprite.Source.Height / 2), hex);
    }

    /// <summary>
    /// Alpha must be exactly 255, while each colour channel may be off by 2 to allow for rounding
    /// and blending.
    /// </summary>
    private static void AssertColour((byte R, byte G, byte B, byte A) pixel, string hex)
    {
        Color want = Color.FromHex(hex);
        Assert.Equal(255, pixel.A);
        Assert.InRange(pixel.R, Color.ToByte(want.R) - 2, Color.ToByte(want.R) + 2);
        Assert.InRange(pixel.G, Color.ToByte(want.G) - 2, Color.ToByte(want.G) + 2);
        Assert.InRange(pixel.B, Color.ToByte(want.B) - 2, Color.ToByte(want.B) + 2);
    }

    /// <summary>
    /// Callers pass the first middle column or row as the wanted pixel, not the neighbour. A slow
    /// gradient of one level per column therefore fails after the second step, instead of slipping
    /// through the tolerance of 1.
    /// </summary>
    private static void AssertClose((byte R, byte G, byte B, byte A) want, (byte R, byte G, byte B, byte A) got, string where)
    {
        bool close = Math.Abs(want.R - got.R) <= 1 && Math.Abs(want.G - got.G) <= 1 && Math.Abs(want.B - got.B) <= 1
                     && Math.Abs(want.A - got.A) <= 1;
        Assert.True(close, $"{where}: {got} differs from {want}");
    }

    /// <summary>
    /// The origin moves out by the margin and the size grows by twice that, which keeps the centre
    /// in place.
    /// </summary>
    private static PixelRect Grow(PixelRect r, int by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>
    /// Strict comparisons, so rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(PixelRect a, PixelRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
