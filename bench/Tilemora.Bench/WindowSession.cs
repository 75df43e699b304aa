using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Core.SaveFormat;
using Tilemora.TestKit;

namespace Tilemora.Bench;

/// <summary>
/// A session at the real window, played through the X pointer and keyboard (xdotool) on the game
/// as published: a shape dragged round and round over the board for a few seconds, let go where
/// it clears six lines, the pause menu opened and closed, and the game ended (developer key) so
/// its panels show. The game starts on a saved game set up for that clear. Its CPU over the drag
/// comes from /proc; its frames from <c>--frame-log</c>. The empty window gets the same sweep of
/// the pointer while it redraws its whole window every frame.
/// </summary>
internal static class WindowSession
{
    public const int SweepMoves = 240;
    private const double SlowFrameMs = 25;

    /// <summary>One session's figures; times are on the session's own stopwatch.</summary>
    public sealed record Run(double DragCpuPercent, int DragFrames, int SlowDragFrames, int SlowClearFrames, string FrameLog, int ProcessId, DateTime MainLoaded, DateTime PlayedUntil, string Output);

    /// <summary>A data folder whose saved game has three columns and three rows each one L short, the L offered in the first holder.</summary>
    public static string PrepareSave()
    {
        string data = Path.Combine(Path.GetTempPath(), "tilemora-bench-session");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        Directory.CreateDirectory(data);
        using var game = new GameHarness();
        game.Step(60);
        for (int c = 0; c < 7; c++)
            for (int r = 0; r < 7; r++)
                if ((c is >= 2 and <= 4 || r is >= 2 and <= 4) && !ClearFrameBenchmark.ShapeCells.Contains((c, r))) game.PutBlock(c, r);
        game.Offer(0, ShapeTypes.Shape_L);
        game.Step(90);
        game.Score.SetScoreHard(100, 0);
        game.Engine.NotifyQuit();
        File.Copy(SaveFile.PathIn(game.DataDir), SaveFile.PathIn(data));
        return data;
    }

    /// <summary>Plays the session on the game; <paramref name="environment"/> is added to its environment (a trace, say).</summary>
    public static Run Game(string dll, string savedData, IReadOnlyDictionary<string, string>? environment = null)
    {
        string data = Path.Combine(Path.GetTempPath(), "tilemora-bench-session-run");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        Directory.CreateDirectory(data);
        File.Copy(SaveFile.PathIn(savedData), SaveFile.PathIn(data));
        string frameLog = Path.Combine(Path.GetTempPath(), "tilemora-bench-frames.txt");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { dll, "--seed", "1", "--data-dir", data, "--dev-keys", "--frame-log", frameLog, "--frames", "1500" }) start.ArgumentList.Add(a);
        if (environment is not null) foreach ((string k, string v) in environment) start.Environment[k] = v;
        // Each line with the moment it came, so the log's "Main" can be set beside the frame log and the trace.
        var lines = new List<(DateTime At, string Line)>();
        using var p = new Process { StartInfo = start };
        p.OutputDataReceived += (_, e) => { if (e.Data is string line) lock (lines) lines.Add((DateTime.UtcNow, line)); };
        p.Start();
        p.BeginOutputReadLine();
        Task<string> errors = p.StandardError.ReadToEndAsync();
        string Output()
        {
            lock (lines) return string.Join('\n', lines.Select(l => l.Line)) + errors.Result;
        }
        try
        {
            (int x, int y, int w, int h) = WindowOf(p.Id);
            (int X, int Y) At(Vector2 world) => (x + InWindow(world, w, h).X, y + InWindow(world, w, h).Y);
            // The dealt shapes fly in, and the window comes to rest.
            Thread.Sleep(3500);
            Vector3 holder = ShapeManager.HolderPosition(0);
            (int hx, int hy) = At(new Vector2(holder.X, holder.Y));
            XDoTool("mousemove", S(hx), S(hy), "sleep", "0.2", "mousedown", "1", "sleep", "0.3");
            var sweep = new List<string>();
            for (int i = 0; i < SweepMoves; i++)
            {
                // Round and round over the board, so the shape's preview comes and goes.
                float a = i * 0.08f;
                (int sx, int sy) = At(new Vector2(MathF.Cos(a) * 2.2f, MathF.Sin(a) * 2.2f - 1f));
                sweep.AddRange(["mousemove", S(sx), S(sy), "sleep", "0.016"]);
            }
            DateTime dragFrom = DateTime.UtcNow;
            double cpuFrom = WindowUsage.CpuSeconds(p.Id) ?? double.NaN;
            var wall = Stopwatch.StartNew();
            XDoTool([.. sweep]);
            double cpu = (WindowUsage.CpuSeconds(p.Id) ?? double.NaN) - cpuFrom;
            double seconds = wall.Elapsed.TotalSeconds;
            DateTime dragTo = DateTime.UtcNow;
            // Let go where the L fills the gaps: its origin at the board's middle, the pointer a unit below.
            (int cx, int cy) = At(-Vector2.UnitY);
            XDoTool("mousemove", S(cx), S(cy), "sleep", "0.3", "mouseup", "1");
            DateTime clearFrom = DateTime.UtcNow;
            Thread.Sleep(2000);
            DateTime clearTo = DateTime.UtcNow;
            (int mx, int my) = At(new Vector2(Tilemora.Scenes.Layout.MenuButton.X, Tilemora.Scenes.Layout.MenuButton.Y));
            XDoTool("mousemove", S(mx), S(my), "click", "1", "sleep", "1.5", "click", "1", "sleep", "1.5", "key", "g", "sleep", "4");
            // The quit at the frame limit comes after this: it is not play.
            DateTime played = DateTime.UtcNow;
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"The session ended with exit code {p.ExitCode}:\n{Output()}");
            DateTime main;
            lock (lines) main = lines.FirstOrDefault(l => l.Line.Contains("Scene \"Main\" loaded.", StringComparison.Ordinal)).At;
            if (main == default) throw new InvalidOperationException($"The session never loaded \"Main\":\n{Output()}");
            (DateTime first, List<(double At, double Work, bool Drew)> turns) = ReadFrames(frameLog);
            List<(double At, double Work, bool Drew)> During(DateTime from, DateTime to) =>
                turns.Where(t => t.At >= (from - first).TotalMilliseconds && t.At <= (to - first).TotalMilliseconds).ToList();
            var drag = During(dragFrom, dragTo);
            var clear = During(clearFrom, clearTo);
            return new Run(100 * cpu / seconds, drag.Count(t => t.Drew), Slow(drag), Slow(clear), frameLog, p.Id, main, played, Output());
        }
        finally
        {
            if (!p.HasExited) p.Kill();
        }
    }

    /// <summary>The empty window's CPU while the pointer sweeps over it as it does over the game's board.</summary>
    public static double Empty(string dll)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { dll, "--frames", "900" }) start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        Task<string> output = p.StandardOutput.ReadToEndAsync(), errors = p.StandardError.ReadToEndAsync();
        try
        {
            (int x, int y, int w, int h) = WindowOf(p.Id);
            Thread.Sleep(3500);
            var sweep = new List<string>();
            for (int i = 0; i < SweepMoves; i++)
            {
                float a = i * 0.08f;
                (int sx, int sy) = InWindow(new Vector2(MathF.Cos(a) * 2.2f, MathF.Sin(a) * 2.2f - 1f), w, h);
                sweep.AddRange(["mousemove", S(x + sx), S(y + sy), "sleep", "0.016"]);
            }
            double cpuFrom = WindowUsage.CpuSeconds(p.Id) ?? double.NaN;
            var wall = Stopwatch.StartNew();
            XDoTool("mousedown", "1");
            XDoTool([.. sweep]);
            XDoTool("mouseup", "1");
            double cpu = (WindowUsage.CpuSeconds(p.Id) ?? double.NaN) - cpuFrom;
            double percent = 100 * cpu / wall.Elapsed.TotalSeconds;
            p.WaitForExit();
            return percent;
        }
        finally
        {
            if (!p.HasExited) p.Kill();
        }
    }

    private static int Slow(List<(double At, double Work, bool Drew)> turns)
    {
        int slow = 0;
        for (int i = 1; i < turns.Count; i++)
            if (turns[i].At - turns[i - 1].At > SlowFrameMs || turns[i].Work > SlowFrameMs) slow++;
        return slow;
    }

    /// <summary>The frame log's clock start and, for each turn, its start, its work (update, draw and present) and whether it drew.</summary>
    public static (DateTime First, List<(double At, double Work, bool Drew)> Turns) ReadFrames(string path)
    {
        string[] lines = File.ReadAllLines(path);
        DateTime first = DateTime.Parse(lines[1]["# time_ms 0 is ".Length..], CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        var turns = new List<(double, double, bool)>();
        foreach (string line in lines.Skip(2))
        {
            double[] v = line.Split(' ').Select(f => double.Parse(f, CultureInfo.InvariantCulture)).ToArray();
            turns.Add((v[1], v[2] + v[3] + v[4], v[4] > 0));
        }
        return (first, turns);
    }

    /// <summary>The program's window, once it is mapped: its place and size on the display.</summary>
    private static (int X, int Y, int Width, int Height) WindowOf(int pid)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            foreach (string id in XDoTool("search", "--onlyvisible", "--pid", S(pid)).Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var values = new Dictionary<string, int>();
                foreach (string line in XDoTool("getwindowgeometry", "--shell", id).Split('\n'))
                {
                    string[] kv = line.Split('=');
                    if (kv.Length == 2 && int.TryParse(kv[1], CultureInfo.InvariantCulture, out int v)) values[kv[0]] = v;
                }
                if (values.GetValueOrDefault("WIDTH") > 100) return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
            }
            Thread.Sleep(100);
        }
        throw new InvalidOperationException("The window never showed.");
    }

    /// <summary>Where a world point shows in a window of that size, by the game's camera rule.</summary>
    private static (int X, int Y) InWindow(Vector2 world, int width, int height)
    {
        float size = MathF.Max(3.75f / ((float)width / height), 6.75f), ppu = height / (2f * size);
        return ((int)MathF.Round(width * 0.5f + world.X * ppu), (int)MathF.Round(height * 0.5f - world.Y * ppu));
    }

    private static string XDoTool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);
}
