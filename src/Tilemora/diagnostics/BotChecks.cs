using System.Globalization;
using Tilemora.Board;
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
internal sealed class BotChecks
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
    // A game put back from a save runs one line check of its own, with no new blocks, on its second frame.
    private bool _loadedCheckDue;
    private int _score, _shown, _best, _shownBest;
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
        _stateBefore = GameController.instance?.fsm?.stateName;
        _soundBefore = AudioManager.instance!.playSFX;
        // Object ids only grow within a scene: a sound above the highest seen is new.
        _game!.Scene.FindAllWithTag(Tags.Sound, _sounds);
        _lastSound = -1;
        foreach (SceneObject o in _sounds) _lastSound = Math.Max(_lastSound, o.Id);
        _sounds.Clear();
    }

    private void CheckTiles()
    {
        for (int i = 0; i < BotBoard.TileCount; i++)
            if (_board.Tiles[i].Children > 1)
                Broken("a tile holds at most one block", $"tile {Tile(i)} holds {_board.Tiles[i].Children}");
    }

    private void FindLandings()
    {
        _landedNow.Clear();
        for (int i = 0; i < BotBoard.TileCount; i++)
        {
            Node? block = _board.Tiles[i].Block;
            if (block is not null && !ReferenceEquals(block, _before.Tiles[i].Block)) _landedNow.Add(i);
        }
        _landed.AddRange(_landedNow);
    }

    /// <returns>How many "Mult" error lines this frame's line check was to write.</returns>
    private int CheckPlacement(GameManager game, out bool checkRan)
    {
        checkRan = false;
        int score = ScoreManager.instance!._newScore;
        bool loaded = _loadedCheckDue;
        _loadedCheckDue = false;
        if (score < _score)
        {
            if (score != 0) Broken("the score falls only to 0, for a new game", $"from {_score} to {score}");
            _landed.Clear();
            return 0;
        }
        if (score == _score && !loaded)
        {
            if (_landed.Count > 0 && ++_waitingForCheck > 8)
            {
                Broken("every placement is scored", $"{_landed.Count} blocks landed {_waitingForCheck} frames ago and the score stayed {score}");
                _landed.Clear();
            }
            return 0;
        }

        // Points came, or a loaded game ran its check: on the board as it stood after the last frame.
        checkRan = true;
        int lines = 0;
        for (int line = 0; line < BotBoard.LineCount; line++)
            if (_before.Full(line) && !_before.AllClearing(line)) lines++;
        int gained = score - _score, blocks = _landed.Count;
        if (lines > 0) _run.Did(lines == 1 ? "a clear of 1 line" : $"a clear of {lines} lines");
        CountClearingLines();
        int expected = 10 * blocks + 35 * lines * (lines + 1);
        if (blocks == 0 && !loaded) Broken("points come only from a placement", $"{gained} points with no block placed");
        else if (gained != expected)
            Broken("a placement scores 10 a block and 70 × k for its k-th line", $"{gained} points for {blocks} blocks and {lines} lines; the rule gives {expected}");
        for (int line = 0; line < BotBoard.LineCount; line++)
        {
            if (!_before.Full(line) || _before.AllClearing(line)) continue;
            for (int k = 0; k < BotBoard.Size; k++)
            {
                int tile = BotBoard.LineTile(line, k);
                // A block that was clearing already may have finished and left this very frame.
                if (_board.Tiles[tile].Children > 0 && !_board.Tiles[tile].Clearing)
                    Broken("a completed line clears", $"tile {Tile(tile)} of {LineName(line)} stays");
            }
        }
        if (!game.isTutorial)
        {
            bool over = GameController.instance?.fsm?.stateName == StateNames.Gameover;
            bool fits = BotMoves.AnyFit(_board, _shapes.Offered);
            if (over == fits)
                Broken("the game is over exactly when no offered shape fits", over ? "game over while a shape fits" : "no offered shape fits and the game goes on");
        }
        if (blocks > 0) _run.Placed();
        _landed.Clear();
        _waitingForCheck = 0;
        return lines >= 6 && AudioManager.instance!.playSFX ? 1 : 0;
    }

    /// <summary>The cases of the scored-once rule the check met: a line of clearing blocks again, and one that mixes them with others.</summary>
    private void CountClearingLines()
    {
        for (int line = 0; line < BotBoard.LineCount; line++)
        {
            if (!_before.Full(line)) continue;
            if (_before.AllClearing(line)) _run.Did("a check over a full line already clearing");
            else
                for (int k = 0; k < BotBoard.Size; k++)
                    if (_before.Tiles[BotBoard.LineTile(line, k)].Clearing)
                    {
                        _run.Did("a line completed across a clearing block");
                        break;
                    }
        }
    }

    /// <summary>Only the test after a line check ends a game.</summary>
    private void CheckGameOverComesFromACheck(bool checkRan)
    {
        string? now = GameController.instance?.fsm?.stateName;
        if (now == StateNames.Gameover && _stateBefore != StateNames.Gameover && !checkRan)
            Broken("a game is over only when a placement leaves no shape that fits", $"it went over from {_stateBefore} with no line check");
    }

    private void CheckFullLines()
    {
        if (_landed.Count > 0) return;
        for (int line = 0; line < BotBoard.LineCount; line++)
            if (_board.Full(line) && !_board.AllClearing(line))
                Broken("no full line stays on the board", $"{LineName(line)} is full and no placement waits for its line check");
    }

    private void CheckScores()
    {
        ScoreManager s = ScoreManager.instance!;
        if (s._score > s._newScore) Broken("the shown score never exceeds the score", $"{s._score} shown, {s._newScore} scored");
        if (s._best > s._newBest) Broken("the shown best never exceeds the best", $"{s._best} shown, {s._newBest} the best");
        if (s._newBest < s._newScore) Broken("the best is at least the score", $"best {s._newBest}, score {s._newScore}");
        bool newGame = s._newScore == 0 && s._score == 0;
        if (!newGame && s._score != CountUp(_shown, _score))
            Broken("the shown score counts up to the score", $"{_shown} towards {_score} became {s._score}; the count-up gives {CountUp(_shown, _score)}");
        if (s._best != CountUp(_shownBest, _best))
            Broken("the shown best counts up to the best", $"{_shownBest} towards {_best} became {s._best}; the count-up gives {CountUp(_shownBest, _best)}");
    }

    /// <summary>One frame of the count-up: 40 at most while within 1,000, a 25th of the gap beyond.</summary>
    private static int CountUp(int shown, int target) =>
        shown < target ? shown + Math.Max(Math.Min(40, target - shown), (target - shown) / 25) : shown;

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
        SaveLoad found = SaveFile.Load(SaveFile.PathIn(_run.Engine.DataFolder));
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

    private static string Dump(BotBoard b)
    {
        var sb = new System.Text.StringBuilder();
        for (int r = 6; r >= 0; r--)
        {
            for (int c = 0; c < 7; c++) { var t = b.Tiles[BotBoard.Index(c, r)]; sb.Append(t.Children == 0 ? '.' : t.Clearing ? 'x' : (char)('0' + (int)t.Type)); }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private void Broken(string invariant, string detail) => _run.Broken(invariant, detail);

    private static string Tile(int index) => string.Create(CultureInfo.InvariantCulture, $"({index / BotBoard.Size}, {index % BotBoard.Size})");

    private static string Tiles(IEnumerable<int> tiles) => string.Join(" ", tiles.Order().Select(Tile));

    private static string LineName(int line) => line < BotBoard.Size ? $"column {line}" : $"row {line - BotBoard.Size}";
}
