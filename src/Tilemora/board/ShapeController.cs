using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Physics;
using Tilemora.Platform.Tweens;
using Tilemora.Startup;

namespace Tilemora.Board;

/// <summary>
/// One offered shape: waits in its holder, is picked up and follows the pointer one unit
/// above it while checking every frame whether each block lies over a distinct free tile,
/// and on release either hands its blocks to the board or flies back to its holder.
/// </summary>
public sealed partial class ShapeController : GameBehaviour
{
    public Camera? cam;
    public Tween currentTween;
    public List<Node> blocks = new();
    public Node? hitTile;
    public FiniteStateMachine? fsm;
    public bool _placed;
    public int shapeRotation;
    public ShapeTypes shapeType;

    /// <summary>A shape waits in its holder at this scale.</summary>
    public const float HolderScale = 0.5f;

    private DrawGroup? _group;
    private BoxCollider? _box;
    private Vector2 _blocksBox, _blocksCenter;
    // Made at the first check rather than with the shape: a deal already makes a whole shape in
    // the frame that clears lines, and most dealt shapes wait a while before they are dragged.
    private List<Node>? _claimed;

    // A release after a refused press must not act on a placement check that may be stale.
    private bool _pressAccepted;

    protected override void OnFirstFrame()
    {
        cam ??= Scene.MainCamera;
        fsm ??= Owner.GetComponent<FiniteStateMachine>();
        _group = Owner.GetComponent<DrawGroup>();
        _box = Owner.GetComponent<BoxCollider>();
        if (_box is not null) (_blocksBox, _blocksCenter) = (_box.Size, _box.Center);
        fsm!.CreateState(StateNames.Idle, StateIdle);
        fsm.CreateState(StateNames.Grabbed, StateGrabbed);
        fsm.CreateState(StateNames.Dropped, StateDropped);
        fsm.CreateState(StateNames.Placed, StatePlaced);
        fsm.InitState(StateNames.Dropped);
        if (GameManager.instance!.isTutorial) fsm.InitState(StateNames.Idle);
        for (int i = 0; i < Node.ChildCount; i++) blocks.Add(Node.GetChild(i));
    }

    protected override void OnPointerDown() => _pressAccepted = Grab();

    /// <summary>Picks the shape up, for the pointer to lead; false, changing nothing, unless it is idle and the game is not over.</summary>
    public bool Grab()
    {
        FiniteStateMachine? game = GameController.instance?.fsm;
        if (fsm!.stateName != StateNames.Idle || game?.stateName == StateNames.Gameover) return false;
        keyTarget = null;
        fsm.SwitchState(StateNames.Grabbed);
        for (int i = 0; i < Node.ChildCount; i++)
            BlockMachine(i)?.SwitchState(StateNames.Grabbed);
        return true;
    }

    protected override void OnPointerUp()
    {
        if (!_pressAccepted) return;
        _pressAccepted = false;
        Release();
    }

    /// <summary>Lets go: placed on the tiles of the last check when it fitted, otherwise back to the holder.</summary>
    public void Release()
    {
        if (_placed)
        {
            fsm!.SwitchState(StateNames.Placed);
            for (int i = 0; i < Node.ChildCount; i++)
                BlockMachine(i)?.SwitchState(StateNames.Placed);
        }
        else
        {
            fsm!.SwitchState(StateNames.Dropped);
            for (int i = 0; i < Node.ChildCount; i++)
                BlockMachine(i)?.SwitchState(StateNames.Idle);
        }
    }

    private FiniteStateMachine? BlockMachine(int child) =>
        Node.GetChild(child).Owner.GetComponent<BlockController>()?.fsm;

    protected override void OnUpdate()
    {
        fsm!.ExecuteState();
        fsm.UpdateState();
    }

    /// <summary>Waiting in a holder, the shape answers to a press anywhere in the holder's slot.</summary>
    private void StateIdle()
    {
        if (!fsm!._newState || _box is null || Node.Parent is null) return;
        float side = MathF.Max(ShapeManager.SlotSide / HolderScale, MathF.Max(_blocksBox.X, _blocksBox.Y));
        _box.Size = new Vector2(side, side);
        _box.Center = Vector2.Zero;
    }

    /// <summary>Out of its holder (picked up, flying back), the shape answers only on its blocks.</summary>
    private void FitBoxToBlocks()
    {
        if (_box is null) return;
        _box.Size = _blocksBox;
        _box.Center = _blocksCenter;
    }

    private void StateGrabbed()
    {
        if (fsm!._newState)
        {
            if (_group is not null) _group.DrawLayer = DrawLayerNames.Active;
            FitBoxToBlocks();
            Node.ScaleTo(1f, 0.25f);
            FiniteStateMachine? game = GameController.instance?.fsm;
            if (game is not null && game.stateName != StateNames.Play) game.SwitchState(StateNames.Play);
            AudioManager audio = AudioManager.instance!;
            if (audio.playSFX) audio.PlaySFX(SFX.ShapeGrab);
            audio.PlayMusic();
        }
        MoveShapeToMouseXY();
        CheckPlacement();
    }

    /// <summary>Half the remaining way to one unit above the pointer (or to where the keys hold it) each frame, at least a quarter unit.</summary>
    public void MoveShapeToMouseXY()
    {
        Vector3 world = cam!.ScreenToWorld(Input.PointerScreen);
        Vector3 target = keyTarget ?? new Vector3(world.X, world.Y + 1f, 0f);
        Vector3 position = Node.Position;
        if (position == target) return;
        float d = Vector3.Distance(position, target);
        float step = MathF.Max(0.5f * d, 0.25f);
        Node.Position = d <= step ? target : position + (target - position) / d * step;
    }

    /// <summary>
    /// The reference block (the first) is probed where it is; every other block where it
    /// would land once the reference block sits on its tile's centre. Fits only when every
    /// block finds a free tile and no two find the same one.
    /// </summary>
    public void CheckPlacement()
    {
        _placed = true;
        Vector3 snap = Vector3.Zero;
        _claimed ??= new List<Node>(5);
        _claimed.Clear();
        for (int i = 0; i < Node.ChildCount; i++)
        {
            Node child = Node.GetChild(i);
            BlockController? block = child.Owner.GetComponent<BlockController>();
            hitTile = block?.CheckPlacement(snap);
            if (block is null || hitTile is null || _claimed.Contains(hitTile))
            {
                _placed = false;
                break;
            }
            if (i == 0)
            {
                Vector3 tile = hitTile.Position, own = child.Position;
                snap = new Vector3(tile.X - own.X, tile.Y - own.Y, 0f);
            }
            block.hitTile = hitTile;
            _claimed.Add(hitTile);
        }
        if (_placed) return;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            BlockController? block = Node.GetChild(i).Owner.GetComponent<BlockController>();
            if (block is not null) block.hitTile = null;
        }
    }

    private void StateDropped()
    {
        if (fsm!._newState)
        {
            if (_group is not null) _group.DrawLayer = DrawLayerNames.Shape;
            FitBoxToBlocks();
            Vector3 home = Node.Parent?.Position ?? Node.Position;
            currentTween = Node.Move(home, 0.05f * Vector3.Distance(Node.Position, home)).SetEase(Ease.OutBack);
            Node.ScaleTo(HolderScale, 0.25f);
            AudioManager audio = AudioManager.instance!;
            if (audio.playSFX && fsm.prevState == StateNames.Grabbed) audio.PlaySFX(SFX.ShapeDrop);
        }
        if (!currentTween.IsPlaying) fsm.SwitchState(StateNames.Idle);
    }

    private void StatePlaced()
    {
        if (fsm!._newState)
        {
            AudioManager audio = AudioManager.instance!;
            if (audio.playSFX && fsm.prevState == StateNames.Grabbed) audio.PlaySFX(SFX.ShapeDrop);
        }
        if (Node.ChildCount > 0) return;
        HandOver();
    }

    /// <summary>
    /// A placed shape whose blocks have all landed hands them to the board now rather than at its
    /// next update, so a save taken in between holds the placement whole; false otherwise.
    /// </summary>
    public bool HandOverIfLanded()
    {
        if (fsm?.stateName != StateNames.Placed || Node.ChildCount > 0 || !IsActiveAndEnabled) return false;
        HandOver();
        return true;
    }

    private void HandOver()
    {
        BoardController? board = BoardManager.instance!.boardHolder?.Owner.GetComponent<BoardController>();
        if (board is not null)
        {
            board.newblocks.AddRange(blocks);
            board.fsm?.SwitchState(StateNames.CheckLines);
        }
        else Log.Error("A placed shape found no board to hand its blocks to.");
        ScoreManager.instance!.scoreIncPos = Node.Position;
        Owner.Destroy();
    }

    /// <summary>Turns the shape clockwise by <paramref name="r"/> degrees and counts the quarter turns; the blocks stay upright.</summary>
    public void RotateShape90(float r)
    {
        Node.RotateOwnAxis(r);
        shapeRotation += (int)(r / 90f);
        if (shapeRotation >= 4) shapeRotation &= 3;
        for (int i = 0; i < Node.ChildCount; i++) Node.GetChild(i).Rotation = Quaternion.Identity;
    }
}
