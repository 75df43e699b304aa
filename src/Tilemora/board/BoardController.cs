using System.Runtime.InteropServices;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Physics;
using Tilemora.Startup;
using Tilemora.Stats;

namespace Tilemora.Board;

/// <summary>
/// The board holder's logic: takes over the blocks of every placed shape, then finds the
/// full columns and rows, scores the placement, sounds it, and sends the blocks of the full
/// lines into their clear animation in a wave spreading out from the blocks just placed.
/// Also owns the board's probe, which asks whether a tile is filled or free.
/// </summary>
public sealed partial class BoardController : GameBehaviour
{
    /// <summary>A full line is seven tiles, whatever the board's dimensions say.</summary>
    private const int FullLine = 7;

    /// <summary>Points for each block a placement puts on the board.</summary>
    private const int PointsPerBlock = 10;

    /// <summary>Points for a completed line, times its place among the placement's lines: the second scores twice as much.</summary>
    private const int PointsPerLine = 70;

    /// <summary>A cleared block's wave delay per world unit from the nearest placed block; the block turns it into seconds.</summary>
    private const float WaveDelayPerUnit = 0.8f;

    /// <summary>A cleared block farther than this from every placed block keeps the delay it has.</summary>
    private const float WaveReach = 7f;

    public FiniteStateMachine? fsm;
    public List<Node> newblocks = new();
    public DrawGroup? sgroup;
    public SpriteRenderer? srenderer;

    // Working lists of one line check, kept so that a check allocates nothing.
    private readonly List<Node> _lineTiles = new(FullLine);
    private readonly List<Node> _blocksToClear = new(64);
    // An array rather than a list: a list of vectors is code the runtime's library holds uncompiled
    // for this game, so the first clear would compile it.
    private Vector3[] _sources = new Vector3[16];

    // A loaded game's line check, asked for before the machine exists.
    private bool _checkLoaded;

    protected override void OnFirstFrame()
    {
        fsm ??= Owner.AddComponent<FiniteStateMachine>();
        fsm.CreateState(StateNames.Idle, StateIdle);
        fsm.CreateState(StateNames.CheckLines, StateCheckLines);
        fsm.InitState(StateNames.Idle);
        if (_checkLoaded) fsm.SwitchState(StateNames.CheckLines);
        if (sgroup is null)
        {
            sgroup = Owner.AddComponent<DrawGroup>();
            sgroup.DrawLayer = DrawLayerNames.Board;
            sgroup.DrawOrder = 0;
        }
        if (srenderer is null)
        {
            srenderer = Owner.AddComponent<SpriteRenderer>();
            srenderer.DrawLayer = DrawLayerNames.Board;
            srenderer.DrawOrder = 0;
        }
    }

    protected override void OnLateUpdate()
    {
        fsm!.ExecuteState();
        fsm.UpdateState();
        // After the shape manager's update, so a holder emptied between frames has been dealt.
        if (_gameOverTestDue) checkGameOver();
    }

    /// <summary>
    /// The board's probe at (x, y) on one physics layer: the tile hit when it has exactly
    /// <paramref name="children"/> children, or when one of its children is being cleared
    /// away; otherwise none.
    /// </summary>
    public Node? CheckPlacement(float x, float y, int layer, int children)
    {
        float z = Node.Position.Z;
        if (!Physics.Raycast(new Vector3(x, y, z - 0.5f), 1 << (layer & 31), out RaycastHit hit)) return null;
        Node tile = hit.Node!;
        if (hit.SceneObject!.Tag == Tags.Board && tile.ChildCount == children) return tile;
        for (int i = 0; i < tile.ChildCount; i++)
        {
            FiniteStateMachine? machine = tile.GetChild(i).Owner.GetComponent<FiniteStateMachine>();
            if (machine is not null && machine.stateName == StateNames.Destroy) return tile;
        }
        return null;
    }

    /// <summary>
    /// A game put back from a save gets a line check with no new blocks once it runs: a save
    /// written between a placement and its line check holds the placed blocks without the lines
    /// they completed cleared, nor the game-over test run after them.
    /// </summary>
    public void CheckLoadedGame()
    {
        if (fsm is null) _checkLoaded = true;
        else fsm.SwitchState(StateNames.CheckLines);
    }

    /// <summary>
    /// Runs a line check that is asked for and not yet run, at once: a save taken before it would
    /// hold the placed blocks without their points and with the lines they completed still full.
    /// The machine then stands in its idle state, so the check does not run a second time.
    /// </summary>
    public void RunPendingLineCheck()
    {
        if (fsm?.stateName != StateNames.CheckLines) return;
        StateCheckLines();
        fsm.UpdateState();
    }

    private void StateIdle() { }

    private void StateCheckLines()
    {
        fsm!.SwitchState(StateNames.Idle);
        _lineTiles.Clear();
        _blocksToClear.Clear();

        BoardManager board = BoardManager.instance!;
        int rows = board.rows, columns = board.columns, offset = board.boardOffset;
        int points = PointsPerBlock * newblocks.Count;
        int mult = 1;

        // Columns first, left to right, each bottom to top; then rows, bottom to top, each left to right.
        for (int c = 0; c < rows; c++) ScanLine(offset + c, offset, columns, alongY: true, ref points, ref mult);
        for (int r = 0; r < columns; r++) ScanLine(offset + r, offset, rows, alongY: false, ref points, ref mult);

        if (_blocksToClear.Count > 0)
        {
            PlayLineClear(mult);
            SendClearWave();
        }

        ScoreManager.instance!.UpdateScore(points);
        // Only a loaded game's check can score nothing; it shows no "+0".
        if (points > 0) ScoreManager.instance.InstantiateScoreIncrease(points);
        // A loaded game's check places nothing.
        if (newblocks.Count > 0) StatsKeeper.Current?.Placed(mult - 1);
        newblocks.Clear();
        if (!GameManager.instance!.isTutorial) checkGameOver();
    }

    /// <summary>Probes one line from its start until a tile is not filled; a line of seven filled tiles scores and is cleared.</summary>
    private void ScanLine(int across, int offset, int length, bool alongY, ref int points, ref int mult)
    {
        _lineTiles.Clear();
        for (int k = 0; k < length; k++)
        {
            int along = offset + k;
            Node? tile = alongY ? CheckPlacement(across, along, PhysicsLayers.Tiles, 1) : CheckPlacement(along, across, PhysicsLayers.Tiles, 1);
            if (tile is null) break;
            _lineTiles.Add(tile);
        }
        if (_lineTiles.Count != FullLine || AlreadyClearing(_lineTiles)) return;
        points += PointsPerLine * mult;
        mult++;
        for (int i = 0; i < _lineTiles.Count; i++) _blocksToClear.Add(_lineTiles[i].GetChild(0));
    }

    /// <summary>
    /// A line whose every block is still shrinking from an earlier clear was scored then; the
    /// probe counts it as filled until the blocks are gone, and counting it again would score
    /// and sound it twice. A line where only some blocks are clearing is new and counts.
    /// </summary>
    private static bool AlreadyClearing(List<Node> line)
    {
        for (int i = 0; i < line.Count; i++)
            if (line[i].GetChild(0).Owner.GetComponent<FiniteStateMachine>()?.stateName != StateNames.Destroy) return false;
        return true;
    }

    private void PlayLineClear(int mult)
    {
        AudioManager audio = AudioManager.instance!;
        if (!audio.playSFX) return;
        switch (mult)
        {
            case 2: audio.PlaySFX(SFX.LineClear_1); break;
            case 3: audio.PlaySFX(SFX.LineClear_2); break;
            case 4: audio.PlaySFX(SFX.LineClear_3); break;
            case 5: audio.PlaySFX(SFX.LineClear_4); break;
            case 6: audio.PlaySFX(SFX.LineClear_5); break;
            default: Log.Error("Mult is not in the correct range."); break;
        }
    }

    /// <summary>Each cleared block waits 0.064 s per world unit from the nearest cleared block of the placement.</summary>
    private void SendClearWave()
    {
        // Spans rather than the lists' indexers: the ahead-of-time code of a method that runs once a
        // clear calls the library for each indexer, and a span's is compiled in place.
        ReadOnlySpan<Node> blocks = CollectionsMarshal.AsSpan(_blocksToClear);
        ReadOnlySpan<Node> placed = CollectionsMarshal.AsSpan(newblocks);

        // The cleared blocks that belong to the placement, in list order: the wave's sources.
        int sources = 0;
        for (int j = 0; j < blocks.Length; j++)
        {
            if (!Holds(placed, blocks[j])) continue;
            if (sources == _sources.Length) Array.Resize(ref _sources, 2 * sources);
            _sources[sources++] = blocks[j].Position;
        }

        for (int i = 0; i < blocks.Length; i++)
        {
            Node b = blocks[i];
            // One lookup per block: the block's controller holds its state machine.
            BlockController? block = b.Owner.GetComponent<BlockController>();
            float best = WaveReach;
            Vector3 bp = b.Position;
            for (int j = 0; j < sources; j++)
            {
                float d = Vector3.Distance(bp, _sources[j]);
                if (d < best)
                {
                    best = d;
                    if (block is not null) block.delay = WaveDelayPerUnit * d;
                }
            }
            (block?.fsm ?? b.Owner.GetComponent<FiniteStateMachine>())?.SwitchState(StateNames.Destroy);
        }
    }

    private static bool Holds(ReadOnlySpan<Node> nodes, Node node)
    {
        for (int k = 0; k < nodes.Length; k++)
            if (ReferenceEquals(nodes[k], node)) return true;
        return false;
    }
}
