using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tilemora.Art.Drawing;

/// <summary>
/// Exact (or close) signed distance functions for the primitives the art is built from. Each is asked
/// about thousands of pixels in the few milliseconds the art takes, so each is compiled fully at once.
/// </summary>
internal static class Sdf
{
    public static Shape Circle(Vector2 centre, float radius) =>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => Vector2.Distance(p, centre) - radius;

    public static Shape RoundedBox(Vector2 centre, Vector2 halfSize, float radius) =>
        RoundedBox(centre, halfSize, radius, radius, radius, radius);

    /// <summary>A box whose corners may each have their own radius.</summary>
    public static Shape RoundedBox(Vector2 centre, Vector2 halfSize,
                                   float topLeft, float topRight, float bottomRight, float bottomLeft) =>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
    {
        Vector2 q = p - centre;
        float r = q.X > 0f ? (q.Y > 0f ? topRight : bottomRight) : (q.Y > 0f ? topLeft : bottomLeft);
        Vector2 d = Vector2.Abs(q) - halfSize + new Vector2(r);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - r;
    };

    /// <summary>A line from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public static Shape Capsule(Vector2 a, Vector2 b, float radius) =>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / ba.LengthSquared(), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    };

    /// <summary>A closed polygon, any winding, convex or not.</summary>
    public static Shape Polygon(params Vector2[] v) =>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
    {
        float best = Vector2.DistanceSquared(p, v[0]);
        float sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(best);
    };

    /// <summary>
    /// A round-capped stroke along a circle from <paramref name="fromAngle"/> counter-clockwise to
    /// <paramref name="toAngle"/> (radians).
    /// </summary>
    public static Shape Arc(Vector2 centre, float radius, float fromAngle, float toAngle, float halfWidth)
    {
        float span = toAngle - fromAngle;
        Vector2 start = centre + radius * new Vector2(MathF.Cos(fromAngle), MathF.Sin(fromAngle));
        Vector2 end = centre + radius * new Vector2(MathF.Cos(toAngle), MathF.Sin(toAngle));
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
        {
            Vector2 q = p - centre;
            float a = MathF.Atan2(q.Y, q.X) - fromAngle;
            a -= MathF.Floor(a / MathF.Tau) * MathF.Tau;
            float d = a <= span
                ? MathF.Abs(q.Length() - radius)
                : MathF.Min(Vector2.Distance(p, start), Vector2.Distance(p, end));
            return d - halfWidth;
        };
    }

    /// <summary>
    /// An ellipse turned by <paramref name="angle"/> radians; the distance is the usual scaled
    /// approximation, exact enough for a one-pixel edge ramp.
    /// </summary>
    public static Shape Ellipse(Vector2 centre, Vector2 radii, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle), k = MathF.Min(radii.X, radii.Y);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
        {
            Vector2 q = p - centre;
            var local = new Vector2(c * q.X + s * q.Y, -s * q.X + c * q.Y);
            return ((local / radii).Length() - 1f) * k;
        };
    }
}
