using System.Numerics;
using System.Runtime.CompilerServices;
using Tilemora.Art.Drawing;
using Tilemora.Platform.Mathematics;

namespace Tilemora.Art.Sprites;

/// <summary>
/// The set's light: it falls from the top. Raised faces (see <see cref="RaisedFace"/>) get a darker
/// rim, a top-to-bottom gradient, a lit top edge, a shaded bottom edge and a small gloss; sunken
/// faces (the empty tile) get the shadow at the top and the light at the bottom instead.
/// </summary>
internal static class Relief
{
    /// <summary>Draws a raised face once; faces that share a shape should share a <see cref="RaisedFace"/>.</summary>
    public static void Raised(SpriteCanvas canvas, Shape face, Color colour, float centreY, float halfHeight, Shape? gloss = null) =>
        new RaisedFace(canvas, face, centreY, halfHeight, gloss).Paint(canvas, colour);

    /// <summary>Draws a recessed well: flat colour with an inner shadow along the top and a faint lip of light below.</summary>
    public static void Sunken(SpriteCanvas canvas, Shape face, Color colour)
    {
        canvas.Fill(face, colour);
        EdgeLight(canvas, face, Palette.Ink.Faded(0.42f), 0.075f, fromTop: true);
        EdgeLight(canvas, face, Palette.Ink.Faded(0.16f), 0.035f, fromTop: false, all: true);
        EdgeLight(canvas, face, Color.White.Faded(0.07f), 0.03f, fromTop: false);
    }

    public static void EdgeLight(SpriteCanvas canvas, Shape face, Color tint, float width, bool fromTop, bool all = false)
    {
        (Shape strip, Func<Vector2, float> strength) = EdgeStrip(face, width, fromTop, all);
        canvas.Fill(strip, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => tint.Faded(strength(p)));
    }

    /// <summary>
    /// The strip of <paramref name="face"/> that a copy shifted by <paramref name="width"/> away from
    /// the light edge does not cover, and how strongly each point of it is lit: fully at the edge,
    /// fading softly towards the middle. With <paramref name="all"/> the strip runs round the whole edge.
    /// </summary>
    public static (Shape Strip, Func<Vector2, float> Strength) EdgeStrip(Shape face, float width, bool fromTop, bool all = false)
    {
        Shape inside = all ? face.Grow(-width) : face.Move(0f, fromTop ? -width : width);
        // Only the strip is a layer; the face's middle, where the light has faded out, is left alone.
        Shape strip = face.Minus(inside.Grow(-width * 0.6f));
        return (strip, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => SpriteCanvas.Smooth(-width * 0.6f, width * 0.4f, inside(p)));
    }

    /// <summary>A short glint just inside the top-left corner of a rounded box, where the light catches it.</summary>
    public static Shape CornerGloss(Vector2 centre, Vector2 half, float corner)
    {
        float r = MathF.Max(corner - Look.Rim - 0.045f, 0.03f);
        Vector2 c = centre + new Vector2(-half.X + corner, half.Y - corner);
        return Sdf.Arc(c, r, MathF.PI * 0.58f, MathF.PI * 0.92f, 0.02f);
    }
}
