using Tilemora.Ads;
using Tilemora.Art;
using Tilemora.Core;
using Tilemora.Desktop.Services;
using Tilemora.Diagnostics;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Services;
using Tilemora.Scenes;

namespace Tilemora.Desktop;

/// <summary>
/// <c>--bot GAMES</c>: the playing bot, headless, each start of the game made as a headless run
/// makes it (the scripted video stands in for the advertising service). Without <c>--data-dir</c>
/// it plays on a fresh folder of its own, removed afterwards, so it never touches a player's save.
/// </summary>
internal static class BotCommand
{
    public static int Run(CommandLine options, int games, CancellationToken cancel)
    {
        ulong seed = options.Seed ?? (ulong)System.Random.Shared.NextInt64();
        string? own = options.DataDir is null ? Directory.CreateTempSubdirectory("tilemora-bot-").FullName : null;
        string dataDir = options.DataDir ?? own!;
        try
        {
            Directory.CreateDirectory(dataDir);
            ServiceSettings services = ServiceSettings.Load(new ConsoleFileLog(null));
            GameArt art = GameArt.Create();
            Console.WriteLine($"bot: {games} games, seed {seed}, data folder {dataDir}" + (own is null ? "" : " (a fresh temporary folder, removed at the end)"));
            BotReport report = BotRun.Play(new BotOptions
            {
                Games = games,
                Seed = seed,
                DataFolder = dataDir,
                Output = Console.Out,
                MakeEngine = start => MakeEngine(start, new GameConfig(art) { AdGameId = services.AdGameId, AdTestMode = services.AdTestMode }),
            }, cancel);
            Console.WriteLine(report.Summary);
            if (report.Unfinished is not null) Console.WriteLine($"bot: {report.Unfinished}");
            return report.BrokenCount == 0 ? 0 : 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The bot cannot use the data folder {dataDir}: {e.Message}");
            return 1;
        }
        finally
        {
            if (own is not null) Directory.Delete(own, recursive: true);
        }
    }

    /// <summary>One start of the game for the bot: its scenes on a new engine, the start-up scene asked for.</summary>
    internal static Engine MakeEngine(BotEngine start, GameConfig config)
    {
        var engine = new Engine(new EngineOptions
        {
            Log = start.Log,
            Seed = start.Seed,
            DataFolder = start.DataFolder,
            Services = [new ScriptedAdService(AdPlacements.Rewarded)],
        });
        GameScenes.Register(engine, config);
        engine.LoadScene(GameScenes.First);
        return engine;
    }
}
