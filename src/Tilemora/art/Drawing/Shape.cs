using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tilemora.Art.Drawing;

/// <summary>
/// A shape as a signed distance field: the distance in world units from a point to the shape's edge,
/// negative inside. Distances keep edges anti-aliased at any pixel density and make outlines,
/// insets and soft shadows one subtraction away.
/// </summary>
internal delegate float Shape(Vector2 p);

/// <summary>Combining and moving shapes; compiled fully at once, like the primitives (see <see cref="Sdf"/>).</summary>
internal static class ShapeOps
{
    public static Shape Or(this Shape a, Shape b) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => MathF.Min(a(p), b(p));

    /// <summary>A union that melts the two shapes together over about <paramref name="k"/> units.</summary>
    public static Shape BlendWith(this Shape a, Shape b, float k) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
    {
        float da = a(p), db = b(p);
        float h = Math.Clamp(0.5f + 0.5f * (db - da) / k, 0f, 1f);
        return db + (da - db) * h - k * h * (1f - h);
    };

    public static Shape And(this Shape a, Shape b) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => MathF.Max(a(p), b(p));

    public static Shape Minus(this Shape a, Shape b) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => MathF.Max(a(p), -b(p));

    /// <summary>Grows the shape by <paramref name="by"/> units (negative shrinks it).</summary>
    public static Shape Grow(this Shape s, float by) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => s(p) - by;

    public static Shape Move(this Shape s, Vector2 by) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) => s(p - by);

    public static Shape Move(this Shape s, float x, float y) => s.Move(new Vector2(x, y));

    public static Shape Any(params Shape[] shapes) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
    {
        float d = float.MaxValue;
        foreach (Shape s in shapes) d = MathF.Min(d, s(p));
        return d;
    };
}
