using System.Numerics;
using Tilemora.Platform.Scenes;

namespace Tilemora.Platform.Drawing;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size times the node's scale.</summary>
    Simple,
    /// <summary>Stretched to <see cref="SpriteRenderer.Size"/>, corners kept by the sprite's slice border.</summary>
    Sliced,
}

/// <summary>Draws a sprite at its node, tinted by a colour.</summary>
public sealed class SpriteRenderer : Drawable
{
    public Sprite? Sprite { get; set; }
    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>Size in world units (before the node's scale) when sliced.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Half the width and height of what is drawn, in world units before the node's scale.</summary>
    public Vector2 LocalExtents => DrawMode == SpriteDrawMode.Sliced ? Size * 0.5f : Sprite?.Extents ?? Vector2.Zero;
}
