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

    /// <summary>What to install when one of the tools is not on the PATH; null when all are.</summary>
    public static string? Missing(params (string Name, string Package)[] tools)
    {
        foreach ((string name, string package) in tools)
        {
            try { Find(name, package); }
            catch (InvalidOperationException e) { return e.Message; }
        }
        return null;
    }

    /// <summary>Runs xdotool on the display and returns what it printed; a failure fails the test.</summary>
    public static string XDoTool(XvfbDisplay display, params string[] args)
    {
        (int exit, string output, string errors) = RunXDoTool(display, args);
        if (exit != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {errors}");
        return output;
    }

    /// <summary>
    /// The ids of the windows an xdotool search matches, asked again until one matches or
    /// <paramref name="limit"/> passes. A search walks the window tree while other programs
    /// open and close windows on the display, so a window that goes between the listing and
    /// the query (BadWindow) is a passing state of the display, not a failure.
    /// </summary>
    public static string[] FindWindows(XvfbDisplay display, TimeSpan limit, params string[] searchArgs) =>
        FindWindows(display, limit, () => null, searchArgs);

    /// <summary>As above, giving up at once when <paramref name="gone"/> names a reason, such as the program having ended.</summary>
    public static string[] FindWindows(XvfbDisplay display, TimeSpan limit, Func<string?> gone, params string[] searchArgs)
    {
        string[] args = new[] { "search" }.Concat(searchArgs).ToArray();
        DateTime deadline = DateTime.UtcNow + limit;
        string last = "nothing matched";
        while (true)
        {
            (int exit, string output, string errors) = RunXDoTool(display, args);
            string[] ids = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (exit == 0 && ids.Length > 0) return ids;
            if (!IsPassing(exit, errors)) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {errors}");
            if (errors.Trim().Length > 0) last = errors.Trim();
            TestDeadline.Check();
            if (gone() is { } reason) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} found no window: {reason}");
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"xdotool {string.Join(' ', args)} found no window within {limit.TotalSeconds} s ({last}).");
            Thread.Sleep(50);
        }
    }

    /// <summary>Exit 1 with nothing said is "no match yet"; any error but a vanished window is real.</summary>
    internal static bool IsPassing(int exit, string errors) =>
        errors.Contains("BadWindow", StringComparison.Ordinal) || (exit == 1 && errors.Trim().Length == 0);

    private static (int Exit, string Output, string Errors) RunXDoTool(XvfbDisplay display, string[] args)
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
        return (p.ExitCode, output.Result, errors.Result);
    }

    /// <summary>The display's root window.</summary>
    public static string RootWindow(XvfbDisplay display) =>
        FindWindows(display, TimeSpan.FromSeconds(10), "--maxdepth", "0", "--name", "")[0];
}
