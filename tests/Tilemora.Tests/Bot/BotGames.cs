using Tilemora.Core;
using Tilemora.Desktop;
using Tilemora.Diagnostics;
using Tilemora.Platform.Hosting;
using Tilemora.Scenes;
using Tilemora.Tests.Art;
using Tilemora.Tests.Flow;

namespace Tilemora.Tests.Bot;

/// <summary>
/// The bot in the test's own process, each start of the game made by the program's own bot
/// command (the scripted video ready, as a headless run has it); a test may add something of
/// its own to every "Main" the bot starts.
/// </summary>
internal static class BotGames
{
    /// <summary>
    /// How long a test's bot run may take: a few hundred games take well under a minute, so a run
    /// past this is one that hangs, and it stops and fails saying where rather than hold up the suite.
    /// </summary>
    public static readonly TimeSpan TimeLimit = TimeSpan.FromMinutes(4);

    public static BotReport Play(string dataFolder, int games, ulong seed, TextWriter? said = null, Action<Scene>? alsoInMain = null)
    {
        // As the program does, the data folder is there before the first start.
        Directory.CreateDirectory(dataFolder);
        var config = new GameConfig(SharedArt.Art) { AdGameId = GameFlow.GameId };
        return BotRun.Play(new BotOptions
        {
            Games = games,
            Seed = seed,
            DataFolder = dataFolder,
            Output = said,
            TimeLimit = TimeLimit,
            MakeEngine = start =>
            {
                Engine engine = BotCommand.MakeEngine(start, config);
                if (alsoInMain is not null && engine.Scenes.TryGet(SceneNames.Main, out Action<Scene> build))
                    engine.Scenes.Register(SceneNames.Main, scene =>
                    {
                        build(scene);
                        alsoInMain(scene);
                    });
                return engine;
            },
        }, TestContext.Current.CancellationToken);
    }
}
