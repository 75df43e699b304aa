using Tilemora.Ads;
using Tilemora.Art;
using Tilemora.Core;
using Tilemora.Desktop.Audio;
using Tilemora.Desktop.Window;
using Tilemora.Desktop.Services;
using Tilemora.Diagnostics;
using Tilemora.Platform.Files;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Services;
using Tilemora.Scenes;

namespace Tilemora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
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
        // From here on a Ctrl+C, a hang-up or a kill is a quit like any other.
        using var signals = new QuitSignals();
        if (PrepareOutputs(options) is int refused) return refused;
        if (options.ArtSheetPath is not null || options.ArtSoundsDir is not null) return WriteArt(GameArt.Create(), options);
        if (options.BotGames is int games) return BotCommand.Run(options, games, signals.Token);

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

        // The art is drawn on a worker while the data folder, the engine and the window come up.
        Task<GameArt> art = Task.Run(options.Headless ? GameArt.Create : (Func<GameArt>)DesktopHost.MakeArt);

        string dataDir = options.DataDir ?? DefaultDataDir();
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder {dataDir} cannot be created: {e.Message}");
            return 1;
        }

        using var log = new ConsoleFileLog(Path.Combine(dataDir, DataFolder.LogFile));
        ulong seed = options.Seed ?? (ulong)System.Random.Shared.NextInt64();
        log.Info($"Data folder: {dataDir}; random seed: {seed}.");

        using ScriptRecorder? record = StartRecording(options, seed, log);
        if (options.RecordPath is not null && record is null) return 1;
        // Every sound is made ready as the output opens, off the frame thread, before the first can play.
        using MonoGameAudioDevice? audio = options.Headless ? null
            : new MonoGameAudioDevice(log, () => [.. art.GetAwaiter().GetResult().Effects, art.GetAwaiter().GetResult().Music]);
        ServiceSettings services = ServiceSettings.Load(log);
        // A replayed session takes its videos' ends from the script, as it was recorded, in the window too.
        using LocalServices? local = options.Headless || script is not null ? null : new LocalServices(dataDir, log, services);
        // The window's saves go to the disk off the frame thread, so a pause or a resume costs the picture nothing.
        using BackgroundFileWrites? files = options.Headless ? null : new BackgroundFileWrites();
        using var engine = new Engine(new EngineOptions
        {
            Files = files,
            Log = log,
            Seed = seed,
            DataFolder = dataDir,
            Audio = audio,
            Services = local is null ? [new ScriptedAdService(AdPlacements.Rewarded)] : [local.Ads, local.Review],
        });
        local?.Attach(engine);
        if (local is not null && record is not null) local.Ads.Ended += result => record.CoverEnded(engine, ScriptedAdService.ScriptWord(result));
        GameScenes.Register(engine, () => new GameConfig(art.GetAwaiter().GetResult())
        {
            DeveloperKeys = options.DevKeys,
            AdGameId = services.AdGameId,
            AdTestMode = services.AdTestMode,
        });
        engine.LoadScene(GameScenes.First);

        bool dumped = true;
        var host = new HostOptions
        {
            Frames = options.Frames,
            Script = script,
            ScreenshotPath = options.ScreenshotPath,
            FullScreen = options.FullScreen,
            FrameLogPath = options.FrameLogPath,
            Record = record,
            AtQuit = options.DumpStatePath is null ? null : e => dumped = DumpState(e, options.DumpStatePath, options.Headless),
        };
        bool wrote = true;
        if (options.Headless) HeadlessHost.Run(engine, host, signals.Token);
        else
        {
            try { wrote = DesktopHost.Run(engine, host, signals.Token); }
            catch (NoDisplayException)
            {
                Console.Error.WriteLine(NoDisplayException.Line);
                return 1;
            }
        }
        return dumped && wrote && record is not { Failed: true } ? 0 : 1;
    }

    /// <summary>Every file the run is to write gets its folder now; one that cannot be written ends the run before it starts.</summary>
    private static int? PrepareOutputs(CommandLine options)
    {
        (string? Path, bool Folder)[] outputs =
        {
            (options.DumpStatePath, false), (options.ScreenshotPath, false), (options.RecordPath, false), (options.FrameLogPath, false),
            (options.ArtSheetPath, false), (options.ArtSoundsDir, true),
        };
        foreach ((string? path, bool folder) in outputs)
        {
            if (path is null || OutputFiles.Prepare(path, folder) is not string why) continue;
            Console.Error.WriteLine($"{path} cannot be written: {why}");
            return 1;
        }
        return null;
    }

    private static ScriptRecorder? StartRecording(CommandLine options, ulong seed, ILog log)
    {
        if (options.RecordPath is not string path) return null;
        try
        {
            return new ScriptRecorder(path, new[]
            {
                $"Tilemora session recorded {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC",
                $"seed {seed}",
                $"replay: --seed {seed} --script {Path.GetFileName(path)}",
            }, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{path} cannot be written: {e.Message}");
            return null;
        }
    }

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

    private static int WriteArt(GameArt art, CommandLine options)
    {
        try
        {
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

    /// <summary>The platform's per-user application data folder, under the game's folder name.</summary>
    private static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), DataFolder.Name);
}
