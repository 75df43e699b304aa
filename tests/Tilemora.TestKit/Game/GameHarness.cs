using Tilemora.Ads;
using System.Numerics;
using Tilemora.Art;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Audio;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Files;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Scenes;
using Tilemora.Platform.Services;
using Tilemora.Scenes;

namespace Tilemora.TestKit;

/// <summary>
/// The real "Main" scene, run headless frame by frame, with pointer input in world units and
/// a few ways to set the board and the offered shapes up the way a test needs them. The
/// frame benchmarks compile this file too, so they measure the same set-ups.
/// </summary>
internal sealed class GameHarness : IDisposable
{
    private double _clock;
    // The managers' instances are the process's own, so two games stepped at once steal each
    // other's; the newest harness is the only one that may step.
    private static volatile GameHarness? s_newest;

    public GameHarness(ulong seed = 1, int width = 540, int height = 960, bool startRunning = true,
                       string adGameId = "", IAdService? ads = null, IReviewPrompt? review = null, IRandom? random = null,
                       Tilemora.Core.Settings.PlayerSettings? settings = null, Tilemora.Stats.PlayMode? mode = null,
                       IFileWrites? files = null)
    {
        s_newest = this;
        Log = new MemoryLog();
        Audio = new RecordingAudio(() => _clock);
        DataDir = Path.Combine(Path.GetTempPath(), "tilemora-tests", Guid.NewGuid().ToString("N"));
        // The program always has its data folder before the first frame; saves go there.
        Directory.CreateDirectory(DataDir);
        Engine = new Engine(new EngineOptions
        {
            Log = Log,
            Seed = seed,
            Random = random,
            ScreenWidth = width,
            ScreenHeight = height,
            DataFolder = DataDir,
            Audio = Audio,
            Services = review is null ? [ads ?? new ScriptedAdService(AdPlacements.Rewarded)] : [ads ?? new ScriptedAdService(AdPlacements.Rewarded), review],
            Files = files,
        });
        Art = SharedArt.Art;
        var config = new GameConfig(Art) { DeveloperKeys = true, AdGameId = adGameId, Settings = settings ?? new(), Mode = mode ?? new() };
        GameScenes.Register(Engine, config);
        Engine.LoadScene(SceneNames.Main);
        if (startRunning) Step();
    }

    public Engine Engine { get; }
    public MemoryLog Log { get; }
    public RecordingAudio Audio { get; }
    public GameArt Art { get; }
    public string DataDir { get; }

    public Scene Scene => Engine.ActiveScene!;
    public Camera Camera => Scene.MainCamera!;
    public BoardManager Board => BoardManager.instance!;
    public BoardController BoardController => Board.boardHolder!.Owner.GetComponent<BoardController>()!;
    public ShapeManager Shapes => ShapeManager.instance!;
    public ScoreManager Score => ScoreManager.instance!;

    public void Step(int frames = 1)
    {
        if (s_newest != this)
            throw new InvalidOperationException("Another game was made while this one runs and took the managers' instances; whole-game tests belong to the whole-game collection.");
        for (int i = 0; i < frames; i++)
        {
            Engine.Step();
            _clock = Engine.Clock.Time;
        }
    }

    public Node Tile(int column, int row) => Board.boardHolder!.GetChild(column * Board.rows + row);

    public Vector2 TileWorld(int column, int row) => new(Board.boardOffset + column, Board.boardOffset + row);

    /// <summary>Puts a block of <paramref name="type"/> on a tile, as a loaded save does; it settles on the next frame.</summary>
    public void PutBlock(int column, int row, BlockTypes type = BlockTypes.Block_O)
    {
        Node tile = Tile(column, row);
        SceneObject block = Scene.Instantiate(Shapes.GetBlockPrefab(type)!, tile.Position, Quaternion.Identity);
        block.Node.SetParent(tile, keepWorld: true);
    }

    public void Fill(IEnumerable<(int Column, int Row)> cells)
    {
        foreach ((int c, int r) in cells) PutBlock(c, r);
        Step();
    }

    /// <summary>Replaces the shape in a holder by a fresh one of <paramref name="family"/>, turned <paramref name="quarterTurns"/> times; it is idle from the next frame on.</summary>
    public ShapeController Offer(int holder, ShapeTypes family, int quarterTurns = 0)
    {
        Node h = Shapes.shapeHolders[holder];
        for (int i = 0; i < h.ChildCount; i++) h.GetChild(i).Owner.Destroy();
        SceneObject shape = Scene.Instantiate(Shapes.GetShapePrefab(family)!, h.Position, Quaternion.Identity, h);
        var controller = shape.GetComponent<ShapeController>()!;
        controller.RotateShape90(quarterTurns * 90f);
        Step(30);
        return controller;
    }

    public int Occupied
    {
        get
        {
            int n = 0;
            Node holder = Board.boardHolder!;
            for (int i = 0; i < holder.ChildCount; i++)
                if (holder.GetChild(i).Owner.Tag == Tags.Board && holder.GetChild(i).ChildCount > 0) n++;
            return n;
        }
    }

    /// <summary>The harness turns the developer keys on, which take the digits; this plays as a player does.</summary>
    public GameHarness AsPlayer()
    {
        KeyboardPlay.instance!.developerKeys = false;
        GameController.instance!.developerKeys = false;
        return this;
    }

    public void Down(Vector2 world) => Engine.Input.PressPointer(Camera.WorldToScreen(new Vector3(world, 0f)));
    public void Move(Vector2 world) => Engine.Input.MovePointer(Camera.WorldToScreen(new Vector3(world, 0f)));
    public void Up(Vector2 world) => Engine.Input.ReleasePointer(Camera.WorldToScreen(new Vector3(world, 0f)));

    /// <summary>
    /// Picks the shape up and holds the pointer so that the shape's origin comes to rest at
    /// <paramref name="origin"/> (the shape rides one unit above the pointer), then lets go.
    /// </summary>
    public void Drag(ShapeController shape, Vector2 origin, int holdFrames = 30, bool release = true)
    {
        Vector3 start = shape.Node.Position;
        Down(new Vector2(start.X, start.Y));
        Step();
        Move(origin - Vector2.UnitY);
        Step(holdFrames);
        if (!release) return;
        Up(origin - Vector2.UnitY);
        Step();
    }

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
