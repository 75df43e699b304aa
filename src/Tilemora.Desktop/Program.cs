using Tilemora.Ads;
using Tilemora.Art;
using Tilemora.Core;
using Tilemora.Core.Settings;
using Tilemora.Desktop.Audio;
using Tilemora.Desktop.Crashes;
using Tilemora.Desktop.Window;
using Tilemora.Desktop.Services;
using Tilemora.Diagnostics;
using Tilemora.Platform.Files;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Services;
using Tilemora.Scenes;
using Tilemora.Startup;
using Tilemora.Stats;

namespace Tilemora.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args);

    /// <summary>The program, with <paramref name="beforeFrame"/> run before each frame's input is taken (a test's device).</summary>
    public static int Run(string[] args, Action<Engine>? beforeFrame = null)
    {
        DesktopHost.NameTheProcess();
        // A closed, full or hung-up terminal drops console lines rather than ending the game.
        SurvivingConsole.Install();
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(AppVersion.Line);
            return 0;
        }
        // From here on a Ctrl+C, a hang-up or a kill is a quit like any other.
        using var signals = new QuitSignals();
        if (PrepareOutputs(options) is int refused) return refused;
        if (options.ArtSheetPath is not null || options.ArtSoundsDir is not null || options.ArtIconsDir is not null) return WriteArt(options);
        if (options.BotGames is int games)
        {
            // The bot's own folder is its alone; a folder it is given may be a player's, in use.
            using FolderLock? botHeld = DataFolderLock.TakeIfGiven(options.DataDir, out int? botRefused);
            if (botRefused is int inUse) return inUse;
            signals.LoopListens();
            return BotCommand.Run(options, games, signals.Token);
        }

        InputScript? script;
        try
        {
            script = options.ScriptPath is null ? null : InputScript.Load(options.ScriptPath);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The script {options.ScriptPath} cannot be read: {e.Message}");
            return 2;
        }

        if (!options.Headless) NoDisplayException.AskEarly();
        CrashTest? crashTest = options.CrashTest;
        // The art is drawn on a worker while the data folder, the engine and the window come up.
        Func<GameArt> make = options.Headless ? GameArt.Create : DesktopHost.MakeArt;
        Task<GameArt> art = Task.Run(() => WorkerCrashException.Guard(CrashTest.ArtWorker, () =>
        {
            crashTest?.At(CrashTest.Place.Art);
            return make();
        }));

        var moveLog = new MemoryLog();
        RunFolders folders;
        try { folders = RunFolders.Choose(options, moveLog); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            Console.Error.WriteLine($"The data folder cannot be created: {e.Message}");
            return 1;
        }
        using (folders)
        {
            if (OutputOntoGameFile(options, folders.Data) is int clash) return clash;
            if (folders.State != folders.Data && OutputOntoGameFile(options, folders.State) is int stateClash) return stateClash;
            using FolderLock? held = DataFolderLock.Take(folders.Data, out int? lockRefused);
            if (lockRefused is int refusedCode) return refusedCode;
            // The day's game is seeded from its date, so the log and a recording name the seed that replays it.
            ulong seed = options.Daily ? DailyDate.Seed(DailyDate.Of(DateTime.UtcNow)) : options.Seed ?? (ulong)System.Random.Shared.NextInt64();
            using var file = new ConsoleFileLog(Path.Combine(folders.State, DataFolder.LogFile));
            var crash = new CrashHandler(folders.State, file, seed, options.Headless);
            ILog log = crash.Log;
            log.Info($"{AppVersion.Line}; {folders.Describe()}; random seed: {seed}.");
            foreach ((LogLevel level, string message) in moveLog.Lines) log.Write(level, message);
            try
            {
                return Play(options, script, art, folders.Data, seed, log, crash, signals, beforeFrame);
            }
            catch (Exception e) when (crash.Filter(e))
            {
                throw;
            }
        }
    }

    private static int Play(CommandLine options, InputScript? script, Task<GameArt> art, string dataDir, ulong seed, ILog log, CrashHandler crash, QuitSignals signals, Action<Engine>? beforeFrame)
    {
        PlayerSettings settings = SettingsFile.Load(dataDir, log);
        log.Info($"Settings: {settings.Describe()}.");
        var mode = new PlayMode { Daily = options.Daily };
        using ScriptRecorder? record = StartRecording(options, seed, log);
        if (options.RecordPath is not null && record is null) return 1;
        // Without --record the window's input is kept all the same, for a crash report to replay.
        var kept = record is null && !options.Headless ? new StringWriter() : null;
        using ScriptRecorder? session = kept is null ? record : new ScriptRecorder(kept, "the session kept for a crash report", RecordingHeader(seed, null), log);
        crash.Session = () => SessionLines.Upto(crash.Engine?.Clock.Frame + 1 ?? 0, options.ScriptPath, options.RecordPath, kept);
        CrashTest? crashTest = options.CrashTest;
        // Every sound is made ready as the output opens, off the frame thread, before the first can play.
        using MonoGameAudioDevice? audio = options.Headless ? null : new MonoGameAudioDevice(log, () =>
        {
            crashTest?.At(CrashTest.Place.Audio);
            return [.. art.GetAwaiter().GetResult().Effects, art.GetAwaiter().GetResult().Music];
        });
        ServiceSettings services = ServiceSettings.Load(log);
        // The window's saves go to the disk off the frame thread, so a pause or a resume costs the picture nothing
        // (and the review prompt's count of launches costs the start nothing).
        using BackgroundFileWrites? files = options.Headless ? null : new BackgroundFileWrites();
        // A replayed session takes its videos' ends from the script, as it was recorded, in the window too.
        using LocalServices? local = options.Headless || script is not null ? null : new LocalServices(dataDir, log, services, files);
        using var engine = new Engine(new EngineOptions
        {
            Files = files,
            Log = log,
            Seed = seed,
            DataFolder = dataDir,
            Audio = audio,
            Services = local is null ? [new ScriptedAdService(AdPlacements.Rewarded)] : [local.Ads, local.Review],
        });
        crash.Engine = engine;
        local?.Attach(engine);
        if (local is not null && session is not null) local.Ads.Ended += result => session.CoverEnded(engine, ScriptedAdService.ScriptWord(result));
        GameScenes.Register(engine, () => new GameConfig(art.GetAwaiter().GetResult())
        {
            DeveloperKeys = options.DevKeys,
            AdGameId = services.AdGameId,
            AdTestMode = services.AdTestMode,
            Settings = settings,
            Mode = mode,
        });
        engine.LoadScene(GameScenes.First);

        bool dumped = true;
        var host = new HostOptions
        {
            Frames = options.Frames,
            Script = script,
            ScreenshotPath = options.ScreenshotPath,
            FullScreen = options.FullScreen || settings.fullScreen,
            FrameLogPath = options.FrameLogPath,
            Record = session,
            BeforeStep = e =>
            {
                // A worker's failure ends the run on this thread, where the game can still be saved.
                WorkerCrashException.ThrowIfPending();
                crashTest?.At(CrashTest.Place.Frame, e.Clock.Frame + 1);
            },
            BeforeFrame = beforeFrame,
            AtQuit = options.DumpStatePath is null ? null : e => dumped = DumpState(e, options.DumpStatePath, options.Headless),
            LoopStarts = signals.LoopListens,
        };
        bool wrote = true;
        if (options.Headless) HeadlessHost.Run(engine, host, signals.Token);
        else
        {
            try { wrote = DesktopHost.Run(engine, host, signals.Token, settings); }
            catch (NoDisplayException e)
            {
                Console.Error.WriteLine(e.Message);
                return 1;
            }
        }
        // A quit whose save was not written must not look like one that was.
        bool saved = GameManager.instance is not { LastSaveFailed: true };
        return dumped && wrote && saved && record is not { Failed: true } ? 0 : 1;
    }

    /// <summary>Every file the run is to write gets its folder now; one that cannot be written ends the run before it starts.</summary>
    private static int? PrepareOutputs(CommandLine options)
    {
        (string? Path, bool Folder)[] outputs =
        {
            (options.DumpStatePath, false), (options.ScreenshotPath, false), (options.RecordPath, false), (options.FrameLogPath, false),
            (options.ArtSheetPath, false), (options.ArtSoundsDir, true), (options.ArtIconsDir, true),
        };
        foreach ((string? path, bool folder) in outputs)
        {
            if (path is null || OutputFiles.Prepare(path, folder) is not string why) continue;
            Console.Error.WriteLine($"{path} cannot be written: {why}");
            return 1;
        }
        return null;
    }

    /// <summary>An output named after the save, the log or a settings file would destroy what it was meant to sit beside.</summary>
    private static int? OutputOntoGameFile(CommandLine options, string dataDir)
    {
        foreach ((string option, string? path) in new[] { ("--dump-state", options.DumpStatePath), ("--screenshot", options.ScreenshotPath), ("--record", options.RecordPath) })
        {
            if (path is null || OutputFiles.GameFileAt(path, dataDir) is not string own) continue;
            Console.Error.WriteLine($"{option} {path} would overwrite the game's own file {own}; name another file.");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        return null;
    }

    private static ScriptRecorder? StartRecording(CommandLine options, ulong seed, ILog log)
    {
        if (options.RecordPath is not string path) return null;
        try
        {
            return new ScriptRecorder(path, RecordingHeader(seed, Path.GetFileName(path)), log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{path} cannot be written: {e.Message}");
            return null;
        }
    }

    private static string[] RecordingHeader(ulong seed, string? file) =>
    [
        $"{AppVersion.Line}: session recorded {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC",
        $"seed {seed}",
        $"replay: --seed {seed} --script {file ?? "FILE"}",
    ];

    private static bool DumpState(Engine engine, string path, bool headless)
    {
        var extras = headless ? null : new Dictionary<string, double>
        {
            ["drawCalls"] = DesktopHost.LastFrameDrawCalls,
            ["sprites"] = DesktopHost.LastFrameSprites,
            ["framesDrawn"] = DesktopHost.FramesDrawn,
            ["soundInstances"] = (engine.Audio as MonoGameAudioDevice)?.InstanceCount ?? 0,
        };
        try
        {
            StateDump.Write(engine, path, extras, headless ? null : new Dictionary<string, long[]> { ["drawnFrames"] = DesktopHost.DrawnRunsFlat() });
            return true;
        }
        // A value JSON cannot carry (a number that is not finite) is as much a failure to write as a full disk.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            engine.Log.Error($"The state cannot be written to {path}: {e.Message}");
            return false;
        }
    }

    private static int WriteArt(CommandLine options)
    {
        try
        {
            if (options.ArtIconsDir is string icons)
            {
                IReadOnlyList<string> names = IconFiles.WriteAll(icons);
                Console.WriteLine($"{names.Count} icon files written to {icons}.");
            }
            if (options.ArtSheetPath is null && options.ArtSoundsDir is null) return 0;
            GameArt art = GameArt.Create();
            if (options.ArtSheetPath is string sheet)
            {
                ArtSheet.Write(art, sheet);
                Console.WriteLine($"Art sheet of {art.Sprites.Count} sprites written to {sheet}.");
            }
            if (options.ArtSoundsDir is string folder)
            {
                ArtSounds.WriteAll(art, folder);
                Console.WriteLine($"{art.Effects.Count + 1} sounds ({art.Effects.Count} effects and the music) written to {folder} as WAV files.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The art cannot be written: {e.Message}");
            return 1;
        }
        return 0;
    }
}
