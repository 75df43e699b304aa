using System.Numerics;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Stats;
using Tilemora.Tests.Flow;
using Tilemora.Tests.Game;

namespace Tilemora.Tests.Statistics;

/// <summary>Steps of the statistics and daily tests: a placement, a restart from the menu, a quit and a new start on the same files.</summary>
internal static class StatsPlay
{
    public static GameStats Kept => StatsKeeper.Current!.stats;

    public static GameStats OnDisk(GameHarness game)
    {
        GameStats read = StatsFile.Read(StatsFile.PathIn(game.DataDir), out string? problem);
        Assert.Null(problem);
        return read;
    }

    /// <summary>A one-block shape dropped on tile (<paramref name="column"/>, <paramref name="row"/>), which must be free: ten points.</summary>
    public static void PlaceOne(this GameHarness game, int column, int row)
    {
        int score = game.Score._newScore;
        ShapeController shape = game.Offer(0, ShapeTypes.Shape_X);
        game.Drag(shape, game.TileWorld(column, row));
        game.Until(() => game.Score._newScore > score, "the placement's points");
        game.Step(40);
    }

    public static void RestartFromMenu(this GameHarness game)
    {
        game.Key("Escape");
        game.Step(40);
        game.Click(ObjectNames.RestartButton);
        game.Step(40);
        Assert.Equal(StateNames.Play, game.State());
    }

    /// <summary>Quits <paramref name="game"/> (it saves, as every quit does) and starts "Main" anew on a copy of its files.</summary>
    public static GameHarness QuitAndStartAgain(this GameHarness game, PlayMode? mode = null, string adGameId = "")
    {
        game.Engine.NotifyQuit();
        var next = new GameHarness(startRunning: false, mode: mode, adGameId: adGameId);
        foreach (string file in Directory.GetFiles(game.DataDir))
            File.Copy(file, Path.Combine(next.DataDir, Path.GetFileName(file)));
        game.Dispose();
        next.Step(3);
        return next;
    }

    public static PlayMode Daily(int year, int month, int day) =>
        new() { Daily = true, UtcNow = () => new DateTime(year, month, day, 12, 0, 0, DateTimeKind.Utc) };
}
