using System.Numerics;

namespace Tilemora.Platform.Input;

public enum PointerEventKind : byte { Down, Up }

public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Screen);

/// <summary>
/// The input of one frame as a host gathered it: pointer moves, presses and releases in the
/// order they happened, and the keys that went down. The engine delivers it in its frame order.
/// </summary>
public sealed class InputState : IInput
{
    private readonly List<PointerEvent> _events = new(4);
    private readonly List<string> _keys = new(4);
    private bool _primaryDown;

    public Vector2 PointerScreen { get; private set; }
    public bool PrimaryDownThisFrame => _primaryDown;
    public bool MultiTouch { get; set; } = true;
    public bool PrimaryHeld { get; private set; }

    internal IReadOnlyList<PointerEvent> Events => _events;

    public bool KeyDown(string key)
    {
        for (int i = 0; i < _keys.Count; i++)
            if (string.Equals(_keys[i], key, StringComparison.Ordinal)) return true;
        return false;
    }

    public void MovePointer(Vector2 screen) => PointerScreen = screen;

    public void PressPointer(Vector2 screen)
    {
        PointerScreen = screen;
        _primaryDown = true;
        PrimaryHeld = true;
        _events.Add(new PointerEvent(PointerEventKind.Down, screen));
    }

    public void ReleasePointer(Vector2 screen)
    {
        PointerScreen = screen;
        PrimaryHeld = false;
        _events.Add(new PointerEvent(PointerEventKind.Up, screen));
    }

    public void PressKey(string key)
    {
        if (!KeyDown(key)) _keys.Add(key);
    }

    /// <summary>Forgets what happened during the frame that just ended; the pointer position stays.</summary>
    internal void EndFrame()
    {
        _events.Clear();
        _keys.Clear();
        _primaryDown = false;
    }
}
