namespace Tilemora.Platform.Input;

/// <summary>
/// The names keys go by between the hosts, replay scripts and the game: a lower-case letter,
/// a digit, or one of the named keys below. Each name is one shared string, so naming a key
/// never makes a new one.
/// </summary>
public static class KeyName
{
    public const string Escape = "Escape";
    public const string F11 = "F11";
    public const string Left = "Left";
    public const string Right = "Right";
    public const string Up = "Up";
    public const string Down = "Down";
    public const string Enter = "Enter";
    public const string Space = "Space";
    public const string Tab = "Tab";

    // A game controller's buttons; its d-pad and stick go by the arrows' names.
    public const string PadA = "PadA";
    public const string PadB = "PadB";
    public const string PadX = "PadX";
    public const string PadY = "PadY";
    public const string PadStart = "PadStart";
    public const string PadBack = "PadBack";
    public const string PadLeftShoulder = "PadLeftShoulder";
    public const string PadRightShoulder = "PadRightShoulder";

    private static readonly string[] Named =
    {
        Escape, F11, Left, Right, Up, Down, Enter, Space, Tab,
        PadA, PadB, PadX, PadY, PadStart, PadBack, PadLeftShoulder, PadRightShoulder,
    };
    private static readonly string[] Characters = BuildCharacters();

    /// <summary>The shared name of a letter (either case) or a digit.</summary>
    public static string? OfCharacter(char c)
    {
        c = char.ToLowerInvariant(c);
        return c is >= 'a' and <= 'z' ? Characters[c - 'a'] : c is >= '0' and <= '9' ? Characters[26 + c - '0'] : null;
    }

    /// <summary>The shared name for <paramref name="text"/>, any case; none for a key the game does not know.</summary>
    public static string? Find(string text)
    {
        if (text.Length == 1) return OfCharacter(text[0]);
        foreach (string name in Named)
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return name;
        return null;
    }

    /// <summary>Every name, for messages that list them.</summary>
    public static string Known => "a letter, a digit, " + string.Join(", ", Named);

    private static string[] BuildCharacters()
    {
        var all = new string[36];
        for (int i = 0; i < 26; i++) all[i] = ((char)('a' + i)).ToString();
        for (int i = 0; i < 10; i++) all[26 + i] = ((char)('0' + i)).ToString();
        return all;
    }
}
