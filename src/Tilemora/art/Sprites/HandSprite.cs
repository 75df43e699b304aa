using System.Numerics;
using Tilemora.Art.Drawing;
using Tilemora.Platform.Mathematics;

namespace Tilemora.Art.Sprites;

/// <summary>
/// The tutorial's pointing hand: index finger up with a nail and two joint creases, white with an
/// ink outline, a soft shadow down and to the right. Its pivot is the fingertip, so placing the
/// sprite at a point makes it touch that point.
/// </summary>
internal static class HandSprite
{
    public const float Width = 0.92f;
    public const float Height = 1.2f;
    private const float Line = 0.03f;
    private static readonly Color Shade = Color.FromHex("#D5DCEC");
    private static readonly Color Nail = Color.FromHex("#E6EAF4");

    public static SpriteImage Draw()
    {
        int width = Look.OddPixels(Width) + 2 * Look.MarginPixels;
        int height = Look.OddPixels(Height) + 2 * Look.MarginPixels;
        var canvas = new SpriteCanvas(width, height, Look.Ppu);

        float tipY = height / Look.Ppu / 2f - Look.Margin;
        const float fingerX = -0.13f, fingerR = 0.092f;
        Shape finger = Sdf.Capsule(new(fingerX, tipY - Line - fingerR), new(fingerX, -0.2f), fingerR);
        Shape palm = Sdf.RoundedBox(new(0.03f, -0.2f), new(0.24f, 0.2f), 0.15f);
        Shape thumb = Sdf.Capsule(new(-0.06f, -0.26f), new(-0.29f, -0.07f), 0.078f);
        // The folded fingers, seen from the back of the hand: three stacked rounded segments.
        Shape[] folded =
        [
            Sdf.Capsule(new(-0.08f, 0.07f), new(0.2f, 0.07f), 0.072f),
            Sdf.Capsule(new(-0.08f, -0.065f), new(0.21f, -0.065f), 0.068f),
            Sdf.Capsule(new(-0.08f, -0.19f), new(0.19f, -0.19f), 0.062f),
        ];
        Shape cuff = Sdf.RoundedBox(new(0.02f, -0.47f), new(0.21f, 0.075f), 0.05f);
        Shape hand = finger.BlendWith(palm, 0.06f).Or(thumb);
        Shape all = ShapeOps.Any([hand, cuff, .. folded]);

        canvas.Soft(all.Grow(Line).Move(0.05f, -0.045f), Palette.Ink.Faded(0.4f), 0.035f);
        canvas.Fill(all.Grow(Line), Palette.Ink);
        canvas.Fill(hand, Skin);
        foreach (Shape part in folded.Reverse()) Part(canvas, part, Skin);
        // The pointing finger lies over the folded ones' ends; its edge shows only where it covers them.
        canvas.Fill(finger.Grow(Line * 0.6f).And(ShapeOps.Any(folded)), Palette.Ink);
        canvas.Fill(finger.And(ShapeOps.Any(folded).Grow(Line)), Skin);
        // A nail at the tip and a crease at the middle joint make the raised finger read as a finger, not a bar.
        Shape nail = Sdf.RoundedBox(new(fingerX, tipY - Line - 0.095f), new(0.056f, 0.075f), 0.052f);
        canvas.Fill(nail.Grow(0.014f), Palette.Ink.Faded(0.3f));
        canvas.Fill(nail, Nail);
        for (int i = 0; i < 2; i++)
            canvas.Fill(Sdf.Arc(new(fingerX, 0.56f - 0.045f * i), 0.32f, MathF.PI * 1.44f, MathF.PI * 1.56f, 0.008f), Palette.Ink.Faded(0.4f));
        Part(canvas, cuff, _ => Palette.Neutral.Lighter(0.25f));
        Relief.EdgeLight(canvas, cuff, Color.White.Faded(0.3f), 0.03f, fromTop: true);

        var pivot = new Vector2((fingerX * Look.Ppu + width / 2f) / width, (tipY * Look.Ppu + height / 2f) / height);
        return SpriteImage.From(SpriteNames.Hand, canvas, pivot);
    }

    /// <summary>Lit from the top left like the rest of the set: white there, a cool grey towards the bottom right.</summary>
    private static Color Skin(Vector2 p) =>
        Color.Lerp(Shade, Color.White, SpriteCanvas.Smooth(-0.5f, 0.25f, p.Y - 0.6f * p.X));

    /// <summary>A part lying on the hand: its own thinner outline separates it from what it covers.</summary>
    private static void Part(SpriteCanvas canvas, Shape part, Paint paint)
    {
        canvas.Fill(part.Grow(Line * 0.6f), Palette.Ink);
        canvas.Fill(part, paint);
    }
}
