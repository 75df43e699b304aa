namespace Tilemora.Platform.Files;

public enum DesktopSystem { Linux, Windows, MacOS }

/// <summary>
/// Where an application keeps a user's things, by each system's own rules: what must survive
/// (the save, the settings) in <see cref="Data"/>, what only explains a run (logs, crash reports)
/// in <see cref="State"/>. On Windows and macOS both are the one folder those systems give an
/// application.
/// </summary>
public sealed record UserFolders(string Data, string State)
{
    /// <summary>One folder for everything, as a folder named on the command line is used.</summary>
    public static UserFolders Single(string folder) => new(folder, folder);

    /// <summary>The folders of the running process's user on the running system.</summary>
    public static UserFolders ForCurrentUser(string application) =>
        For(CurrentSystem, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), application);

    public static DesktopSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;

    /// <param name="environment">The environment variables, by name; a missing one is none.</param>
    /// <param name="home">The user's home folder.</param>
    /// <param name="application">The application's name as its folders spell it; Linux folders take it in lower case.</param>
    public static UserFolders For(DesktopSystem system, Func<string, string?> environment, string home, string application)
    {
        switch (system)
        {
            case DesktopSystem.Windows:
                string roaming = environment("APPDATA") is { Length: > 0 } appData ? appData : Path.Combine(home, "AppData", "Roaming");
                return Single(Path.Combine(roaming, application));
            case DesktopSystem.MacOS:
                return Single(Path.Combine(home, "Library", "Application Support", application));
            default:
                string name = application.ToLowerInvariant();
                return new UserFolders(
                    Path.Combine(Xdg(environment, "XDG_DATA_HOME", home, ".local/share"), name),
                    Path.Combine(Xdg(environment, "XDG_STATE_HOME", home, ".local/state"), name));
        }
    }

    /// <summary>
    /// The folder where earlier versions kept everything on Linux, by the rule the runtime's
    /// application data folder follows there; none elsewhere, where the folder has not changed.
    /// </summary>
    public static string? Former(DesktopSystem system, Func<string, string?> environment, string home, string application) =>
        system == DesktopSystem.Linux ? Path.Combine(Xdg(environment, "XDG_CONFIG_HOME", home, ".config"), application) : null;

    /// <summary>The base directory rules: a variable that is unset, empty or relative counts as unset.</summary>
    private static string Xdg(Func<string, string?> environment, string variable, string home, string fallback) =>
        Absolute(environment(variable)) ?? Path.Combine(home, fallback);

    private static string? Absolute(string? path) => path is { Length: > 0 } && Path.IsPathRooted(path) ? path : null;
}
