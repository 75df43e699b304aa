using System.Numerics;
using Tilemora.Art.Drawing;
using Tilemora.Platform.Mathematics;

namespace Tilemora.Art.Sprites;

/// <summary>The white symbols on the buttons, centred on the origin, sized for a 1.4-unit button face.</summary>
internal static class Glyphs
{
    private const float Stroke = 0.058f;

    public static Shape MenuBars(float width, float gap, float halfThickness)
    {
        float x = width / 2f - halfThickness;
        return ShapeOps.Any(
            Sdf.Capsule(new(-x, gap), new(x, gap), halfThickness),
            Sdf.Capsule(new(-x, 0f), new(x, 0f), halfThickness),
            Sdf.Capsule(new(-x, -gap), new(x, -gap), halfThickness));
    }

    /// <summary>A right-pointing triangle with rounded corners, nudged right so it looks centred.</summary>
    public static Shape Play() =>
        Sdf.Polygon(new(-0.15f, 0.24f), new(-0.15f, -0.24f), new(0.27f, 0f)).Grow(0.05f);

    /// <summary>A circular arrow running clockwise, its head at the top.</summary>
    public static Shape Restart()
    {
        const float radius = 0.25f;
        const float headAt = MathF.PI * 0.45f, span = MathF.PI * 1.62f;
        Shape ring = Sdf.Arc(Vector2.Zero, radius, headAt, headAt + span, Stroke);
        Vector2 onArc = radius * new Vector2(MathF.Cos(headAt), MathF.Sin(headAt));
        Vector2 radial = Vector2.Normalize(onArc);
        Vector2 forward = new(radial.Y, -radial.X);   // clockwise
        Shape head = Sdf.Polygon(
            onArc + radial * 0.15f - forward * 0.02f,
            onArc - radial * 0.15f - forward * 0.02f,
            onArc + forward * 0.17f).Grow(0.02f);
        return ring.Or(head);
    }

    /// <summary>A cog of eight teeth with a hole in the middle: the settings.</summary>
    public static Shape Cog()
    {
        var parts = new Shape[9];
        parts[0] = Sdf.Circle(Vector2.Zero, 0.21f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            parts[i + 1] = Sdf.Capsule(d * 0.2f, d * 0.28f, 0.05f);
        }
        return ShapeOps.Any(parts).Minus(Sdf.Circle(Vector2.Zero, 0.085f));
    }

    /// <summary>Two beamed eighth notes.</summary>
    public static Shape Note()
    {
        Vector2 left = new(-0.15f, -0.17f), right = new(0.17f, -0.11f);
        Vector2 radii = new(0.105f, 0.078f);
        const float tilt = 0.42f;
        float stemX = 0.085f;
        Shape heads = Sdf.Ellipse(left, radii, tilt).Or(Sdf.Ellipse(right, radii, tilt));
        Vector2 leftTop = new(left.X + stemX, 0.25f), rightTop = new(right.X + stemX, 0.31f);
        Shape stems = Sdf.Capsule(new(left.X + stemX, left.Y + 0.02f), leftTop, Stroke * 0.55f)
            .Or(Sdf.Capsule(new(right.X + stemX, right.Y + 0.02f), rightTop, Stroke * 0.55f));
        Vector2 beamOffset = new(0f, 0.045f);
        Shape beam = Sdf.Polygon(leftTop + beamOffset, rightTop + beamOffset, rightTop - beamOffset, leftTop - beamOffset)
            .Grow(0.012f);
        return heads.Or(stems).Or(beam).Move(-0.01f, 0.01f);
    }

    /// <summary>A loudspeaker with two sound waves.</summary>
    public static Shape Speaker()
    {
        Shape body = Sdf.RoundedBox(new(-0.22f, 0f), new(0.07f, 0.085f), 0.025f);
        Shape cone = Sdf.Polygon(new(-0.2f, 0.085f), new(-0.03f, 0.22f), new(-0.03f, -0.22f), new(-0.2f, -0.085f))
            .Grow(0.02f);
        const float spread = MathF.PI * 0.27f;
        Shape waves = Sdf.Arc(new(-0.06f, 0f), 0.17f, -spread, spread, Stroke * 0.6f)
            .Or(Sdf.Arc(new(-0.06f, 0f), 0.29f, -spread, spread, Stroke * 0.6f));
        return body.Or(cone).Or(waves).Move(0.02f, 0f);
    }

    /// <summary>
    /// The glyph with a diagonal slash through it: the glyph gets a gap either side of the stroke so
    /// the slash reads at any size.
    /// </summary>
    public static Shape Slashed(Shape glyph)
    {
        Shape slash = Sdf.Capsule(new(-0.27f, 0.27f), new(0.27f, -0.27f), Stroke * 0.62f);
        return glyph.Minus(slash.Grow(0.052f)).Or(slash);
    }

    /// <summary>Draws a glyph the way every button does: a soft shadow just below, then the face.</summary>
    public static void Draw(SpriteCanvas canvas, Shape glyph, Color color)
    {
        canvas.Soft(glyph.Move(0f, -0.022f), Palette.Ink.Faded(0.35f * color.A), 0.014f);
        canvas.Fill(glyph, color);
    }
}
