using System.Numerics;
using Tilemora.Art.Drawing;
using Tilemora.Platform.Mathematics;

namespace Tilemora.Art.Sprites;

/// <summary>A button's face standing on a darker base that shows below it, filling a given size.</summary>
internal sealed class PressableFace
{
    private readonly Mask _base;
    private readonly RaisedFace _face;

    public PressableFace(SpriteCanvas size, Vector2 extent, float corner)
    {
        Vector2 half = new(extent.X / 2f, (extent.Y - Look.Depth) / 2f);
        CentreY = Look.Depth / 2f;
        Shape face = Sdf.RoundedBox(new Vector2(0f, CentreY), half, corner);
        _base = size.Measure(face.Move(0f, -Look.Depth));
        _face = new RaisedFace(size, face, CentreY, half.Y, Relief.CornerGloss(new Vector2(0f, CentreY), half, corner));
    }

    /// <summary>The height of the face's centre: glyphs sit there, not at the sprite's centre.</summary>
    public float CentreY { get; }

    public void Paint(SpriteCanvas canvas, Color colour)
    {
        canvas.Fill(_base, colour.Darker(1f));
        _face.Paint(canvas, colour);
    }
}
