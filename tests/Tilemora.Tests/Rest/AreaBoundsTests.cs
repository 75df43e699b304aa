/*
 * Checks AreaBounds against corner positions worked out separately here. Each quad goes in through
 * Add, whose result says whether it could be bounded, and Within then gives the pixel area cut to
 * a surface of 400 by 300. The second test separates an area that is unknown, where Add returns
 * false, from one known to be empty.
 */
using System.Numerics;
using Tilemora.Platform.Drawing;

namespace Tilemora.Tests.Rest;

/// <summary>
/// The pixels a quad can touch, as the area a frame draws again is made of: every corner of the
/// quad, placed, scaled and turned either way, lies inside; what cannot be bounded says so.
/// </summary>
public sealed class AreaBoundsTests
{
    private static readonly Texture Atlas = new("atlas", 64, 64, new byte[64 * 64 * 4]);

    /// <summary>
    /// The source is fixed at 20 by 10 pixels, and the corner list in the test below repeats that
    /// size, so the two must change together.
    /// </summary>
    private static DrawCommand Quad(float x, float y, float originX, float originY, float scaleX, float scaleY, float rotation = 0) => new()
    {
        Kind = DrawKind.Quad, Texture = Atlas, Source = new PixelRect(0, 0, 20, 10),
        Position = new Vector2(x, y), Origin = new Vector2(originX, originY), Scale = new Vector2(scaleX, scaleY), Rotation = rotation,
    };

    public static TheoryData<string, DrawCommand> Quads => new()
    {
        { "placed by its corner", Quad(100, 50, 0, 0, 1, 1) },
        { "around its middle, grown", Quad(100, 50, 10, 5, 2.5f, 3f) },
        { "mirrored", Quad(100, 50, 10, 5, -1, -2) },
        { "turned a little", Quad(100, 50, 10, 5, 2, 2, 0.4f) },
        { "turned the other way about a corner", Quad(100, 50, 0, 10, 3, 1, -2.2f) },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void Every_corner_of_a_quad_lies_inside_its_bounds(string what, DrawCommand quad)
    {
        var bounds = new AreaBounds();
        Assert.True(bounds.Add(quad), what);
        // Each quad fits on this surface whichever way it is turned, so clipping cannot cut a
        // corner off. The last row comes closest to an edge, with a corner at about y = 1.5.
        PixelRect area = bounds.Within(400, 300);
        foreach (float turn in new[] { quad.Rotation, -quad.Rotation })
            foreach ((float cx, float cy) in new[] { (0f, 0f), (20f, 0f), (0f, 10f), (20f, 10f) })
            {
                // Origin first, then scale, then rotation, then position. In the second row corner
                // (0, 0) becomes (-25, -15) and lands on (75, 35).
                var local = new Vector2((cx - quad.Origin.X) * quad.Scale.X, (cy - quad.Origin.Y) * quad.Scale.Y);
                Vector2 at = quad.Position + Vector2.Transform(local, Matrix3x2.CreateRotation(turn));
                // The comparisons are strict, so a corner at exactly x = 100 needs an area that
                // starts before 100.
                Assert.True(at.X > area.X && at.X < area.X + area.Width && at.Y > area.Y && at.Y < area.Y + area.Height,
                            $"{what}: corner {at} outside {area}");
            }
    }

    [Fact]
    public void Labels_and_quads_at_no_finite_place_cannot_be_bounded_and_a_quad_without_texture_or_off_the_surface_adds_nothing()
    {
        var bounds = new AreaBounds();
        Assert.False(bounds.Add(new DrawCommand { Kind = DrawKind.Text }));
        Assert.False(bounds.Add(Quad(float.NaN, 50, 0, 0, 1, 1)));
        Assert.False(bounds.Add(Quad(100, 50, 0, 0, float.PositiveInfinity, 1)));

        // A new instance, so the refused quads above have no part in the empty result.
        var nothing = new AreaBounds();
        Assert.True(nothing.Add(Quad(100, 50, 0, 0, 1, 1) with { Texture = null }));
        Assert.True(nothing.Add(Quad(-500, -500, 0, 0, 1, 1)));
        Assert.Equal(default, nothing.Within(400, 300));
    }
}
