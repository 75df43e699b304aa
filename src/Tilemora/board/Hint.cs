using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Input;
using Tilemora.Stats;

namespace Tilemora.Board;

/// <summary>
/// The hint: for about two seconds the board glows where an offered shape fits, as a drag's
/// preview does, at the place that clears the most lines; when nothing fits it says so. One
/// hint for each deal of three shapes: the next comes once every shape offered at the last
/// hint has gone from its holder. The place is found by the game-over test's own search.
/// </summary>
public sealed class Hint : GameBehaviour
{
    public const float Seconds = 2f;

    /// <summary>The key that asks for a hint while playing.</summary>
    public const string Key = "h";

    /// <summary>The controller's button for a hint.</summary>
    public const string PadKey = KeyName.PadY;

    public const string NothingFits = "Nothing fits";
    public const string OnePerDeal = "One hint for every three shapes";

    public static Hint? instance;

    /// <summary>Where the hint's words show, between the board and the holders; set in the scene.</summary>
    public TextLabel? message;

    /// <summary>The tiles glowing now; empty while no hint shows.</summary>
    public readonly List<Node> tiles = new(8);
    public Node? shape;
    public float remaining;

    private readonly Node?[] _offered = new Node?[4];
    private Sprite? _look;
    private float _messageLeft;
    private bool _requested;

    public static Hint? Current => instance.IsAlive() ? instance : null;

    protected override void OnCreate() => Singleton.Claim(ref instance, this);

    protected override void OnFirstFrame() => message?.Owner.SetActive(false);

    /// <summary>Asks for a hint as soon as the game is in play (the pause menu's button resumes first).</summary>
    public void Request() => _requested = true;

    /// <summary>Shows the hint now, if the game is in play; answers whether a place glows.</summary>
    public bool Show()
    {
        _requested = false;
        if (GameController.instance?.fsm?.stateName != StateNames.Play) return false;
        BoardController? board = BoardManager.instance?.boardHolder?.Owner.GetComponent<BoardController>();
        if (board is null) return false;
        if (!Available())
        {
            Say(OnePerDeal);
            return false;
        }
        shape = board.FindHint(tiles, out _);
        StatsKeeper.Current?.Hinted();
        RememberOffered();
        if (shape is null)
        {
            Say(NothingFits);
            Log.Info("Hint: nothing fits.");
            return false;
        }
        _look = shape.ChildCount > 0 ? shape.GetChild(0).Owner.GetComponent<SpriteRenderer>()?.Sprite : null;
        remaining = Seconds;
        Log.Info($"Hint: \"{shape.Owner.Name}\" fits on {Cells()}.");
        return true;
    }

    /// <summary>Whether a hint is left for the shapes on offer: none of the shapes offered at the last hint is still offered.</summary>
    public bool Available()
    {
        List<Node> holders = ShapeManager.instance!.shapeHolders;
        for (int h = 0; h < holders.Count; h++)
            for (int s = 0; s < holders[h].ChildCount; s++)
                if (Array.IndexOf(_offered, holders[h].GetChild(s)) >= 0) return false;
        return true;
    }

    private void RememberOffered()
    {
        Array.Clear(_offered);
        List<Node> holders = ShapeManager.instance!.shapeHolders;
        int n = 0;
        for (int h = 0; h < holders.Count; h++)
            for (int s = 0; s < holders[h].ChildCount && n < _offered.Length; s++)
                _offered[n++] = holders[h].GetChild(s);
    }

    private void Say(string text)
    {
        if (message is null) return;
        message.Text = text;
        message.Owner.SetActive(true);
        _messageLeft = Seconds;
    }

    protected override void OnUpdate()
    {
        if ((Input.KeyDown(Key) || Input.KeyDown(PadKey)) && GameController.instance?.fsm?.stateName == StateNames.Play) _requested = true;
        if (_requested && GameController.instance?.fsm?.stateName == StateNames.Play) Show();
        if (_messageLeft > 0f && (_messageLeft -= DeltaTime) <= 0f) message?.Owner.SetActive(false);
        if (remaining <= 0f) return;
        remaining -= DeltaTime;
        // The glow goes when its time is up, its shape is taken up, placed or gone, or a block lands on its place.
        string? state = shape.IsAlive() ? shape.Owner.GetComponent<FiniteStateMachine>()?.stateName : null;
        bool offered = state is not null && state != StateNames.Grabbed && state != StateNames.Placed;
        if (remaining <= 0f || !offered || !StillFree()) Stop();
    }

    /// <summary>The glowing tiles as "(column,row)" pairs, for the log.</summary>
    private string Cells()
    {
        BoardManager board = BoardManager.instance!;
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < tiles.Count; i++)
        {
            Vector3 p = tiles[i].Position;
            text.Append(i == 0 ? "" : " ").Append('(').Append((int)MathF.Round(p.X) - board.boardOffset).Append(',').Append((int)MathF.Round(p.Y) - board.boardOffset).Append(')');
        }
        return text.ToString();
    }

    private bool StillFree()
    {
        for (int i = 0; i < tiles.Count; i++)
            if (tiles[i].ChildCount > 0) return false;
        return true;
    }

    public void Stop()
    {
        remaining = 0f;
        tiles.Clear();
        shape = null;
    }

    // After the board's plain repaint, as a drag's preview is painted.
    protected override void OnLateUpdate()
    {
        if (remaining <= 0f) return;
        for (int i = 0; i < tiles.Count; i++)
        {
            SpriteRenderer? r = tiles[i].Owner.GetComponent<SpriteRenderer>();
            if (r is not null) TilePreview.Paint(r, _look);
        }
    }
}
