using Tilemora.Core.SaveFormat;
using Tilemora.Tests.Game;
using GameSave = Tilemora.Core.Save;

namespace Tilemora.Tests.Persistence;

/// <summary>"Main" in the harness on a data folder that exists, as the program makes it before the first scene, with or without a save in it.</summary>
internal static class SavedGames
{
    public static string SavePath(GameHarness game) => SaveFile.PathIn(game.DataDir);

    public static GameHarness Running()
    {
        var game = new GameHarness();
        Directory.CreateDirectory(game.DataDir);
        return game;
    }

    /// <summary>A "Main" that has run its first frame on <paramref name="file"/> as its save.</summary>
    public static GameHarness StartedOn(byte[] file)
    {
        var game = new GameHarness(startRunning: false);
        Directory.CreateDirectory(game.DataDir);
        File.WriteAllBytes(SavePath(game), file);
        game.Step();
        return game;
    }

    public static GameHarness StartedOn(GameSave save) => StartedOn(SaveWriter.Write(save));
}
