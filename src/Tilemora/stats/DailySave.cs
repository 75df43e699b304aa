namespace Tilemora.Stats;

/// <summary>The daily game's own save, in the main save's format beside it, so neither game ever touches the other.</summary>
public static class DailySave
{
    public const string FileName = "daily.save";

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);
}
