namespace Tilemora.Board;

public sealed partial class ShapeController
{
    /// <summary>
    /// Where the keys hold the shape's origin while it is grabbed; none while the pointer leads it.
    /// Every grab starts without one, and only the keyboard's own grab sets it.
    /// </summary>
    public Vector3? keyTarget;
}
