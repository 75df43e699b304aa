using Tilemora.Art;
using Tilemora.Core;
using Tilemora.Desktop.Audio;
using Tilemora.Diagnostics;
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
        if (options.ArtSheetPath is not null || options.ArtSoundsDir is not null) return WriteArt(GameArt.Create(), options);

        // The art is drawn on a worker while the data folder, the engine and the window come up.
        Task<GameArt> art = Task.Run(GameArt.Create);

        string dataDir = options.DataDir ?? DefaultDataDir();
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder {dataDir} cannot be created: {e.Message}");
            return 1;
        }

        using var log = new ConsoleFileLog(Path.Combine(dataDir, DataFolder.LogFile));
        InputScript? script;
        try
        {
            script = options.ScriptPath is null ? null : InputScript.Load(options.ScriptPath);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            log.Error($"The script cannot be read: {e.Message}");
            return 2;
        }

        ulong seed = options.Seed ?? (ulong)System.Random.Shared.NextInt64();
        log.Info($"Data folder: {dataDir}; random seed: {seed}.");

        using MonoGameAudioDevice? audio = options.Headless ? null : new MonoGameAudioDevice(log);
        using var engine = new Engine(new EngineOptions
        {
            Log = log,
            Seed = seed,
            DataFolder = dataDir,
            Audio = audio,
            Ads = new ScriptedAdService(AdPlacements.Rewarded),
        });
        GameScenes.Register(engine, () => new GameConfig(art.GetAwaiter().GetResult()) { DeveloperKeys = options.DevKeys });
        engine.LoadScene(GameScenes.First);

        var host = new HostOptions
        {
            Frames = options.Frames,
            Script = script,
            ScreenshotPath = options.ScreenshotPath,
            FullScreen = options.FullScreen,
            AtQuit = options.DumpStatePath is null ? null : e => DumpState(e, options.DumpStatePath, options.Headless),
        };
        if (options.Headless) HeadlessHost.Run(engine, host);
        else DesktopHost.Run(engine, host);
        return 0;
    }

    private static void DumpState(Engine engine, string path, bool headless)
    {
        var extras = headless ? null : new Dictionary<string, double>
        {
            ["drawCalls"] = DesktopHost.LastFrameDrawCalls,
            ["sprites"] = DesktopHost.LastFrameSprites,
        };
        try { StateDump.Write(engine, path, extras); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"The state cannot be written to {path}: {e.Message}");
        }
    }

    private static int WriteArt(GameArt art, CommandLine options)
    {
        try
        {
            if (options.ArtSheetPath is not null) ArtSheet.Write(art, options.ArtSheetPath);
            if (options.ArtSoundsDir is not null) ArtSounds.WriteAll(art, options.ArtSoundsDir);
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
