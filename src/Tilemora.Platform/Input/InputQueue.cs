using System.Numerics;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Services;

namespace Tilemora.Platform.Input;

/// <summary>
/// Input as it happened, in order, handed to the frames one frame at a time. A host pushes
/// each press, release, move and key as it learns of it (from any thread); before each frame
/// the frame takes what came, up to the second press of the pointer or of a key it already
/// has, so a click inside one frame is a click, and two taps inside one frame are two taps in
/// two frames rather than one. A held arrow repeats after <see cref="RepeatDelay"/>, then every
/// <see cref="RepeatInterval"/>; the system's own repeats are dropped, so every machine repeats alike.
/// </summary>
public sealed class InputQueue
{
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.1f;

    // Moves in a row fold into one, so this holds many seconds of a person's presses.
    private const int Capacity = 256;
    private const int MaxHeld = 16;

    private enum Kind : byte { Down, Up, Move, KeyDown, KeyUp, Tap }

    private readonly record struct Item(Kind Kind, Vector2 At, string? Key, bool InWorld);

    private readonly ILog _log;
    private readonly object _gate = new();
    private readonly Item[] _items = new Item[Capacity];
    private int _head, _count;
    private bool _overflowTold;

    private readonly string?[] _held = new string?[MaxHeld];
    private readonly float[] _heldFor = new float[MaxHeld];
    private readonly float[] _nextRepeat = new float[MaxHeld];

    private Vector2? _move;
    private bool _moveInWorld;
    private Vector2 _recordedMove = new(float.NaN);

    public InputQueue(ILog log) => _log = log;

    /// <summary>Keys that repeat while held: the arrows, which step a tile or a focus at a time.</summary>
    public static bool Repeats(string key) =>
        ReferenceEquals(key, KeyName.Left) || ReferenceEquals(key, KeyName.Right)
        || ReferenceEquals(key, KeyName.Up) || ReferenceEquals(key, KeyName.Down);

    public void PressPointer(Vector2 screen) => Push(new Item(Kind.Down, screen, null, false));
    public void ReleasePointer(Vector2 screen) => Push(new Item(Kind.Up, screen, null, false));
    public void MovePointer(Vector2 screen) => Push(new Item(Kind.Move, screen, null, false));

    /// <summary>Pointer input in world units, as a replayed script gives it: turned into screen pixels at the frame's camera.</summary>
    public void PressPointerAtWorld(Vector2 world) => Push(new Item(Kind.Down, world, null, true));
    public void ReleasePointerAtWorld(Vector2 world) => Push(new Item(Kind.Up, world, null, true));
    public void MovePointerToWorld(Vector2 world) => Push(new Item(Kind.Move, world, null, true));

    /// <summary>A key went down and stays down until <see cref="ReleaseKey"/>; a second down while held is the system repeating, and is dropped.</summary>
    public void PressKey(string key) => Push(new Item(Kind.KeyDown, default, key, false));

    public void ReleaseKey(string key) => Push(new Item(Kind.KeyUp, default, key, false));

    /// <summary>One press of a key that is not held (a script's key): it never repeats.</summary>
    public void TapKey(string key) => Push(new Item(Kind.Tap, default, key, false));

    /// <summary>Every key let go at once: the window lost the keyboard, and its releases go elsewhere.</summary>
    public void ReleaseAllKeys()
    {
        lock (_gate)
            for (int i = 0; i < MaxHeld; i++)
                if (_held[i] is string key) PushLocked(new Item(Kind.KeyUp, default, key, false));
    }

    private void Push(Item item)
    {
        lock (_gate) PushLocked(item);
    }

    private void PushLocked(Item item)
    {
        if (item.Kind == Kind.Move && _count > 0)
        {
            int last = (_head + _count - 1) % Capacity;
            if (_items[last].Kind == Kind.Move && _items[last].InWorld == item.InWorld)
            {
                _items[last] = item;
                return;
            }
        }
        if (_count == Capacity)
        {
            if (!_overflowTold) _log.Warning($"More than {Capacity} inputs waited for one frame; the newest are dropped.");
            _overflowTold = true;
            return;
        }
        _items[(_head + _count) % Capacity] = item;
        _count++;
    }

    /// <summary>
    /// Hands the next frame its input, in the order it came, and writes it to <paramref name="record"/>
    /// as the frame takes it (repeats included), so a replay of the recording gets the very same frames.
    /// </summary>
    public void Deliver(Engine engine, ScriptRecorder? record)
    {
        InputState input = engine.Input;
        lock (_gate)
        {
            bool pressed = false;
            while (_count > 0)
            {
                Item e = _items[_head];
                if (!Take(engine, input, record, e, ref pressed)) break;
                _head = (_head + 1) % Capacity;
                _count--;
            }
            FlushMove(engine, input, record);
            Repeat(engine, input, record, engine.Clock.DeltaTime);
            if (_count == 0) _overflowTold = false;
        }
    }

    /// <summary>Applies one item to the frame; false when it must wait for the next frame.</summary>
    private bool Take(Engine engine, InputState input, ScriptRecorder? record, Item e, ref bool pressed)
    {
        switch (e.Kind)
        {
            case Kind.Move:
                _move = e.At;
                _moveInWorld = e.InWorld;
                return true;
            case Kind.Down:
                if (pressed) return false;
                FlushMove(engine, input, record);
                pressed = true;
                if (e.InWorld) input.PressPointerAtWorld(e.At);
                else input.PressPointer(e.At);
                if (!e.InWorld) record?.Pointer(engine, ScriptAction.Down, e.At);
                return true;
            case Kind.Up:
                FlushMove(engine, input, record);
                if (e.InWorld) input.ReleasePointerAtWorld(e.At);
                else input.ReleasePointer(e.At);
                if (!e.InWorld) record?.Pointer(engine, ScriptAction.Up, e.At);
                return true;
            case Kind.KeyUp:
                int held = HeldIndex(e.Key!);
                if (held >= 0) _held[held] = null;
                return true;
            case Kind.KeyDown:
                if (HeldIndex(e.Key!) >= 0) return true;
                if (input.KeyDown(e.Key!)) return false;
                Hold(e.Key!, engine.Clock.DeltaTime);
                Press(engine, input, record, e.Key!);
                return true;
            default:
                if (input.KeyDown(e.Key!)) return false;
                Press(engine, input, record, e.Key!);
                return true;
        }
    }

    private void FlushMove(Engine engine, InputState input, ScriptRecorder? record)
    {
        if (_move is not Vector2 at) return;
        _move = null;
        if (_moveInWorld)
        {
            input.MovePointerToWorld(at);
            return;
        }
        input.MovePointer(at);
        if (at == _recordedMove) return;
        _recordedMove = at;
        record?.Pointer(engine, ScriptAction.Move, at);
    }

    private static void Press(Engine engine, InputState input, ScriptRecorder? record, string key)
    {
        input.PressKey(key);
        record?.Key(engine, key);
    }

    /// <summary>Held from the frame that takes the press, which counts as nought.</summary>
    private void Hold(string key, float dt)
    {
        for (int i = 0; i < MaxHeld; i++)
        {
            if (_held[i] is not null) continue;
            _held[i] = key;
            _heldFor[i] = -dt;
            _nextRepeat[i] = RepeatDelay;
            return;
        }
    }

    private int HeldIndex(string key)
    {
        for (int i = 0; i < MaxHeld; i++)
            if (_held[i] is string k && string.Equals(k, key, StringComparison.Ordinal)) return i;
        return -1;
    }

    private void Repeat(Engine engine, InputState input, ScriptRecorder? record, float dt)
    {
        for (int i = 0; i < MaxHeld; i++)
        {
            if (_held[i] is not string key || !Repeats(key)) continue;
            _heldFor[i] += dt;
            // A little slack, so 24 frames of a 60th make the 0.4 s that floats fall just short of.
            if (_heldFor[i] + 1e-4f < _nextRepeat[i] || input.KeyDown(key)) continue;
            _nextRepeat[i] += RepeatInterval;
            Press(engine, input, record, key);
        }
    }
}
