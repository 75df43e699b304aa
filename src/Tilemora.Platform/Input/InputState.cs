using System.Numerics;

namespace Tilemora.Platform.Input;

public enum PointerEventKind : byte { Down, Up }

/// <summary>A press or release at a screen position; one given in world units waits for the frame's camera.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Screen, bool InWorld = false);

/// <summary>
/// The input of one frame as a host gathered it: pointer moves, presses and releases in the
/// order they happened, and the keys that went down. The engine delivers it in its frame order.
/// </summary>
public sealed class InputState : IInput
{
    private readonly List<PointerEvent> _events = new(4);
    private readonly List<string> _keys = new(4);
    private bool _primaryDown;
    private Vector2? _worldPointer;

    public Vector2 PointerScreen { get; private set; }
    public bool PrimaryDownThisFrame => _primaryDown;
    public bool MultiTouch { get; set; } = true;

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
        _events.Add(new PointerEvent(PointerEventKind.Down, screen));
    }

    public void ReleasePointer(Vector2 screen)
    {
        PointerScreen = screen;
        _events.Add(new PointerEvent(PointerEventKind.Up, screen));
    }

    /// <summary>
    /// Pointer input in world units (a replayed script's), turned into screen pixels at the
    /// camera as it stands in the frame, once that frame's scene is in place.
    /// </summary>
    public void MovePointerToWorld(Vector2 world) => _worldPointer = world;

    public void PressPointerAtWorld(Vector2 world)
    {
        _worldPointer = world;
        _primaryDown = true;
        _events.Add(new PointerEvent(PointerEventKind.Down, world, InWorld: true));
    }

    public void ReleasePointerAtWorld(Vector2 world)
    {
        _worldPointer = world;
        _events.Add(new PointerEvent(PointerEventKind.Up, world, InWorld: true));
    }

    /// <summary>Turns world positions given this frame into screen pixels; without a camera they land on the screen's centre.</summary>
    internal void ResolveWorld(Drawing.Camera? camera, int screenWidth, int screenHeight)
    {
        if (_worldPointer is not Vector2 pointer) return;
        _worldPointer = null;
        for (int i = 0; i < _events.Count; i++)
        {
            PointerEvent e = _events[i];
            if (e.InWorld) _events[i] = new PointerEvent(e.Kind, ToScreen(camera, e.Screen, screenWidth, screenHeight));
        }
        PointerScreen = ToScreen(camera, pointer, screenWidth, screenHeight);
    }

    private static Vector2 ToScreen(Drawing.Camera? camera, Vector2 world, int width, int height) =>
        camera is null ? new Vector2(width * 0.5f, height * 0.5f) : camera.WorldToScreen(new Vector3(world, 0f));

    public void PressKey(string key)
    {
        if (!KeyDown(key)) _keys.Add(key);
    }

    /// <summary>
    /// Something drawn above the game took this frame's presses and keys, so the game sees none
    /// of them. Releases stay: a drag that began before it came up still ends.
    /// </summary>
    public void TakePresses()
    {
        _events.RemoveAll(static e => e.Kind == PointerEventKind.Down);
        _keys.Clear();
        _primaryDown = false;
    }

    /// <summary>Forgets what happened during the frame that just ended; the pointer position stays.</summary>
    internal void EndFrame()
    {
        _events.Clear();
        _keys.Clear();
        _primaryDown = false;
    }
}
