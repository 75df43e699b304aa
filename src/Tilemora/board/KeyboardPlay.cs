using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Input;

namespace Tilemora.Board;

/// <summary>
/// The whole game without a mouse. 1, 2, 3 (or Left and Right while nothing is held) choose an
/// offered shape, framed by a focus ring; Enter or Space picks it up, and it flies over the
/// board's middle; the arrows move it a tile at a time, and the board shows the same preview as
/// for a drag; Enter or Space sets it down where it fits (it shakes where it does not); Escape
/// puts it back. It picks up and lets go through the shape's own grab and release, so every
/// rule, timing and sound of a drag holds, and the pointer may take over at any moment.
/// Keys count only while the game is in play: the pause menu and the game-over panels have
/// their own. With the developer keys on, the digits are theirs and the arrows choose.
/// A game controller plays the same way: its shoulder buttons choose, the d-pad (the arrows)
/// moves, A picks up and sets down, B puts back.
/// </summary>
public sealed class KeyboardPlay : GameBehaviour
{
    public static KeyboardPlay? instance;

    /// <summary>The ring that frames the chosen holder; hidden until the keys are used.</summary>
    public SpriteRenderer? focus;

    /// <summary>Developer keys answer only when the program was started with them, and then the digits are theirs.</summary>
    public bool developerKeys;

    public const float FocusSide = 2.3f;
    private const float ShakeSeconds = 0.3f;
    private const float ShakeWidth = 0.18f;
    private const float ShakeTurns = 3f;

    private static readonly string[] SlotKeys = { "1", "2", "3" };

    private readonly List<SceneObject> _found = new(4);
    private int _slot;
    private bool _active;
    private ShapeController? _held;
    private int _column, _row;
    private float _shakeLeft;
    private bool _shakeHeld;
    private long _putBackFrame = -1;
    private bool _placeOnArrival;

    protected override void OnCreate() => Singleton.Claim(ref instance, this);

    /// <summary>
    /// A shape is held by the keys, or Escape put one back in this frame: the frame's Escape then
    /// belongs to the keys, and the pause menu must not open on it.
    /// </summary>
    public bool holdsShape => _held.IsAlive() || _putBackFrame == Engine.Clock.Frame;

    protected override void OnUpdate()
    {
        if (_held is not null && !_held.IsAlive()) _held = null;
        if (Input.PrimaryDownThisFrame) _active = false;
        if (!InPlay())
        {
            if (_held is not null) PutBack();
            ShowFocus();
            return;
        }
        // The pointer picked up another shape: one shape in hand at a time, and the pointer's wins.
        if (_held is not null && PointerHoldsShape()) PutBack();

        if (_held is null) ChooseAndPickUp();
        else MoveAndPlace();
        Shake();
        ShowFocus();
    }

    private bool InPlay()
    {
        FiniteStateMachine? game = GameController.instance.IsAlive() ? GameController.instance.fsm : null;
        if (game?.stateName is null) return true;
        // A key that just resumed the game from the pause menu or a panel was theirs, whichever of us ran first.
        return game.stateName == StateNames.Play && !(game._newState && game.prevState is not null);
    }

    private void ChooseAndPickUp()
    {
        int count = SlotCount();
        if (count == 0) return;
        if (!developerKeys)
            for (int i = 0; i < SlotKeys.Length && i < count; i++)
                if (Input.KeyDown(SlotKeys[i])) Choose(i);
        if (Input.KeyDown(KeyName.Left) || Input.KeyDown(KeyName.PadLeftShoulder)) Choose((_slot + count - 1) % count);
        if (Input.KeyDown(KeyName.Right) || Input.KeyDown(KeyName.PadRightShoulder)) Choose((_slot + 1) % count);
        if (!TakeOrSet()) return;
        _active = true;
        _slot = Math.Min(_slot, count - 1);
        ShapeController? shape = ShapeAt(_slot);
        if (shape is null || PointerHoldsShape() || !shape.Grab())
        {
            StartShake(held: false);
            return;
        }
        _held = shape;
        _placeOnArrival = false;
        CentreOnBoard(shape);
        Aim();
    }

    private void Choose(int slot)
    {
        _slot = slot;
        _active = true;
    }

    private void MoveAndPlace()
    {
        ShapeController shape = _held!;
        if (Input.KeyDown(KeyName.Escape) || Input.KeyDown(KeyName.PadB))
        {
            PutBack();
            return;
        }
        int dc = (Input.KeyDown(KeyName.Right) ? 1 : 0) - (Input.KeyDown(KeyName.Left) ? 1 : 0);
        int dr = (Input.KeyDown(KeyName.Up) ? 1 : 0) - (Input.KeyDown(KeyName.Down) ? 1 : 0);
        if (dc != 0 || dr != 0)
        {
            _column += dc;
            _row += dr;
            ClampToBoard(shape);
        }
        if (TakeOrSet()) _placeOnArrival = true;
        // The check of the frame before decides, as for a pointer's release, but only once the shape
        // has come to rest where the keys put it, so a quick key never sets it down on the way there.
        if (_placeOnArrival && Arrived(shape))
        {
            _placeOnArrival = false;
            if (shape._placed)
            {
                shape.Release();
                _held = null;
                return;
            }
            StartShake(held: true);
        }
        Aim();
    }

    /// <summary>Enter, Space or the controller's A: pick up, or set down.</summary>
    private bool TakeOrSet() => Input.KeyDown(KeyName.Enter) || Input.KeyDown(KeyName.Space) || Input.KeyDown(KeyName.PadA);

    private void PutBack()
    {
        ShapeController shape = _held!;
        _held = null;
        _putBackFrame = Engine.Clock.Frame;
        _shakeLeft = 0f;
        if (!shape.IsAlive() || shape.fsm?.stateName != StateNames.Grabbed) return;
        shape._placed = false;
        shape.Release();
    }

    /// <summary>Some shape other than the keys' own is grabbed, which only the pointer does.</summary>
    private bool PointerHoldsShape()
    {
        Scene.FindAllWithTag(Tags.Shape, _found);
        bool holds = false;
        for (int i = 0; i < _found.Count && !holds; i++)
        {
            ShapeController? other = _found[i].GetComponent<ShapeController>();
            holds = other is not null && other != _held && other.fsm?.stateName == StateNames.Grabbed;
        }
        _found.Clear();
        return holds;
    }

    /// <summary>The reference block goes on the tile nearest to where it stands with the shape's centre on the board's.</summary>
    private void CentreOnBoard(ShapeController shape)
    {
        BoardManager board = BoardManager.instance!;
        Vector3 reference = BlockOffset(shape, 0);
        _column = (int)MathF.Floor((board.columns - 1) * 0.5f + reference.X + 0.5f);
        _row = (int)MathF.Floor((board.rows - 1) * 0.5f + reference.Y + 0.5f);
        ClampToBoard(shape);
    }

    /// <summary>Keeps every block over the board.</summary>
    private void ClampToBoard(ShapeController shape)
    {
        BoardManager board = BoardManager.instance!;
        Vector3 reference = BlockOffset(shape, 0);
        int minC = 0, maxC = 0, minR = 0, maxR = 0;
        for (int i = 1; i < shape.Node.ChildCount; i++)
        {
            Vector3 d = BlockOffset(shape, i) - reference;
            int c = (int)MathF.Round(d.X), r = (int)MathF.Round(d.Y);
            minC = Math.Min(minC, c);
            maxC = Math.Max(maxC, c);
            minR = Math.Min(minR, r);
            maxR = Math.Max(maxR, r);
        }
        _column = Math.Clamp(_column, -minC, Math.Max(-minC, board.columns - 1 - maxC));
        _row = Math.Clamp(_row, -minR, Math.Max(-minR, board.rows - 1 - maxR));
    }

    /// <summary>Where block <paramref name="index"/> stands from the shape's origin at full size, turned with the shape.</summary>
    private static Vector3 BlockOffset(ShapeController shape, int index) =>
        shape.Node.ChildCount > index ? Vector3.Transform(shape.Node.GetChild(index).LocalPosition, shape.Node.Rotation) : Vector3.Zero;

    private Vector3 Target(ShapeController shape)
    {
        Vector3 tile = BoardManager.instance!.TilePosition(_column, _row);
        Vector3 reference = BlockOffset(shape, 0);
        return new Vector3(tile.X - reference.X, tile.Y - reference.Y, 0f);
    }

    /// <summary>At rest on its target, within the rounding that placing it under its holder adds.</summary>
    private bool Arrived(ShapeController shape) =>
        _shakeLeft <= 0f && shape.keyTarget is Vector3 aim && aim == Target(shape)
        && Vector3.DistanceSquared(shape.Node.Position, aim) < 1e-8f;

    /// <summary>Points the held shape at its tile, a refused placement's shake added.</summary>
    private void Aim()
    {
        if (_held is null) return;
        Vector3 target = Target(_held);
        if (_shakeHeld && _shakeLeft > 0f) target.X += ShakeOffset();
        _held.keyTarget = target;
    }

    private void StartShake(bool held)
    {
        _shakeHeld = held;
        _shakeLeft = ShakeSeconds;
    }

    private void Shake()
    {
        if (_shakeLeft <= 0f) return;
        _shakeLeft = MathF.Max(0f, _shakeLeft - DeltaTime);
        if (_shakeHeld) Aim();
    }

    /// <summary>A side-to-side wobble that dies away over the shake's time.</summary>
    private float ShakeOffset()
    {
        float done = 1f - _shakeLeft / ShakeSeconds;
        return ShakeWidth * (1f - done) * MathF.Sin(done * ShakeTurns * 2f * MathF.PI);
    }

    private void ShowFocus()
    {
        if (focus is null) return;
        bool show = _active && _held is null && InPlay() && SlotCount() > 0;
        focus.Enabled = show;
        if (!show) return;
        Vector3 at = SlotPosition(Math.Min(_slot, SlotCount() - 1));
        if (!_shakeHeld && _shakeLeft > 0f) at.X += ShakeOffset();
        focus.Node.Position = at;
    }

    private int SlotCount()
    {
        List<Node>? holders = ShapeManager.instance.IsAlive() ? ShapeManager.instance.shapeHolders : null;
        if (holders is { Count: > 0 }) return holders.Count;
        Scene.FindAllWithTag(Tags.Shape, _found);
        int n = _found.Count;
        _found.Clear();
        return n;
    }

    /// <summary>The shape offered in a slot: the holder's, or where the scene has no holders, the slot-th from the left.</summary>
    private ShapeController? ShapeAt(int slot)
    {
        List<Node>? holders = ShapeManager.instance.IsAlive() ? ShapeManager.instance.shapeHolders : null;
        if (holders is { Count: > 0 })
        {
            Node holder = holders[slot];
            return holder.ChildCount > 0 ? holder.GetChild(0).Owner.GetComponent<ShapeController>() : null;
        }
        SceneObject? shape = LooseShape(slot);
        return shape?.GetComponent<ShapeController>();
    }

    private Vector3 SlotPosition(int slot)
    {
        List<Node>? holders = ShapeManager.instance.IsAlive() ? ShapeManager.instance.shapeHolders : null;
        if (holders is { Count: > 0 }) return holders[slot].Position;
        SceneObject? shape = LooseShape(slot);
        return shape?.Node.Parent?.Position ?? shape?.Node.Position ?? Vector3.Zero;
    }

    /// <summary>The slot-th of the shapes standing on their own, counted from the left, found without making a list.</summary>
    private SceneObject? LooseShape(int slot)
    {
        Scene.FindAllWithTag(Tags.Shape, _found);
        SceneObject? pick = null;
        for (int i = 0; i < _found.Count; i++)
        {
            int left = 0;
            for (int j = 0; j < _found.Count; j++)
                if (_found[j].Node.Position.X < _found[i].Node.Position.X || (_found[j].Node.Position.X == _found[i].Node.Position.X && j < i)) left++;
            if (left == slot) pick = _found[i];
        }
        _found.Clear();
        return pick;
    }

    /// <summary>The keyboard's object: this component and its focus ring, drawn behind the offered shapes.</summary>
    public static KeyboardPlay Build(Scene scene, Sprite ring, Color tint, bool developerKeys)
    {
        SceneObject o = scene.CreateObject("Keyboard Focus");
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.Sprite = ring;
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = new Vector2(FocusSide, FocusSide);
        r.DrawLayer = DrawLayerNames.Board;
        r.Color = tint;
        r.Enabled = false;
        KeyboardPlay play = o.AddComponent<KeyboardPlay>();
        play.focus = r;
        play.developerKeys = developerKeys;
        return play;
    }
}
