using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Tilemora.Desktop.Native;
using Tilemora.Platform.Input;

namespace Tilemora.Desktop.Input;

/// <summary>
/// The window's input, taken from SDL's event stream as each event arrives, so that nothing
/// that happens between two frames is lost: presses, releases and moves of the left mouse
/// button or of the first finger on a touch screen (in back-buffer pixels, where each
/// happened), and keys going down and up, into the engine's input queue in order. The
/// mouse that SDL makes out of a touch is left out; the finger itself counts.
/// A release the window never sees (it was unmapped, or another client had the pointer) is
/// found by asking the display for its buttons when the window comes back or changes focus,
/// and now and then while a drag lasts, and ends the drag where the pointer was last seen.
/// </summary>
internal sealed class WindowInput
{
    // While a button is held, the display's own buttons are read this often, in frames.
    private const int HeldCheckFrames = 30;

    // Shorter than any system's delay before it repeats a held key.
    private static readonly TimeSpan TapWindow = TimeSpan.FromSeconds(0.2);

    private const uint WindowEvent = 0x200, KeyDown = 0x300, KeyUp = 0x301;
    private const uint MouseMotion = 0x400, MouseDown = 0x401, MouseUp = 0x402;
    private const uint FingerDown = 0x700, FingerUp = 0x701, FingerMotion = 0x702;
    private const uint TouchMouse = uint.MaxValue;
    private const byte LeftButton = 1;
    private const byte Shown = 1, Hidden = 2, Exposed = 3, Minimized = 7, Restored = 9, Enter = 10, FocusGained = 12, FocusLost = 13;

    private readonly InputQueue _queue;
    private readonly object _gate = new();
    private readonly Dictionary<string, long> _pressedAt = new(32, StringComparer.Ordinal);
    private readonly Action _uncovered;
    // The back buffer's pixels per window pixel, and its size for the fingers' 0-to-1 positions.
    private float _scaleX = 1f, _scaleY = 1f;
    private float _width = 1f, _height = 1f;
    private Vector2 _last;
    private bool _mouseHeld;
    private long _finger = -1;
    private volatile bool _recheck;
    private int _sinceCheck;

    private WindowInput(InputQueue queue, Action uncovered)
    {
        _queue = queue;
        _uncovered = uncovered;
    }

    /// <summary>Starts taking the window's events; none when SDL offers no event watch, which is said once.</summary>
    public static WindowInput? Start(InputQueue queue, Action uncovered, Action<string> warn)
    {
        var input = new WindowInput(queue, uncovered);
        if (Sdl.Watch(input.Seen)) return input;
        warn("SDL offers no event watch; the window takes no input.");
        return null;
    }

    /// <summary>Before each frame: the sizes the next events are scaled by, and a release the window never saw.</summary>
    public void BeforeFrame(int clientWidth, int clientHeight, int backBufferWidth, int backBufferHeight)
    {
        lock (_gate)
        {
            _scaleX = clientWidth > 0 ? (float)backBufferWidth / clientWidth : 1f;
            _scaleY = clientHeight > 0 ? (float)backBufferHeight / clientHeight : 1f;
            _width = backBufferWidth;
            _height = backBufferHeight;
            if (!_mouseHeld)
            {
                _recheck = false;
                return;
            }
            if (!_recheck && ++_sinceCheck < HeldCheckFrames) return;
            _recheck = false;
            _sinceCheck = 0;
            if (Sdl.GlobalButtons() is uint buttons && (buttons & Sdl.LeftButtonMask) == 0)
            {
                _mouseHeld = false;
                _queue.ReleasePointer(_last);
            }
        }
    }

    private void Seen(IntPtr e)
    {
        uint type = (uint)Marshal.ReadInt32(e);
        switch (type)
        {
            case WindowEvent: OnWindow(Marshal.ReadByte(e, 12)); break;
            case KeyDown or KeyUp:
                if (KeyNames.Of(Marshal.ReadInt32(e, 20)) is not string key) return;
                if (type == KeyUp) _queue.ReleaseKey(key);
                else if (Marshal.ReadByte(e, 13) == 0) Pressed(key);
                else Repeated(key);
                break;
            case MouseMotion or MouseDown or MouseUp:
                if ((uint)Marshal.ReadInt32(e, 12) == TouchMouse) return;
                if (type != MouseMotion && Marshal.ReadByte(e, 16) != LeftButton) return;
                OnMouse(type, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
                break;
            case FingerDown or FingerUp or FingerMotion:
                OnFinger(type, Marshal.ReadInt64(e, 16), BitConverter.Int32BitsToSingle(Marshal.ReadInt32(e, 24)),
                         BitConverter.Int32BitsToSingle(Marshal.ReadInt32(e, 28)));
                break;
        }
    }

    private void Pressed(string key)
    {
        lock (_gate) _pressedAt[key] = Stopwatch.GetTimestamp();
        _queue.PressKey(key);
    }

    /// <summary>
    /// SDL takes a release and a press of the same key at the same instant for the system's repeat,
    /// and tells only a repeat; so soon after the press, no system repeats, so it is a tap of its own.
    /// Later repeats are the queue's to make, alike on every machine.
    /// </summary>
    private void Repeated(string key)
    {
        bool tap;
        lock (_gate) tap = _pressedAt.TryGetValue(key, out long at) && Stopwatch.GetElapsedTime(at) < TapWindow;
        if (!tap) return;
        _queue.ReleaseKey(key);
        _queue.PressKey(key);
    }

    private void OnWindow(byte id)
    {
        if (id is Shown or Exposed or Restored) _uncovered();
        if (id is Shown or Hidden or Exposed or Minimized or Restored or Enter or FocusGained or FocusLost) _recheck = true;
        if (id == FocusLost) _queue.ReleaseAllKeys();
    }

    private void OnMouse(uint type, int x, int y)
    {
        lock (_gate)
        {
            _last = new Vector2(x * _scaleX, y * _scaleY);
            if (type == MouseMotion) _queue.MovePointer(_last);
            else if (type == MouseDown)
            {
                _mouseHeld = true;
                _sinceCheck = 0;
                _queue.PressPointer(_last);
            }
            else if (_mouseHeld)
            {
                _mouseHeld = false;
                _queue.ReleasePointer(_last);
            }
        }
    }

    private void OnFinger(uint type, long finger, float x, float y)
    {
        lock (_gate)
        {
            if (type == FingerDown && _finger < 0) _finger = finger;
            if (finger != _finger) return;
            _last = new Vector2(x * _width, y * _height);
            if (type == FingerMotion) _queue.MovePointer(_last);
            else if (type == FingerDown) _queue.PressPointer(_last);
            else
            {
                _finger = -1;
                _queue.ReleasePointer(_last);
            }
        }
    }
}
