using System.Numerics;
using Tilemora.Platform.Scenes;

namespace Tilemora.Platform.Drawing;

/// <summary>A UI image: a sprite (plain white when none) in a colour, or the whole screen when <see cref="FullScreen"/>.</summary>
public sealed class Image : Drawable
{
    public Sprite? Sprite { get; set; }
    public bool FullScreen { get; set; }

    /// <summary>Size in UI units when not full screen.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);
}
