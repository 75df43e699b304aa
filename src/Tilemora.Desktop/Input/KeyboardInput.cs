using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Input;

namespace Tilemora.Desktop.Input;

/// <summary>
/// Key presses from the window's key events, held until the next frame takes them. Events
/// rather than polling, so a tap shorter than a frame still counts; a key held down counts
/// once, not again for each repeat the system sends.
/// </summary>
internal sealed class KeyboardInput
{
    // More presses than this between two frames are not a person typing; the rest wait for nothing.
    private const int MaxPending = 16;

    private readonly bool[] _held = new bool[256];
    private readonly List<string> _pending = new(MaxPending);

    public KeyboardInput(GameWindow window)
    {
        window.KeyDown += OnKeyDown;
        window.KeyUp += OnKeyUp;
    }

    /// <summary>Hands the presses since the last frame to the engine (and the recording); true when one of them was the full-screen key.</summary>
    public bool Flush(Engine engine, ScriptRecorder? record)
    {
        bool fullScreen = false;
        for (int i = 0; i < _pending.Count; i++)
        {
            string name = _pending[i];
            engine.Input.PressKey(name);
            record?.Key(engine, name);
            if (ReferenceEquals(name, KeyName.F11)) fullScreen = true;
        }
        _pending.Clear();
        return fullScreen;
    }

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        int index = (int)e.Key;
        if (index < 0 || index >= _held.Length || _held[index]) return;
        _held[index] = true;
        string? name = KeyNames.Of(e.Key);
        if (name is not null && _pending.Count < MaxPending) _pending.Add(name);
    }

    private void OnKeyUp(object? sender, InputKeyEventArgs e)
    {
        int index = (int)e.Key;
        if (index >= 0 && index < _held.Length) _held[index] = false;
    }
}
