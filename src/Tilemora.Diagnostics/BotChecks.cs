using System.Globalization;
using Tilemora.Core;
using Tilemora.Core.SaveFormat;
using Tilemora.Flow;
using Tilemora.Startup;

namespace Tilemora.Diagnostics;

/// <summary>
/// The invariants the bot holds the game to after every frame: one block a tile, the points of
/// every placement by the rule, full lines cleared, the game over exactly when nothing fits, the
/// shown scores counting up to the true ones, the best at least the score, no sound with the
/// sound off, no music with the music off, one shape a holder, no error but the prescribed one;
/// and, when the bot asks, three shapes resting, the switches shown as set, the save file equal
/// to the game it was written from and a started game equal to its save.
/// </summary>
internal sealed partial class BotChecks
{
    public const string MultLine = "Mult is not in the correct range.";

    private readonly BotRun _run;
    private readonly BotBoard _board = new();
    private readonly BotBoard _before = new();
    private readonly BotShapes _shapes = new();
    private readonly List<int> _landed = new(16);
    private readonly List<int> _landedNow = new(8);
    private readonly List<string> _errors = new();
    private readonly List<SceneObject> _sounds = new(8);

    private GameManager? _game;
    private int _waitingForCheck;
    // Frames the game-over judgement has waited for an emptied holder's deal; -1 when none waits.
    private int _overWaitingForDeal = -1;
    // A game put back from a save runs one line check of its own, with no new blocks, on its second frame.
    private bool _loadedCheckDue;
    private int _score, _shown, _best, _shownBest;
    // What the labels count towards in the next frame: the scores after the last frame, unless a
    // save between frames carried a placement through its line check.
    private int _target, _bestTarget;
    private bool _soundBefore;
    private string? _stateBefore;
    private long _lastSound;
    private Save? _restoreFrom;
    private int[]? _expectedCells;
    private int _expectedWithin;
    private int _nothingFor;

    public BotChecks(BotRun run) => _run = run;

    public BotBoard Board => _board;
    public BotShapes Shapes => _shapes;

    /// <summary>Blocks have landed and their line check has not run yet.</summary>
    public bool PlacementPending => _landed.Count > 0;

    /// <summary>The game scene whose first frame has run, or none (the start-up scene, a scene loading).</summary>
    public GameManager? Game => _game;

    public void AfterFrame()
    {
        _run.Log.TakeErrors(_errors);
        GameManager? game = GameManager.instance.IsAlive() && GameManager.instance.initialised ? GameManager.instance : null;
        if (game is null || !ScoreManager.instance.IsAlive() || !AudioManager.instance.IsAlive())
        {
            _game = null;
            CheckErrors(0);
            return;
        }
        _board.Read();
        _shapes.Read();
        if (!_board.Present)
        {
            Broken("a game scene has its board", "no 7 × 7 board under the board holder");
            return;
        }
        if (!ReferenceEquals(game, _game))
        {
            Started(game);
            CheckErrors(0);
            return;
        }
        CheckTiles();
        FindLandings();
        int mult = CheckPlacement(game, out bool checkRan);
        if (!checkRan) checkRan = CheckGameOverAfterDeal(game);
        CheckGameOverComesFromACheck(checkRan);
        CheckFullLines();
        CheckScores();
        CheckErrors(mult);
        CheckSound();
        CheckHolders(game);
        CheckDrop();
        Remember();
    }

    /// <summary>A game scene's first frame: from here on every frame is held to the one before it.</summary>
    private void Started(GameManager game)
    {
        _game = game;
        _landed.Clear();
        _expectedCells = null;
        _nothingFor = 0;
        _loadedCheckDue = !game.isTutorial && ScoreManager.instance!._newScore > 0;
        if (_restoreFrom is Save save && BotSaves.RestoreDifference(save, game.Scene.Name, _board, _shapes) is string why)
            Broken("a game starts again as it was saved", why);
        _restoreFrom = null;
        Remember();
    }

    private void Remember()
    {
        _board.CopyTo(_before);
        ScoreManager s = ScoreManager.instance!;
        (_score, _shown, _best, _shownBest) = (s._newScore, s._score, s._newBest, s._best);
        (_target, _bestTarget) = (_score, _best);
        _stateBefore = GameController.instance?.fsm?.stateName;
        _soundBefore = AudioManager.instance!.playSFX;
        // Object ids only grow within a scene: a sound above the highest seen is new.
        _game!.Scene.FindAllWithTag(Tags.Sound, _sounds);
        _lastSound = -1;
        foreach (SceneObject o in _sounds) _lastSound = Math.Max(_lastSound, o.Id);
        _sounds.Clear();
    }

    /// <summary>A pause or quit between frames may have given a placement its points already; the labels count towards those.</summary>
    internal void NoticeDelivered()
    {
        if (_game is null || !ScoreManager.instance.IsAlive()) return;
        ScoreManager s = ScoreManager.instance!;
        (_target, _bestTarget) = (s._newScore, s._newBest);
    }

    private void CheckTiles()
    {
        for (int i = 0; i < BotBoard.TileCount; i++)
            if (_board.Tiles[i].Children > 1)
                Broken("a tile holds at most one block", $"tile {Tile(i)} holds {_board.Tiles[i].Children}");
    }

    /// <summary>Judges the error lines the game wrote since the last look; <paramref name="mult"/> "Mult" lines were due.</summary>
    public void CheckErrors(int mult)
    {
        int seen = 0;
        foreach (string e in _errors)
        {
            if (e == MultLine) seen++;
            else Broken("nothing is logged at error level but the prescribed lines", e);
        }
        if (seen != mult)
            Broken("six lines at once, and only they, log \"" + MultLine + "\"", $"{seen} such lines where {mult} were due");
        _errors.Clear();
    }

    /// <summary>Error lines written outside a frame (a save on a notification) are judged at once.</summary>
    public void CheckErrorsNow()
    {
        _run.Log.TakeErrors(_errors);
        CheckErrors(0);
    }

    private void CheckSound()
    {
        AudioManager audio = AudioManager.instance!;
        if (!audio.playMusic && audio.musicSource?.IsPlaying == true) Broken("music plays only while it is switched on", "the music plays");
        _game!.Scene.FindAllWithTag(Tags.Sound, _sounds);
        foreach (SceneObject o in _sounds)
            if (o.Id > _lastSound && !_soundBefore && !audio.playSFX)
                Broken("no sound effect plays while they are switched off", "a sound object was made");
        _sounds.Clear();
    }

    private void CheckHolders(GameManager game)
    {
        if (_shapes.MostInOneHolder > 1) Broken("a holder holds at most one shape", $"one holds {_shapes.MostInOneHolder}");
        if (!game.isTutorial && _shapes.Holders != 3) Broken("three shape holders stand below the board", $"{_shapes.Holders} do");
    }

    /// <summary>The player lets go of a shape over these tiles, where it fits: they are where its blocks land.</summary>
    public void ExpectLanding(int[] tiles)
    {
        _expectedCells = tiles;
        _expectedWithin = 4;
    }

    /// <summary>The player lets go of a shape where it does not fit: nothing lands.</summary>
    public void ExpectNothingLands(int frames) => _nothingFor = frames;

    private void CheckDrop()
    {
        if (_nothingFor > 0)
        {
            _nothingFor--;
            if (_landedNow.Count > 0) Broken("a shape let go where it does not fit stays off the board", $"blocks landed on {Tiles(_landedNow)}");
        }
        if (_expectedCells is not int[] cells) return;
        if (_landedNow.Count > 0)
        {
            if (!_landedNow.Order().SequenceEqual(cells.Order()))
                Broken("a shape let go where it fits lands there", $"on {Tiles(_landedNow)}, let go over {Tiles(cells)}");
            _expectedCells = null;
        }
        else if (--_expectedWithin <= 0)
        {
            Broken("a shape let go where it fits lands there", $"nothing landed; let go over {Tiles(cells)}");
            _expectedCells = null;
        }
    }

    /// <summary>At rest (the game playing, every offered shape idle in its holder): three shapes, the menu button, the switches as set.</summary>
    public void AtRest()
    {
        GameManager game = _game!;
        if (game.isTutorial) return;
        if (_shapes.Offered.Count != 3) Broken("three shapes are offered at rest", $"{_shapes.Offered.Count} are");
        Scene scene = game.Scene;
        if (GameController.instance?.menuButton is { } button && !button.ActiveSelf) Broken("the menu button shows while playing", "it is hidden");
        AudioManager audio = AudioManager.instance!;
        CheckLook(scene, ObjectNames.MusicButton, audio.playMusic);
        CheckLook(scene, ObjectNames.SoundButton, audio.playSFX);
        AtRestExtras(game);
    }

    private void CheckLook(Scene scene, string name, bool on)
    {
        Toggle? toggle = scene.Find(name)?.GetComponent<Toggle>();
        if (toggle is null) return;
        bool looksOff = toggle.spriteRenderer?.Sprite == toggle.spriteOff;
        if (toggle.toggleOff == on || looksOff == on)
            Broken("the switch buttons show the switches", $"\"{name}\" looks {(looksOff ? "off" : "on")} with the switch {(on ? "on" : "off")}");
    }

    /// <summary>Reads the save file the game has just written and holds it to the game; the record read, if any.</summary>
    public Save? CheckSave(string moment)
    {
        _board.Read();
        _shapes.Read();
        // The daily game writes its own save; the main one is not touched by it.
        string path = GameManager.instance.IsAlive() && GameManager.instance.daily
            ? Stats.DailySave.PathIn(_run.Engine.DataFolder)
            : SaveFile.PathIn(_run.Engine.DataFolder);
        SaveLoad found = SaveFile.Load(path);
        if (found.Save is not Save file)
        {
            Broken("a save is written on every pause, resume and quit", $"{moment}: {found.Status} {found.Problem}");
            return null;
        }
        if (BotSaves.Difference(BotSaves.Expected(_board), file) is string why)
            Broken("a save read back equals the game it was written from", $"{moment}: {why}");
        return file;
    }

    /// <summary>The next game scene to start is to show the game this save holds.</summary>
    public void ExpectRestore(Save? save)
    {
        _restoreFrom = save;
        _game = null;
    }

    private void Broken(string invariant, string detail) => _run.Broken(invariant, detail);

    private static string Tile(int index) => string.Create(CultureInfo.InvariantCulture, $"({index / BotBoard.Size}, {index % BotBoard.Size})");

    private static string Tiles(IEnumerable<int> tiles) => string.Join(" ", tiles.Order().Select(Tile));

    private static string LineName(int line) => line < BotBoard.Size ? $"column {line}" : $"row {line - BotBoard.Size}";
}
