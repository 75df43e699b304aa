using Tilemora.Core;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Physics;
using Tilemora.Platform.Tweens;

namespace Tilemora.Board;

/// <summary>
/// One square of a shape, and later of the board: answers its shape's placement check with
/// the free tile under it, paints the placement preview, flies onto its tile when the shape
/// is placed, and shrinks away turning when a line through it is cleared.
/// </summary>
public sealed class BlockController : GameBehaviour
{
    private static readonly Vector3 ClearTurn = new(1f, 1f, -90f);

    /// <summary>Seconds a placed block's flight takes per world unit to its tile.</summary>
    private const float FlightSecondsPerUnit = 0.75f;

    /// <summary>Seconds a cleared block takes to shrink away, turning.</summary>
    private const float ClearSeconds = 0.4f;

    /// <summary>A wave delay of 5 holds a block's clear back by one clear's length.</summary>
    private const float WaveDelaySeconds = ClearSeconds / 5f;

    public FiniteStateMachine? fsm;
    public RaycastHit hit;
    public Node? hitTile;
    public float delay = 0.1f;
    private bool _inPosition;
    private bool _readyToDestroy;
    private Sequence destroySequence;
    public BlockTypes blockType;

    private SpriteRenderer? _renderer;
    private Action? _onFlightEnd;
    private Action? _onClearEnd;

    protected override void OnFirstFrame()
    {
        fsm ??= Owner.GetComponent<FiniteStateMachine>();
        _renderer = Owner.GetComponent<SpriteRenderer>();
        fsm!.CreateState(StateNames.Idle, StateIdle);
        fsm.CreateState(StateNames.Grabbed, StateGrabbed);
        fsm.CreateState(StateNames.Placed, StatePlaced);
        fsm.CreateState(StateNames.Destroy, StateDestroy);
        fsm.InitState(StateNames.Idle);
    }

    protected override void OnLateUpdate()
    {
        fsm!.ExecuteState();
        fsm.UpdateState();
    }

    /// <summary>The free board tile under the block shifted by <paramref name="offset"/> (its z ignored), or none; the probe's record goes to <see cref="hit"/>.</summary>
    public Node? CheckPlacement(Vector3 offset)
    {
        Vector3 p = Node.Position;
        Physics.Raycast(new Vector3(p.X + offset.X, p.Y + offset.Y, p.Z - 0.5f), 1 << PhysicsLayers.Tiles, out hit);
        if (hit.HasHit && hit.SceneObject!.Tag == Tags.Board && hit.Node!.ChildCount == 0) return hit.Node;
        return null;
    }

    private void StateIdle()
    {
        if (fsm!._newState) Node.ScaleTo(1f, 0.2f);
    }

    private void StateGrabbed()
    {
        if (fsm!._newState) Node.ScaleTo(0.85f, 0.25f).SetEase(Ease.OutBack);

        ShapeController? shape = Node.Parent?.Owner.GetComponent<ShapeController>();
        if (shape is null || !shape._placed || !hit.HasHit) return;
        SpriteRenderer? tileRenderer = hit.SceneObject!.GetComponent<SpriteRenderer>();
        if (tileRenderer is null) return;
        tileRenderer.Sprite = _renderer?.Sprite;
        tileRenderer.Color = tileRenderer.Color.WithAlpha(0.5f);
    }

    private void StatePlaced()
    {
        if (hitTile is null)
        {
            Node.Parent?.Owner.GetComponent<ShapeController>()?.fsm?.SwitchState(StateNames.Dropped);
            fsm!.SwitchState(StateNames.Idle);
            return;
        }

        if (fsm!._newState)
        {
            Vector3 target = hitTile.Position;
            float t = FlightSecondsPerUnit * Vector3.Distance(Node.Position, target);
            Node.Move(target, t);
            _onFlightEnd ??= () => _inPosition = true;
            Node.ScaleTo(1f, t).OnKill(_onFlightEnd);
            SetTileOrder(hitTile, 2);
            Node.SetParent(hitTile, keepWorld: true);
        }

        if (_inPosition && fsm.stateName != StateNames.Destroy)
        {
            SetTileOrder(hitTile, 1);
            fsm.SwitchState(StateNames.Idle);
        }
    }

    private void StateDestroy()
    {
        if (fsm!._newState)
        {
            destroySequence = Tweens.Sequence();
            float s = delay * WaveDelaySeconds;
            destroySequence.Append(Node.ScaleTo(0f, ClearSeconds).SetEase(Ease.InBack).SetDelay(s));
            destroySequence.Insert(0f, Node.RotateTo(ClearTurn, ClearSeconds).SetEase(Ease.InBack).SetDelay(s));
            _onClearEnd ??= () => _readyToDestroy = true;
            destroySequence.Play().OnKill(_onClearEnd);
        }

        if (_readyToDestroy)
        {
            if (Node.Parent is { } tile) SetTileOrder(tile, 1);
            Node.SetParent(null);
            Owner.Destroy();
        }
    }

    private static void SetTileOrder(Node tile, int order)
    {
        DrawGroup? group = tile.Owner.GetComponent<DrawGroup>();
        if (group is not null) group.DrawOrder = order;
    }
}
