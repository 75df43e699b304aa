/*
 * Draws the crown as one merged outline of band, points and balls, painted from back to front:
 * shadow, raised gold, band edge, then gems. Later fills cover earlier ones, so the order matters.
 */
using System.Numerics;
using Tilemora.Art.Drawing;
using Tilemora.Platform.Mathematics;

namespace Tilemora.Art.Sprites;

/// <summary>The small gold crown beside the best score, lit like the blocks.</summary>
internal static class CrownSprite
{
    public const float Width = 0.46f;
    public const float Height = 0.38f;

    public static SpriteImage Draw()
    {
        int width = Look.OddPixels(Width) + 2 * Look.MarginPixels;
        int height = Look.OddPixels(Height) + 2 * Look.MarginPixels;
        var canvas = new SpriteCanvas(width, height, Look.Ppu);

        // In world units around the sprite's middle: w is 0.2, baseY -0.178 and tipY 0.145. The
        // top ball then reaches 0.184, just under the half height of 0.19.
        const float w = Width / 2f - 0.03f, baseY = -Height / 2f + 0.012f, tipY = Height / 2f - 0.045f;
        Shape band = Sdf.RoundedBox(new(0f, baseY + 0.05f), new(w - 0.01f, 0.045f), 0.02f);
        // The points start at -0.118, inside the band's -0.173 to -0.083, so the union leaves no
        // gap.
        Shape points = Sdf.Polygon(
            new(-w, baseY + 0.06f), new(-w - 0.005f, tipY - 0.02f), new(-w * 0.45f, 0.02f),
            new(0f, tipY), new(w * 0.45f, 0.02f), new(w + 0.005f, tipY - 0.02f), new(w, baseY + 0.06f)).Grow(0.008f);
        Shape balls = ShapeOps.Any(
            Sdf.Circle(new(-w - 0.005f, tipY - 0.01f), 0.032f),
            Sdf.Circle(new(0f, tipY + 0.005f), 0.034f),
            Sdf.Circle(new(w + 0.005f, tipY - 0.01f), 0.032f));
        Shape crown = points.Or(band).Or(balls);

        canvas.Soft(crown.Move(0f, -0.012f), Palette.Ink.Faded(0.45f), 0.01f);
        Relief.Raised(canvas, crown, Palette.Gold, 0f, Height / 2f);
        Relief.EdgeLight(canvas, band.Grow(-Look.Rim), Palette.Gold.Darker(0.35f).Faded(0.7f), 0.02f, fromTop: true);
        Color gem = Color.FromHex("#EF5350");
        for (int i = -1; i <= 1; i++)
        {
            // Gems sit at x = -0.11, 0 and 0.11, each with a glint offset up and left.
            Shape dot = Sdf.Circle(new(i * w * 0.55f, baseY + 0.05f), 0.02f);
            canvas.Fill(dot, gem);
            canvas.Fill(Sdf.Circle(new(i * w * 0.55f - 0.006f, baseY + 0.056f), 0.007f), Color.White.Faded(0.7f));
        }
        return SpriteImage.From(SpriteNames.Crown, canvas);
    }
}
