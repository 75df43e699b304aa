using Tilemora.Core.SaveFormat;

namespace Tilemora.Tests.Persistence;

/// <summary>
/// A data folder whose save says the tutorial is done, made by the program itself: a first
/// start played through both tutorial scenes into "Main" and quit there, with nothing placed.
/// Tests that mean to start in a fresh "Main" start from a copy of it.
/// </summary>
internal static class FinishedTutorial
{
    /// <summary>Both tutorial shapes dragged the way the hand shows, with room for each scene's fade.</summary>
    public static readonly string[] Script =
    {
        "80 down 0 -5.3", "82 move 0 -1", "120 up 0 -1",
        "300 down 2.5 -5.55", "302 move 2.5 -3.5", "340 up 2.5 -3.5",
    };

    /// <summary>By this frame the script has ended in "Main".</summary>
    public const int Frames = 480;

    private static readonly Lazy<byte[]> Save = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Creates <paramref name="dataDir"/> holding the finished tutorial's save, and returns it.</summary>
    public static string Folder(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllBytes(SaveFile.PathIn(dataDir), Save.Value);
        return dataDir;
    }

    private static byte[] Make()
    {
        string dir = Directory.CreateTempSubdirectory("tilemora-tutorial-").FullName;
        try
        {
            GameRun run = GameProgram.Run(dir, Frames, Script);
            if (run.Scene != "Main") throw new InvalidOperationException($"The tutorial did not end in Main:\n{run}");
            return File.ReadAllBytes(SaveFile.PathIn(dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
