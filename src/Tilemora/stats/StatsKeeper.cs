using System.Runtime.ExceptionServices;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Files;
using Tilemora.Startup;

namespace Tilemora.Stats;

/// <summary>
/// Keeps the statistics of "Main": tallies the open game as it is played (placements, lines,
/// continues, hints, time) and counts it once, when it ends: at the final panel, at a restart,
/// or at a quit during game over (whose save starts afresh). The open game's tally goes to the
/// file with every save, so a game resumed after a quit goes on where it stopped.
/// </summary>
public sealed class StatsKeeper : GameBehaviour
{
    public static StatsKeeper? instance;

    /// <summary>The run's choice of game; set by the scene.</summary>
    public PlayMode mode = new();

    public GameStats stats = new();

    private bool _loaded;
    private bool _videoShowing;
    // The open game has been counted; the next new game opens another.
    private bool _ended;
    private bool _switching;

    /// <summary>The keeper of the scene now running; none in the tutorial, which keeps no statistics.</summary>
    public static StatsKeeper? Current => instance.IsAlive() ? instance : null;

    protected override void OnCreate() => Singleton.Claim(ref instance, this);

    private string StatsPath => _statsPath ??= StatsFile.PathIn(Engine.DataFolder);
    private string? _statsPath;

    private bool Daily => GameManager.instance.IsAlive() && GameManager.instance.daily;

    /// <summary>The open game's tally: the daily game's in the daily game, the main one's otherwise.</summary>
    public GameTally Game => stats.Open(Daily);

    /// <summary>Reads the file; a file that cannot be read is set aside with a warning and the statistics start afresh.</summary>
    public void Load()
    {
        // Statistics still on their way to the disk are the newest there are.
        Engine.FinishWrites();
        stats = StatsFile.Read(StatsPath, out string? problem);
        _loaded = true;
        if (problem is null) return;
        try
        {
            string aside = StatsFile.MoveAside(StatsPath);
            Log.Warning($"The statistics cannot be read ({problem}); they were moved to {aside} and start afresh.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The statistics cannot be read ({problem}) nor moved aside ({e.Message}); they start afresh and are not written over.");
            // Writing now would replace the only copy of what the player had.
            _loaded = false;
        }
    }

    /// <summary>Whether the open daily tally belongs to another day than today's: that day's game is over.</summary>
    public bool DailyIsStale => stats.dailyCurrent.day != mode.Today;

    /// <summary>After the saved game was read: a resumed game keeps its tally, any other starts one afresh.</summary>
    public void Begin(bool resumed, int best)
    {
        GameTally game = Game;
        if (Daily) game.day = mode.Today;
        if (!resumed) GameStats.Reset(game, best);
    }

    public void Placed(int lines)
    {
        GameTally game = Game;
        game.placements++;
        game.lines += lines;
        game.mostLines = Math.Max(game.mostLines, lines);
    }

    public void VideoShown() => _videoShowing = true;

    /// <summary>A rewarded video has ended; one watched to its end is a continue, any other leaves the game over.</summary>
    public void VideoEnded(bool watched)
    {
        _videoShowing = false;
        if (!watched) return;
        Game.continues++;
        // A video that ends after the final panel was counted takes the game up again.
        _ended = false;
    }

    public void Hinted() => Game.hints++;

    /// <summary>Whether <paramref name="score"/> ends the open game above the best it began with.</summary>
    public bool IsNewBest(int score) => score > 0 && score > Game.bestBefore;

    /// <summary>The final panel shows: the game ends here, unless a video that may continue it is still playing.</summary>
    public void FinalPanelShown()
    {
        if (!_videoShowing) GameEnded();
    }

    /// <summary>Counts the open game, once: a tally that has seen nothing since it began is no game.</summary>
    public void GameEnded()
    {
        GameTally game = Game;
        ScoreManager scores = ScoreManager.instance!;
        if (_ended || (game.IsEmpty && scores._newScore == 0)) return;
        _ended = true;
        stats.Finish(game, scores._newScore, scores._newBest, mode.UtcNow());
        if (Daily) game.day = mode.Today;
        Write();
    }

    /// <summary>A new game has been set up: it gets a tally of its own, beginning from <paramref name="best"/>.</summary>
    public void NewGame(int best)
    {
        _ended = false;
        GameStats.Reset(Game, best);
    }

    /// <summary>Empties every total, record and table; the open games go on from nothing.</summary>
    public void ResetAll()
    {
        var fresh = new GameStats();
        fresh.current.bestBefore = stats.current.bestBefore;
        fresh.dailyCurrent.bestBefore = stats.dailyCurrent.bestBefore;
        fresh.dailyCurrent.day = stats.dailyCurrent.day;
        stats = fresh;
        _loaded = true;
        Write();
        Log.Info("Statistics reset.");
    }

    protected override void OnUpdate()
    {
        if (GameController.instance?.fsm?.stateName == StateNames.Play) Game.seconds += DeltaTime;
    }

    protected override void OnApplicationPause(bool paused) => Write();

    protected override void OnApplicationQuit()
    {
        // A game left during game over is saved with no score and starts afresh: it ends here.
        if (GameController.instance?.fsm?.stateName == StateNames.Gameover && !_videoShowing) GameEnded();
        Write();
    }

    /// <summary>
    /// Leaves this game for the other one (the main game or the day's): this one is saved as on a
    /// pause, so either can be taken up again, and "Main" is faded in anew playing the other.
    /// </summary>
    public void SwitchGame(bool daily)
    {
        if (_switching) return;
        SceneFader? fader = Owner.GetComponent<SceneFader>();
        _switching = true;
        GameManager.instance?.SaveGame();
        Write();
        mode.Daily = daily;
        Log.Info(daily ? "Starting the daily game." : "Back to the main game.");
        if (fader is null) Engine.LoadScene(SceneNames.Main);
        // Into the dark and out again in the other game, whose own fader reveals it.
        else StartRoutine(fader.FadeAndLoadScene(FadeDirection.In, SceneNames.Main));
    }

    private RecordHandOver<GameStats>? _writes;
    private Action<GameStats>? _take;
    private Action<Exception?>? _written;

    /// <summary>Writes the statistics as they stand now; the file itself may be written off the frame thread.</summary>
    public void Write()
    {
        if (!_loaded) return;
        (_writes ??= StatsFile.HandOver()).Replace(Engine.Files, StatsPath, _take ??= TakeStats, _written ??= Written);
    }

    // Through the keeper, not bound to one record: a load or a reset puts another in its place.
    private void TakeStats(GameStats into) => stats.CopyTo(into);

    private void Written(Exception? failure)
    {
        if (failure is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The statistics could not be saved: {failure.Message}");
            return;
        }
        if (failure is not null) ExceptionDispatchInfo.Throw(failure);
    }
}
