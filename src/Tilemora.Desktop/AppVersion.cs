using System.Reflection;
using System.Runtime.InteropServices;

namespace Tilemora.Desktop;

/// <summary>The program's version, as the build stamps it on the assembly from the one place it is set.</summary>
public static class AppVersion
{
    private static readonly string Informational =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version alone, "1.2.3".</summary>
    public static string Number { get; } = Informational.Split('+')[0];

    /// <summary>"Tilemora 1.2.3", with the commit it was built from when the build knew it.</summary>
    public static string Line { get; } =
        Informational.Split('+') is [_, { Length: > 0 } commit, ..] ? $"Tilemora {Number} (commit {commit[..Math.Min(12, commit.Length)]})" : $"Tilemora {Number}";

    /// <summary>The system the program runs on, as a crash report names it.</summary>
    public static string System => $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}";
}
