using Tilemora.Platform.Scenes;

namespace Tilemora.Platform.Drawing;

/// <summary>
/// Draws the node's whole subtree as one unit under one draw layer and order; inside the
/// group, its members sort by their own layer and order.
/// </summary>
public sealed class DrawGroup : Component
{
    internal DrawSettings Settings = new(DrawLayers.Default, 0);

    public string DrawLayer { get => Settings.Layer; set => Settings.Layer = value; }
    public int DrawOrder { get => Settings.Order; set => Settings.Order = value; }
}
