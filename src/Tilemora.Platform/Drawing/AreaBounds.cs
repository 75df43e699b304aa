namespace Tilemora.Platform.Drawing;

/// <summary>
/// The whole pixels a set of quads and labels can touch, grown a pixel on every side so that
/// rounding in the rasteriser never reaches past it. A quad without a texture draws nothing and
/// adds nothing; a label is bounded by the back end that lays out its glyphs, or not at all; nor
/// is anything placed at a non-finite point.
/// </summary>
internal struct AreaBounds
{
    private float _left, _top, _right, _bottom;
    private bool _any;

    /// <summary>Takes in what <paramref name="c"/> can draw, its label bounded by <paramref name="labels"/>; false when that cannot be bounded.</summary>
    public bool Add(in DrawCommand c, ILabelBounds? labels = null)
    {
        if (c.Kind == DrawKind.Text)
            return labels is not null && labels.Bounds(c, out float l, out float t, out float r, out float b) && Add(l, t, r, b);
        if (c.Texture is null) return true;
        float x0 = -c.Origin.X * c.Scale.X, y0 = -c.Origin.Y * c.Scale.Y;
        float x1 = (c.Source.Width - c.Origin.X) * c.Scale.X, y1 = (c.Source.Height - c.Origin.Y) * c.Scale.Y;
        float left = MathF.Min(x0, x1), right = MathF.Max(x0, x1), top = MathF.Min(y0, y1), bottom = MathF.Max(y0, y1);
        if (c.Rotation != 0)
        {
            // Turned either way about its origin, the quad stays within the circle through its farthest corner.
            float reach = MathF.Sqrt(MathF.Max(left * left, right * right) + MathF.Max(top * top, bottom * bottom));
            (left, top, right, bottom) = (-reach, -reach, reach, reach);
        }
        return Add(left + c.Position.X, top + c.Position.Y, right + c.Position.X, bottom + c.Position.Y);
    }

    /// <summary>Takes in a rectangle of the surface; false when it is not at a finite place.</summary>
    public bool Add(float left, float top, float right, float bottom)
    {
        if (!float.IsFinite(left) || !float.IsFinite(right) || !float.IsFinite(top) || !float.IsFinite(bottom)) return false;
        if (!_any) (_left, _top, _right, _bottom, _any) = (left, top, right, bottom, true);
        else (_left, _top, _right, _bottom) = (MathF.Min(_left, left), MathF.Min(_top, top), MathF.Max(_right, right), MathF.Max(_bottom, bottom));
        return true;
    }

    /// <summary>The bounds in whole pixels, cut to a surface of that size; empty when nothing was added or it lies off the surface.</summary>
    public readonly PixelRect Within(int width, int height)
    {
        if (!_any) return default;
        int left = (int)Math.Clamp(MathF.Floor(_left) - 1, 0, width), top = (int)Math.Clamp(MathF.Floor(_top) - 1, 0, height);
        int right = (int)Math.Clamp(MathF.Ceiling(_right) + 1, 0, width), bottom = (int)Math.Clamp(MathF.Ceiling(_bottom) + 1, 0, height);
        return right > left && bottom > top ? new PixelRect(left, top, right - left, bottom - top) : default;
    }
}
