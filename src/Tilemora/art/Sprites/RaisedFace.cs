using System.Runtime.CompilerServices;
using Tilemora.Art.Drawing;
using Tilemora.Platform.Mathematics;

namespace Tilemora.Art.Sprites;

/// <summary>
/// The shape of a raised, top-lit face, measured once and then painted in any colour: the eight
/// blocks are one face in eight colours, the round buttons one face in several.
/// </summary>
internal sealed class RaisedFace
{
    private readonly Mask _rim, _body, _lit, _shaded;
    private readonly Mask? _gloss;
    private readonly float _centreY, _halfHeight;

    /// <summary>
    /// <paramref name="centreY"/> is where the face shows its colour exactly; the gradient runs lighter
    /// upwards and darker downwards from there over <paramref name="halfHeight"/>.
    /// </summary>
    public RaisedFace(SpriteCanvas size, Shape face, float centreY, float halfHeight, Shape? gloss = null)
    {
        Shape body = face.Grow(-Look.Rim);
        _rim = size.Measure(face);
        _body = size.Measure(body);
        (Shape lit, var litStrength) = Relief.EdgeStrip(body, Look.Bevel, fromTop: true);
        (Shape shaded, var shadedStrength) = Relief.EdgeStrip(body, Look.Bevel, fromTop: false);
        _lit = size.Measure(lit, weight: litStrength);
        _shaded = size.Measure(shaded, weight: shadedStrength);
        _gloss = gloss is null ? null : size.Measure(gloss, blur: 0.006f);
        _centreY = centreY;
        _halfHeight = halfHeight;
    }

    public void Paint(SpriteCanvas canvas, Color colour)
    {
        canvas.Fill(_rim, colour.Darker(0.7f));
        Color top = colour.Lighter(0.14f), bottom = colour.Darker(0.22f);
        canvas.Fill(_body, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (Vector2 p) =>
        {
            float t = Math.Clamp((p.Y - _centreY) / _halfHeight, -1f, 1f);
            return t >= 0f ? Color.Lerp(colour, top, t) : Color.Lerp(colour, bottom, -t);
        });
        canvas.Fill(_lit, Color.White.Faded(0.32f));
        canvas.Fill(_shaded, Palette.Ink.Faded(0.22f));
        if (_gloss is not null) canvas.Fill(_gloss, Color.White.Faded(0.55f));
    }
}
