namespace Tilemora.Platform.Hosting;

/// <summary>Outside text as an error message quotes it: never more than a line's worth, whatever was given.</summary>
public static class Quote
{
    public const int MaxLength = 80;

    public static string Short(string text)
    {
        string line = text.ReplaceLineEndings(" ");
        return line.Length <= MaxLength ? line : string.Concat(line.AsSpan(0, MaxLength - 3), "...");
    }
}
