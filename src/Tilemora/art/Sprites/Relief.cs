using System.Numerics;
using Tilemora.Art.Drawing;
using Tilemora.Platform.Mathematics;

namespace Tilemora.Art.Sprites;

/// <summary>
/// The set's light: it falls from the top. Raised faces (blocks, buttons, the crown) get a darker rim,
/// a top-to-bottom gradient, a lit top edge, a shaded bottom edge and a small gloss; sunken faces
/// (the empty tile) get the shadow at the top and the light at the bottom instead.
/// </summary>
internal static class Relief
{
    /// <summary>
    /// Draws a raised face. The gradient is centred on <paramref name="centreY"/>, where the face shows
    /// <paramref name="colour"/> exactly, and runs lighter upwards and darker downwards over
    /// <paramref name="halfHeight"/>.
    /// </summary>
    public static void Raised(Canvas canvas, Shape face, Color colour, float centreY, float halfHeight, Shape? gloss = null)
    {
        canvas.Fill(face, colour.Darker(0.7f));
        Shape body = face.Grow(-Look.Rim);
        Color top = colour.Lighter(0.14f), bottom = colour.Darker(0.22f);
        canvas.Fill(body, p =>
        {
            float t = Math.Clamp((p.Y - centreY) / halfHeight, -1f, 1f);
            return t >= 0f ? Color.Lerp(colour, top, t) : Color.Lerp(colour, bottom, -t);
        });
        EdgeLight(canvas, body, Color.White.Faded(0.32f), Look.Bevel, fromTop: true);
        EdgeLight(canvas, body, Palette.Ink.Faded(0.22f), Look.Bevel, fromTop: false);
        if (gloss is not null) canvas.Soft(gloss, Color.White.Faded(0.55f), 0.006f);
    }

    /// <summary>Draws a recessed well: flat colour with an inner shadow along the top and a faint lip of light below.</summary>
    public static void Sunken(Canvas canvas, Shape face, Color colour)
    {
        canvas.Fill(face, colour);
        EdgeLight(canvas, face, Palette.Ink.Faded(0.42f), 0.075f, fromTop: true);
        EdgeLight(canvas, face, Palette.Ink.Faded(0.16f), 0.035f, fromTop: false, all: true);
        EdgeLight(canvas, face, Color.White.Faded(0.07f), 0.03f, fromTop: false);
    }

    /// <summary>
    /// Tints the strip of <paramref name="face"/> that a copy shifted by <paramref name="width"/> away
    /// from the light edge does not cover, fading softly towards the middle. With <paramref name="all"/>
    /// the strip runs round the whole edge.
    /// </summary>
    public static void EdgeLight(Canvas canvas, Shape face, Color tint, float width, bool fromTop, bool all = false)
    {
        Vector2 shift = new(0f, fromTop ? -width : width);
        Shape inside = all ? face.Grow(-width) : face.Move(shift);
        // Only the strip is a layer; the face's middle, where the tint has faded out, is left alone.
        Shape strip = face.Minus(inside.Grow(-width * 0.6f));
        canvas.Fill(strip, p => tint.Faded(Canvas.Smooth(-width * 0.6f, width * 0.4f, inside(p))));
    }

    /// <summary>A short glint just inside the top-left corner of a rounded box, where the light catches it.</summary>
    public static Shape CornerGloss(Vector2 centre, Vector2 half, float corner)
    {
        float r = MathF.Max(corner - Look.Rim - 0.045f, 0.03f);
        Vector2 c = centre + new Vector2(-half.X + corner, half.Y - corner);
        return Sdf.Arc(c, r, MathF.PI * 0.58f, MathF.PI * 0.92f, 0.02f);
    }
}
