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
