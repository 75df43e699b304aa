using Tilemora.Platform.Scenes;

namespace Tilemora.Platform.Drawing;

/// <summary>Fades a whole UI subtree: its alpha multiplies everything drawn below it.</summary>
public sealed class UiGroup : Component
{
    public float Alpha { get; set; } = 1f;
}
