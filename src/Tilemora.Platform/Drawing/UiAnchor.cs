using System.Numerics;
using Tilemora.Platform.Scenes;

namespace Tilemora.Platform.Drawing;

/// <summary>Where on the screen a UI subtree hangs from, as a fraction of the screen from the bottom left.</summary>
public sealed class UiAnchor : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
}
