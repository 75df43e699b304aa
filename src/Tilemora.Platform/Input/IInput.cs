using System.Numerics;

namespace Tilemora.Platform.Input;

/// <summary>What game logic may ask of the pointer and the keys during a frame.</summary>
public interface IInput
{
    /// <summary>The pointer's position in screen pixels, top-left origin.</summary>
    Vector2 PointerScreen { get; }

    /// <summary>The primary button (or a touch) went down this frame.</summary>
    bool PrimaryDownThisFrame { get; }

    /// <summary>A key went down this frame: a lower-case letter, a digit, or a named key such as "Escape" or "F11".</summary>
    bool KeyDown(string key);

    /// <summary>One pointer only when off; the desktop has one anyway.</summary>
    bool MultiTouch { get; set; }
}
