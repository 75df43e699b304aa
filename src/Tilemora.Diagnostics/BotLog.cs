namespace Tilemora.Diagnostics;

/// <summary>
/// The log of the bot's engines: the game's error lines are kept until the bot has judged
/// them, everything else goes nowhere (a long run writes millions of lines no one reads).
/// </summary>
public sealed class BotLog : ILog
{
    private readonly List<string> _errors = new();

    public void Write(LogLevel level, string message)
    {
        if (level != LogLevel.Error) return;
        lock (_errors) _errors.Add(message);
    }

    /// <summary>Moves the error lines written since the last call into <paramref name="into"/> (cleared first).</summary>
    public void TakeErrors(List<string> into)
    {
        into.Clear();
        lock (_errors)
        {
            into.AddRange(_errors);
            _errors.Clear();
        }
    }
}
