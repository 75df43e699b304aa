using System.Numerics;
using Tilemora.Platform.Scenes;

namespace Tilemora.Platform.Drawing;

/// <summary>A UI image: a sprite (plain white when none) in a colour, or the whole screen when <see cref="FullScreen"/>.</summary>
public sealed class Image : Component
{
    internal DrawSettings Settings = new(DrawLayers.Default, 0);

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool Enabled { get; set; } = true;
    public bool FullScreen { get; set; }

    /// <summary>Size in UI units when not full screen.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    public string DrawLayer { get => Settings.Layer; set => Settings.Layer = value; }
    public int DrawOrder { get => Settings.Order; set => Settings.Order = value; }
}
