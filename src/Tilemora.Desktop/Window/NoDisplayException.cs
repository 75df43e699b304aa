using Tilemora.Desktop.Native;

namespace Tilemora.Desktop.Window;

/// <summary>The window cannot be shown: there is no display to show it on.</summary>
public sealed class NoDisplayException : Exception
{
    public const string Line = "no display found; use --headless to run without a window";

    public NoDisplayException() : base(Line) { }

    private NoDisplayException(string line) : base(line) { }

    /// <summary>How long a named display may take to answer before the start gives up on it.</summary>
    public static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(5);

    private static X11.DisplayProbe? _asked;

    /// <summary>
    /// Starts the check of <see cref="ThrowIfSilent"/> now, beside the start's other work: the
    /// connection takes milliseconds that the window would otherwise wait for.
    /// </summary>
    public static void AskEarly() => _asked = X11.Ask();

    /// <summary>A display that takes the connection and then says nothing would hang the start.</summary>
    public static void ThrowIfSilent()
    {
        X11.DisplayProbe probe = Interlocked.Exchange(ref _asked, null) ?? X11.Ask();
        if (probe.Answered(AnswerLimit) == false)
            throw new NoDisplayException($"the display {Environment.GetEnvironmentVariable("DISPLAY")} does not answer within {AnswerLimit.TotalSeconds:0} s; use --headless to run without a window");
    }

    /// <summary>
    /// On a Unix desktop the environment names the display; without a name there is none to
    /// try, and asking SDL would only add its own complaints to the one line that says so.
    /// </summary>
    public static void ThrowIfNoneNamed()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        if (Named("SDL_VIDEODRIVER") || Named("DISPLAY") || Named("WAYLAND_DISPLAY")) return;
        throw new NoDisplayException();
    }

    private static bool Named(string variable) => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(variable));

    /// <summary>
    /// SDL has started on a real video driver. Without one it either failed to start or fell back
    /// to drawing off screen, where the window would run unseen for ever; a driver chosen on
    /// purpose through SDL_VIDEODRIVER is taken as asked.
    /// </summary>
    public static void ThrowIfNone()
    {
        if (!Sdl.Available) return;
        string? driver = Sdl.CurrentVideoDriver();
        string? asked = Environment.GetEnvironmentVariable("SDL_VIDEODRIVER");
        if (driver is null) throw new NoDisplayException();
        if (driver is "offscreen" or "dummy" && !string.Equals(asked, driver, StringComparison.OrdinalIgnoreCase))
            throw new NoDisplayException();
    }
}
