using System.Numerics;
using Tilemora.Art.Drawing;
using Tilemora.Platform.Drawing;
using Canvas = Tilemora.Art.Drawing.Canvas;
using Tilemora.Platform.Mathematics;

namespace Tilemora.Art.Sprites;

/// <summary>
/// The buttons. The menu button sits on the game screen and stays quiet: a see-through plate. The
/// others are pressable: a lit face standing on a darker base, the same relief as the blocks.
/// </summary>
internal static class ButtonSprites
{
    public const float MenuSide = 0.9f;
    public const float RoundSide = 1.4f;
    public const float PlateWidth = 2.4f;
    public const float PlateHeight = 0.9f;
    private const float RoundCorner = 0.42f;
    private const float PlateCorner = 0.3f;

    public static SpriteImage Menu()
    {
        int size = Look.OddPixels(MenuSide) + 2 * Look.MarginPixels;
        var canvas = new Canvas(size, size, Look.Ppu);
        Shape face = Sdf.RoundedBox(Vector2.Zero, new Vector2(MenuSide / 2f), 0.24f);
        canvas.Fill(face, Color.White.Faded(0.2f));
        canvas.Fill(face.Grow(-0.014f), Palette.Neutral.Faded(0.55f));
        Relief.EdgeLight(canvas, face.Grow(-0.014f), Color.White.Faded(0.12f), Look.Bevel, fromTop: true);
        Glyphs.Draw(canvas, Glyphs.MenuBars(0.42f, 0.13f, 0.036f), Color.White);
        return SpriteImage.From(SpriteNames.MenuButton, canvas);
    }

    public static SpriteImage Play() => Round(SpriteNames.PlayButton, Palette.Go, Glyphs.Play(), on: true);

    public static SpriteImage Restart() => Round(SpriteNames.RestartButton, Palette.Again, Glyphs.Restart(), on: true);

    public static SpriteImage Music(bool on) =>
        Round(on ? SpriteNames.MusicOn : SpriteNames.MusicOff, Palette.Neutral, Glyphs.Note(), on);

    public static SpriteImage Sound(bool on) =>
        Round(on ? SpriteNames.SoundOn : SpriteNames.SoundOff, Palette.Neutral, Glyphs.Speaker(), on);

    /// <summary>A wide plate for a line of text ("Tap to play again"): stretches sideways as a nine-slice.</summary>
    public static SpriteImage Plate()
    {
        int width = Look.OddPixels(PlateWidth) + 2 * Look.MarginPixels;
        int height = Look.OddPixels(PlateHeight) + 2 * Look.MarginPixels;
        var canvas = new Canvas(width, height, Look.Ppu);
        Pressable(canvas, new Vector2(PlateWidth, PlateHeight), PlateCorner, Palette.Go);
        int side = (int)MathF.Ceiling(PlateCorner * Look.Ppu) + Look.MarginPixels + 2;
        int bottom = side + (int)MathF.Ceiling(Look.Depth * Look.Ppu);
        return SpriteImage.From(SpriteNames.ButtonPlate, canvas, border: new SliceBorder(side, bottom, side, side));
    }

    private static SpriteImage Round(string name, Color face, Shape glyph, bool on)
    {
        int size = Look.OddPixels(RoundSide) + 2 * Look.MarginPixels;
        var canvas = new Canvas(size, size, Look.Ppu);
        float faceCentre = Pressable(canvas, new Vector2(RoundSide), RoundCorner, on ? face : face.Darker(0.35f));
        Shape placed = (on ? glyph : Glyphs.Slashed(glyph)).Move(0f, faceCentre);
        Glyphs.Draw(canvas, placed, on ? Color.White : Color.White.Faded(0.6f));
        return SpriteImage.From(name, canvas);
    }

    /// <summary>Draws a face on its darker base filling <paramref name="size"/>; returns the face's centre height.</summary>
    private static float Pressable(Canvas canvas, Vector2 size, float corner, Color colour)
    {
        Vector2 half = new(size.X / 2f, (size.Y - Look.Depth) / 2f);
        float centre = Look.Depth / 2f;
        Shape face = Sdf.RoundedBox(new Vector2(0f, centre), half, corner);
        Shape baseShape = face.Move(0f, -Look.Depth);
        canvas.Fill(baseShape, colour.Darker(1f));
        Relief.Raised(canvas, face, colour, centre, half.Y, Relief.CornerGloss(new Vector2(0f, centre), half, corner));
        return centre;
    }
}
