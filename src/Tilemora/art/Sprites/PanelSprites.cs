using System.Numerics;
using Tilemora.Art.Drawing;
using Tilemora.Platform.Drawing;

namespace Tilemora.Art.Sprites;

/// <summary>
/// The nine-slice surfaces: the game-over panel and the pause menu's strip. Both are flat panel
/// colour with a lighter rim, so stretching them keeps every edge the same width.
/// </summary>
internal static class PanelSprites
{
    public const float PanelSide = 1.5f;
    public const float PanelCorner = 0.35f;
    public const float BarWidth = 2f;
    public const float BarHeight = 1f;
    public const float BarCorner = 0.3f;

    /// <summary>Room below the panel for its soft shadow.</summary>
    public const float ShadowRoom = 0.07f;

    private const float EdgeWidth = 0.014f;

    public static SpriteImage Panel()
    {
        int size = (int)MathF.Round(PanelSide * Look.Ppu);
        var canvas = new SpriteCanvas(size, size, Look.Ppu);
        float half = size / Look.Ppu / 2f, side = 2f * Look.Margin;
        Vector2 centre = new(0f, ShadowRoom / 2f);
        Shape body = Sdf.RoundedBox(centre, new Vector2(half - side, half - ShadowRoom / 2f - side), PanelCorner);
        canvas.Soft(body.Move(0f, -0.035f), Palette.Ink.Faded(0.55f), 0.035f);
        canvas.Fill(body, Palette.PanelEdge);
        Shape inner = body.Grow(-EdgeWidth);
        canvas.Fill(inner, Palette.Panel);
        Relief.EdgeLight(canvas, inner, Palette.PanelEdge.Faded(0.45f), 0.03f, fromTop: true);

        int corner = (int)MathF.Ceiling((PanelCorner + side) * Look.Ppu) + 2;
        int bottom = corner + (int)MathF.Ceiling(ShadowRoom * Look.Ppu);
        return SpriteImage.From(SpriteNames.Panel, canvas, border: new SliceBorder(corner, bottom, corner, corner));
    }

    /// <summary>
    /// The pause menu's strip. It slides in from the left screen edge, so its left side is square and
    /// runs to the sprite's edge; the right side is rounded and catches a lighter edge.
    /// </summary>
    public static SpriteImage MenuBar()
    {
        int width = (int)MathF.Round(BarWidth * Look.Ppu);
        int height = (int)MathF.Round(BarHeight * Look.Ppu);
        var canvas = new SpriteCanvas(width, height, Look.Ppu);
        float right = BarWidth / 2f - Look.Margin, top = BarHeight / 2f - Look.Margin;
        float left = -BarWidth / 2f - 0.1f;   // past the sprite's edge: no anti-aliased seam on the square side
        var centre = new Vector2((left + right) / 2f, 0f);
        var half = new Vector2((right - left) / 2f, top);
        Shape body = Sdf.RoundedBox(centre, half, 0f, BarCorner, BarCorner, 0f);
        canvas.Fill(body, Palette.PanelEdge);
        canvas.Fill(body.Move(-0.03f, 0f).Grow(-EdgeWidth), Palette.Panel);

        int edge = (int)MathF.Ceiling((BarCorner + Look.Margin) * Look.Ppu) + 2;
        return SpriteImage.From(SpriteNames.MenuBar, canvas, border: new SliceBorder(0, edge, edge + 4, edge));
    }
}
