using System.Diagnostics;

namespace Tilemora.Tests.Window;

/// <summary>The X tools the window tests drive the window with: missing ones fail the test with what to install.</summary>
internal static class Tools
{
    public static string Find(string name, string package)
    {
        string[] folders = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries);
        foreach (string folder in folders)
        {
            string path = Path.Combine(folder, name);
            if (File.Exists(path)) return path;
        }
        throw new InvalidOperationException($"{name} is not installed, and the window tests need it: apt-get install {package}.");
    }

    /// <summary>Runs xdotool on the display and returns what it printed; a failure fails the test.</summary>
    public static string XDoTool(XvfbDisplay display, params string[] args)
    {
        var start = new ProcessStartInfo(Find("xdotool", "xdotool"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display.Name;
        foreach (string a in args) start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish.");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {errors.Result}");
        return output.Result;
    }
}
