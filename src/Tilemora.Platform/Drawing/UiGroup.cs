namespace Tilemora.Platform.Drawing;

/// <summary>Fades a whole UI subtree: its alpha multiplies everything drawn below it, which draws where it would without it.</summary>
public sealed class UiGroup : DrawGroup
{
    internal override bool Sorts => false;
}
