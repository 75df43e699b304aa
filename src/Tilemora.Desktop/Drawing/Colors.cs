using Tilemora.Platform.Mathematics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Tilemora.Desktop.Drawing;

internal static class Colors
{
    /// <summary>The game's straight-alpha colour as the premultiplied blend wants it.</summary>
    public static XnaColor Premultiplied(Color c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);

    /// <summary>A colour to clear the window with: the window itself is never see-through.</summary>
    public static XnaColor Opaque(Color c) => new(c.R, c.G, c.B, 1f);
}
