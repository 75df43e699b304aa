using System.Numerics;
using Tilemora.Art.Drawing;
using Tilemora.Platform.Drawing;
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
        var canvas = new SpriteCanvas(size, size, Look.Ppu);
        Shape face = Sdf.RoundedBox(Vector2.Zero, new Vector2(MenuSide / 2f), 0.24f);
        canvas.Fill(face, Color.White.Faded(0.2f));
        canvas.Fill(face.Grow(-0.014f), Palette.Neutral.Faded(0.55f));
        Relief.EdgeLight(canvas, face.Grow(-0.014f), Color.White.Faded(0.12f), Look.Bevel, fromTop: true);
        Glyphs.Draw(canvas, Glyphs.MenuBars(0.42f, 0.13f, 0.036f), Color.White);
        return SpriteImage.From(SpriteNames.MenuButton, canvas);
    }

    /// <summary>
    /// Play, Restart, Music On/Off and Sound On/Off, in that order: one pressable face, measured once,
    /// in each button's colour (dimmer when off) with its glyph (slashed when off).
    /// </summary>
    public static SpriteImage[] Round()
    {
        (string Name, Color Face, Shape Glyph, bool On)[] buttons =
        [
            (SpriteNames.PlayButton, Palette.Go, Glyphs.Play(), true),
            (SpriteNames.RestartButton, Palette.Again, Glyphs.Restart(), true),
            (SpriteNames.MusicOn, Palette.Neutral, Glyphs.Note(), true),
            (SpriteNames.MusicOff, Palette.Neutral, Glyphs.Note(), false),
            (SpriteNames.SoundOn, Palette.Neutral, Glyphs.Speaker(), true),
            (SpriteNames.SoundOff, Palette.Neutral, Glyphs.Speaker(), false),
        ];
        int size = Look.OddPixels(RoundSide) + 2 * Look.MarginPixels;
        var face = new PressableFace(new SpriteCanvas(size, size, Look.Ppu), new Vector2(RoundSide), RoundCorner);
        var images = new SpriteImage[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, colour, glyph, on) = buttons[i];
            var canvas = new SpriteCanvas(size, size, Look.Ppu);
            face.Paint(canvas, on ? colour : colour.Darker(0.35f));
            Shape placed = (on ? glyph : Glyphs.Slashed(glyph)).Move(0f, face.CentreY);
            Glyphs.Draw(canvas, placed, on ? Color.White : Color.White.Faded(0.6f));
            images[i] = SpriteImage.From(name, canvas);
        }
        return images;
    }

    /// <summary>The settings button: the same pressable face as the music and sound switches, with a cog.</summary>
    public static SpriteImage Settings()
    {
        int size = Look.OddPixels(RoundSide) + 2 * Look.MarginPixels;
        var canvas = new SpriteCanvas(size, size, Look.Ppu);
        var face = new PressableFace(canvas, new Vector2(RoundSide), RoundCorner);
        face.Paint(canvas, Palette.Neutral);
        Glyphs.Draw(canvas, Glyphs.Cog().Move(0f, face.CentreY), Color.White);
        return SpriteImage.From(SpriteNames.SettingsButton, canvas);
    }

    /// <summary>A wide plate for a line of text ("Tap to play again"): stretches sideways as a nine-slice.</summary>
    public static SpriteImage Plate()
    {
        int width = Look.OddPixels(PlateWidth) + 2 * Look.MarginPixels;
        int height = Look.OddPixels(PlateHeight) + 2 * Look.MarginPixels;
        var canvas = new SpriteCanvas(width, height, Look.Ppu);
        new PressableFace(canvas, new Vector2(PlateWidth, PlateHeight), PlateCorner).Paint(canvas, Palette.Go);
        int side = (int)MathF.Ceiling(PlateCorner * Look.Ppu) + Look.MarginPixels + 2;
        int bottom = side + (int)MathF.Ceiling(Look.Depth * Look.Ppu);
        return SpriteImage.From(SpriteNames.ButtonPlate, canvas, border: new SliceBorder(side, bottom, side, side));
    }
}
