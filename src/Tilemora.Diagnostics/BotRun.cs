using System.Diagnostics;
using Tilemora.Core;
using Tilemora.Startup;
using Tilemora.Platform.Hosting;

namespace Tilemora.Diagnostics;

/// <summary>What an engine for the bot is made with: its seed, the data folder and the bot's log.</summary>
public readonly record struct BotEngine(ulong Seed, string DataFolder, ILog Log);

/// <summary>What a bot run plays with.</summary>
public sealed class BotOptions
{
    public int Games { get; init; } = 1;
    public ulong Seed { get; init; } = 1;
    public required string DataFolder { get; init; }

    /// <summary>
    /// An engine on the data folder with the game's scenes registered and the first scene asked
    /// for, as the program makes one: a start of the game, each time the bot starts it again.
    /// </summary>
    public required Func<BotEngine, Engine> MakeEngine { get; init; }

    /// <summary>Where each invariant's first break is told as the bot finds it.</summary>
    public TextWriter? Output { get; init; }

    /// <summary>The most the whole run may take; past it the run stops, and its report says where.</summary>
    public TimeSpan? TimeLimit { get; init; }
}

/// <summary>
/// A bot that plays whole games through the pointer, as a player does, and checks the game's
/// invariants after every frame. It quits and starts the game again on the same data folder the
/// way a player's restart does: the quit notification, then a new engine on that folder.
/// </summary>
public sealed class BotRun
{
    private readonly BotOptions _options;
    private readonly BotReport _report;
    /// <summary>
    /// Frames one game may run: a game of the bot's lasts some 2,000, so a game still going
    /// after this many never ends (a line check that fails leaves the board full and the game
    /// waiting), and playing on would only hang the run.
    /// </summary>
    internal const long FramesPerGameLimit = 200_000;

    private readonly HashSet<(string, int)> _brokenInGame = new();
    private int _starts;
    private long _gameStartFrame;

    private BotRun(BotOptions options)
    {
        _options = options;
        _report = new BotReport { Seed = options.Seed };
        Random = new SeededRandom(Stream(options.Seed, 0));
        Checks = new BotChecks(this);
    }

    /// <summary>Plays <see cref="BotOptions.Games"/> games (each ends in a game over) unless cancelled first.</summary>
    public static BotReport Play(BotOptions options, CancellationToken cancel = default) => new BotRun(options).Run(cancel);

    internal Engine Engine { get; private set; } = null!;
    internal BotLog Log { get; } = new();
    internal BotChecks Checks { get; }
    internal IRandom Random { get; }

    /// <summary>The game being played, counted from 1.</summary>
    internal int Game => _report.Games + 1;
    internal bool Done => _report.Games >= _options.Games;

    private BotReport Run(CancellationToken cancel)
    {
        var clock = Stopwatch.StartNew();
        Engine = Start();
        try
        {
            var player = new BotPlayer(this);
            while (player.BeforeFrame())
            {
                Engine.Step();
                _report.Frames++;
                Checks.AfterFrame();
                if (Stopped(clock.Elapsed, cancel)) break;
            }
            Quit("the last quit");
        }
        finally
        {
            Engine.Dispose();
        }
        _report.Elapsed = clock.Elapsed;
        return _report;
    }

    /// <summary>The run cannot or may not go on: cancelled, past its time, or in a game that never ends.</summary>
    private bool Stopped(TimeSpan elapsed, CancellationToken cancel)
    {
        if (_report.Frames - _gameStartFrame > FramesPerGameLimit)
        {
            Broken("a game comes to its end", $"game {Game} has run {FramesPerGameLimit} frames");
            Stop("the game never ended");
        }
        else if (_options.TimeLimit is { } limit && elapsed > limit)
            Stop($"the run took longer than its limit of {limit.TotalSeconds:0} s");
        else if (cancel.IsCancellationRequested)
            Stop("cancelled");
        return _report.Unfinished is not null;
    }

    private void Stop(string why) =>
        _report.Unfinished = $"stopped in game {Game} at frame {_report.Frames} (seed {_options.Seed}): {why}";

    private Engine Start() => _options.MakeEngine(new BotEngine(Stream(_options.Seed, (ulong)++_starts), _options.DataFolder, Log));

    /// <summary>Quits the game as closing it does and starts it again on the same data folder.</summary>
    internal void Restart(string moment)
    {
        Did(moment);
        Save? saved = Quit(moment);
        Engine.Dispose();
        Engine = Start();
        Checks.ExpectRestore(saved);
    }

    /// <returns>The save the quit wrote, or none when the game had not started a scene that saves.</returns>
    private Save? Quit(string moment)
    {
        bool saves = GameManager.instance.IsAlive() && GameManager.instance.initialised;
        Engine.NotifyQuit();
        Checks.CheckErrorsNow();
        return saves ? Checks.CheckSave(moment) : null;
    }

    /// <summary>The application is paused or resumed (the window losing or regaining the focus): the game saves.</summary>
    internal void Notify(bool paused)
    {
        Did(paused ? "a pause" : "a resume");
        Engine.NotifyPause(paused);
        Checks.NoticeDelivered();
        Checks.CheckErrorsNow();
        if (GameManager.instance.IsAlive() && GameManager.instance.initialised) Checks.CheckSave(paused ? "a pause" : "a resume");
    }

    internal void Placed() => _report.Placements++;

    internal void GameEnded()
    {
        _report.Games++;
        _gameStartFrame = _report.Frames;
    }

    /// <summary>Counts what the bot did, so a run shows it met every case it claims to.</summary>
    internal void Did(string what) => _report.Count(what);

    /// <summary>Counts a break once per invariant and game; the first of each invariant is told at once.</summary>
    internal void Broken(string invariant, string detail)
    {
        if (!_brokenInGame.Add((invariant, Game))) return;
        var broken = new BrokenInvariant(invariant, detail, _options.Seed, Game, _report.Frames, Engine.ActiveScene?.Name ?? "");
        if (_report.Add(broken)) _options.Output?.WriteLine(broken);
    }

    /// <summary>A seed of its own for each stream of random numbers of the run: the bot's, and each start of the game.</summary>
    private static ulong Stream(ulong seed, ulong stream) => seed ^ (stream * 0x9E3779B97F4A7C15UL);
}
