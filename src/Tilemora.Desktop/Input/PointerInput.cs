using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Tilemora.Desktop.Native;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Input;

namespace Tilemora.Desktop.Input;

/// <summary>
/// The one pointer the game sees, from the left mouse button or the first finger on a touch
/// screen, in back-buffer pixels. The system also turns touches into mouse presses; counting
/// the pointer as held while either is down makes that one press, not two.
/// The mouse is read from SDL's window-relative state, which its motion events keep: MonoGame's
/// own mouse state rests on SDL's global one, which on X11 stays at the press position for as
/// long as the button holds the pointer, so a drag would never move.
/// </summary>
internal sealed class PointerInput
{
    private bool _held;
    private int _touchWidth, _touchHeight;
    private System.Numerics.Vector2 _last = new(float.NaN, float.NaN);

    /// <summary>Hands the pointer's move, press or release since the last frame to the engine, and to the recording.</summary>
    public void Gather(GameWindow window, int backBufferWidth, int backBufferHeight, Engine engine, ScriptRecorder? record)
    {
        InputState input = engine.Input;
        if (backBufferWidth != _touchWidth || backBufferHeight != _touchHeight)
        {
            // Touches are reported in the panel's display size, so it follows the back buffer.
            TouchPanel.DisplayWidth = _touchWidth = backBufferWidth;
            TouchPanel.DisplayHeight = _touchHeight = backBufferHeight;
        }
        TouchCollection touches = TouchPanel.GetState();
        bool touching = false;
        Vector2 position = default;
        for (int i = 0; i < touches.Count; i++)
        {
            TouchLocation t = touches[i];
            if (t.State is not (TouchLocationState.Pressed or TouchLocationState.Moved)) continue;
            touching = true;
            position = t.Position;
            break;
        }

        (int mouseX, int mouseY, bool mouseHeld) = ReadMouse(window);
        if (!touching)
        {
            Rectangle client = window.ClientBounds;
            float sx = client.Width > 0 ? (float)backBufferWidth / client.Width : 1f;
            float sy = client.Height > 0 ? (float)backBufferHeight / client.Height : 1f;
            position = new Vector2(mouseX * sx, mouseY * sy);
        }

        bool held = touching || mouseHeld;
        var at = new System.Numerics.Vector2(position.X, position.Y);
        if (at != _last)
        {
            input.MovePointer(at);
            record?.Pointer(engine, ScriptAction.Move, at);
        }
        _last = at;
        if (held && !_held)
        {
            input.PressPointer(at);
            record?.Pointer(engine, ScriptAction.Down, at);
        }
        else if (!held && _held)
        {
            input.ReleasePointer(at);
            record?.Pointer(engine, ScriptAction.Up, at);
        }
        _held = held;
    }

    private static (int X, int Y, bool Held) ReadMouse(GameWindow window)
    {
        if (Sdl.TryMouse(out int x, out int y, out uint buttons)) return (x, y, (buttons & Sdl.LeftButtonMask) != 0);
        MouseState mouse = Mouse.GetState(window);
        return (mouse.X, mouse.Y, mouse.LeftButton == ButtonState.Pressed);
    }
}
