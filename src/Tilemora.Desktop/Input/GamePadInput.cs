using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tilemora.Platform.Input;

namespace Tilemora.Desktop.Input;

/// <summary>
/// Game controllers, read once a frame through MonoGame (which takes in a controller plugged in
/// while the game runs as it arrives), as keys going down and up in the input queue: the d-pad and
/// the left stick as the arrows, so they repeat and step the focus as the arrows do, and the
/// buttons by their own names. Several controllers count as one.
/// </summary>
internal sealed class GamePadInput
{
    // The stick counts as an arrow past this much of its travel, and lets go below the lower mark,
    // so a thumb resting near the mark does not tap it over and over.
    private const float StickOn = 0.5f;
    private const float StickOff = 0.35f;
    private const int Pads = 4;

    private static readonly (Buttons Button, string Name)[] Named =
    {
        (Buttons.A, KeyName.PadA), (Buttons.B, KeyName.PadB), (Buttons.X, KeyName.PadX), (Buttons.Y, KeyName.PadY),
        (Buttons.Start, KeyName.PadStart), (Buttons.Back, KeyName.PadBack),
        (Buttons.LeftShoulder, KeyName.PadLeftShoulder), (Buttons.RightShoulder, KeyName.PadRightShoulder),
    };

    private static readonly string[] Arrows = { KeyName.Left, KeyName.Right, KeyName.Up, KeyName.Down };

    private readonly bool[] _buttons = new bool[Named.Length];
    private readonly bool[] _arrows = new bool[Arrows.Length];

    /// <summary>Pushes what went down and up since the last frame.</summary>
    public void Poll(InputQueue queue)
    {
        Buttons held = 0;
        Vector2 stick = Vector2.Zero;
        for (int i = 0; i < Pads; i++)
        {
            GamePadState pad = GamePad.GetState(i);
            if (!pad.IsConnected) continue;
            for (int b = 0; b < Named.Length; b++)
                if (pad.IsButtonDown(Named[b].Button)) held |= Named[b].Button;
            if (pad.DPad.Left == ButtonState.Pressed) held |= Buttons.DPadLeft;
            if (pad.DPad.Right == ButtonState.Pressed) held |= Buttons.DPadRight;
            if (pad.DPad.Up == ButtonState.Pressed) held |= Buttons.DPadUp;
            if (pad.DPad.Down == ButtonState.Pressed) held |= Buttons.DPadDown;
            if (pad.ThumbSticks.Left.LengthSquared() > stick.LengthSquared()) stick = pad.ThumbSticks.Left;
        }
        for (int b = 0; b < Named.Length; b++) Change(queue, ref _buttons[b], (held & Named[b].Button) != 0, Named[b].Name);
        Arrow(queue, 0, (held & Buttons.DPadLeft) != 0, -stick.X);
        Arrow(queue, 1, (held & Buttons.DPadRight) != 0, stick.X);
        // The stick's y grows upwards.
        Arrow(queue, 2, (held & Buttons.DPadUp) != 0, stick.Y);
        Arrow(queue, 3, (held & Buttons.DPadDown) != 0, -stick.Y);
    }

    private void Arrow(InputQueue queue, int i, bool pad, float stick) =>
        Change(queue, ref _arrows[i], pad || stick > (_arrows[i] ? StickOff : StickOn), Arrows[i]);

    private static void Change(InputQueue queue, ref bool was, bool now, string name)
    {
        if (now == was) return;
        was = now;
        if (now) queue.PressKey(name);
        else queue.ReleaseKey(name);
    }
}
