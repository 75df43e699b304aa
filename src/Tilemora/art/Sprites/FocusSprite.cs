using System.Numerics;
using Tilemora.Art.Drawing;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Mathematics;

namespace Tilemora.Art.Sprites;

/// <summary>
/// The keyboard's focus: a bright rounded ring with a faint fill and a soft glow, nine-sliced so
/// one sprite frames a shape holder or a button of any size with the same ring width.
/// </summary>
internal static class FocusSprite
{
    public const float Side = 1.2f;
    private const float Corner = 0.32f;
    private const float Ring = 0.06f;
    private const float Glow = 0.08f;

    public static SpriteImage Draw()
    {
        int size = (int)MathF.Round(Side * Look.Ppu);
        var canvas = new SpriteCanvas(size, size, Look.Ppu);
        float half = size / Look.Ppu / 2f - Glow - Look.Margin;
        Shape outer = Sdf.RoundedBox(Vector2.Zero, new Vector2(half), Corner);
        Shape inner = outer.Grow(-Ring);
        canvas.Soft(outer.Minus(inner), Color.White.Faded(0.35f), Glow);
        canvas.Fill(inner, Color.White.Faded(0.1f));
        canvas.Fill(outer.Minus(inner), Color.White);
        int border = (int)MathF.Ceiling((Corner + Glow + Look.Margin) * Look.Ppu) + 2;
        return SpriteImage.From(SpriteNames.Focus, canvas, border: new SliceBorder(border, border, border, border));
    }
}
