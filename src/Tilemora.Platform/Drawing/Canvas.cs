using System.Numerics;
using Tilemora.Platform.Scenes;

namespace Tilemora.Platform.Drawing;

/// <summary>
/// The UI root. Nodes below it are laid out in UI units: one UI unit is
/// <see cref="ScaleFactor"/> pixels, measured from the anchor of the nearest <see cref="UiAnchor"/>.
/// </summary>
public sealed class Canvas : Component
{
    public float ScaleFactor { get; set; } = 1f;
}

/// <summary>Where on the screen a UI subtree hangs from, as a fraction of the screen from the bottom left.</summary>
public sealed class UiAnchor : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
}

/// <summary>Fades a whole UI subtree: its alpha multiplies everything drawn below it.</summary>
public sealed class UiGroup : Component
{
    public float Alpha { get; set; } = 1f;
}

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
