using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Tilemora.Platform.Input;

namespace Tilemora.Desktop.Input;

/// <summary>
/// The one pointer the game sees, from the left mouse button or the first finger on a touch
/// screen, in back-buffer pixels. The system also turns touches into mouse presses; counting
/// the pointer as held while either is down makes that one press, not two.
/// </summary>
internal sealed class PointerInput
{
    private bool _held;
    private int _touchWidth, _touchHeight;
    private System.Numerics.Vector2 _last = new(float.NaN, float.NaN);

    public void Gather(GameWindow window, int backBufferWidth, int backBufferHeight, InputState input)
    {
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

        MouseState mouse = Mouse.GetState(window);
        if (!touching)
        {
            Rectangle client = window.ClientBounds;
            float sx = client.Width > 0 ? (float)backBufferWidth / client.Width : 1f;
            float sy = client.Height > 0 ? (float)backBufferHeight / client.Height : 1f;
            position = new Vector2(mouse.X * sx, mouse.Y * sy);
        }

        bool held = touching || mouse.LeftButton == ButtonState.Pressed;
        var at = new System.Numerics.Vector2(position.X, position.Y);
        if (at != _last) input.MovePointer(at);
        _last = at;
        if (held && !_held) input.PressPointer(at);
        else if (!held && _held) input.ReleasePointer(at);
        _held = held;
    }
}
