namespace Tilemora.Platform.Drawing;

/// <summary>
/// Draws the node's whole subtree as one unit under one draw layer and order; inside the
/// group, its members sort by their own layer and order. Its colour tints the subtree. A
/// disabled group neither sorts nor tints: its members draw as if it were not there.
/// </summary>
public class DrawGroup : Drawable
{
    /// <summary>Whether the group forms a level of its own in the draw order.</summary>
    internal virtual bool Sorts => true;
}
