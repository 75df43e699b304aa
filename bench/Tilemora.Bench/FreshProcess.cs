using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tilemora.Board;
using Tilemora.TestKit;

namespace Tilemora.Bench;

/// <summary>
/// What a session sees before the runtime has warmed up, measured in fresh child processes: the
/// frames of the first six-line clears of a session, and headless frames a second over the
/// 1,000 frames straight after start-up (idle, and with a shape dragged over the board all the
/// while). A child runs the game's code as the game's build leaves it (compiled ahead of time):
/// its assemblies are copied beside this program's in a folder of their own.
/// </summary>
internal static class FreshProcess
{
    public const string ClearsMode = "first-clears-once", HeadlessMode = "headless-once", SavesMode = "saves-once";

    public static int RunChild(string[] args)
    {
        int count = int.Parse(args[1], CultureInfo.InvariantCulture);
        if (args[0] == ClearsMode) Console.WriteLine("clears-us " + string.Join(' ', FirstClears(count).Select(us => us.ToString("0.0", CultureInfo.InvariantCulture))));
        else if (args[0] == SavesMode) Console.WriteLine("saves " + string.Join(' ', Saves(count).Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Us:0.0}/{s.Bytes}"))));
        else Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fps {Headless(count, drag: false):0} {Headless(count, drag: true):0}"));
        return 0;
    }

    /// <summary>
    /// "fresh clears|saves [runs]": the table's first-clear or save figures alone, each fresh
    /// process's on a line of its own, with the game's published code.
    /// </summary>
    public static int RunCommand(string[] args)
    {
        bool saves = args.Length > 1 && args[1] == "saves";
        int runs = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 5;
        string gameBuild = Path.GetDirectoryName(StartupComparison.Published("src/Tilemora.Desktop", "Tilemora.Desktop"))!;
        for (int i = 0; i < runs; i++)
        {
            string[] values = Run(saves ? SavesMode : ClearsMode, saves ? 20 : 10, gameBuild).Split(' ')[1..];
            if (saves)
            {
                (double Us, long Bytes)[] s = values.Select(v => v.Split('/'))
                    .Select(v => (double.Parse(v[0], CultureInfo.InvariantCulture), long.Parse(v[1], CultureInfo.InvariantCulture))).ToArray();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"first {s[0].Us:0.0} µs {s[0].Bytes} B; saves 2-{s.Length}: slowest {s.Skip(1).Max(x => x.Us):0.0} µs, most {s.Skip(1).Max(x => x.Bytes)} B"));
            }
            else
            {
                double[] us = values.Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                double middle = us.Skip(1).Order().ElementAt((us.Length - 1) / 2);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"first {us[0]:0.0} µs; clears 2-{us.Length}: median {middle:0.0} µs, slowest {us.Skip(1).Max():0.0} µs; {us[0] / middle:0.00}x"));
            }
        }
        return 0;
    }

    /// <summary>
    /// The microseconds of the frame of each of the first <paramref name="count"/> six-line clears.
    /// A session's first clear comes after placements that cleared nothing, so one such placement
    /// goes first: the first clear's frame is then the clear's own first time, not the first line
    /// check of the process as well.
    /// </summary>
    private static double[] FirstClears(int count)
    {
        using var game = new GameHarness();
        game.Step(60);
        game.Drag(game.Offer(0, ShapeTypes.Shape_L), Vector2.Zero);
        game.Step(60);
        if (game.Score._newScore == 0) throw new InvalidOperationException("The placement before the clears was not made.");
        var times = new double[count];
        for (int i = 0; i < count; i++)
        {
            ClearFrameBenchmark.SetUpSixLineClear(game);
            long start = Stopwatch.GetTimestamp();
            game.Engine.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        return times;
    }

    /// <summary>
    /// The microseconds and the bytes allocated on the frame thread of each of <paramref name="count"/>
    /// save frames, saving as the window does (the file written on a worker): a pause, whose save is
    /// what the frame pays for, and the frame after it, which hears how the last save ended.
    /// </summary>
    private static (double Us, long Bytes)[] Saves(int count)
    {
        using var files = new Tilemora.Platform.Files.BackgroundFileWrites();
        using var game = new GameHarness(files: files);
        game.Step(60);
        // The harness's log keeps every line in a list; that list growing is the harness's, not the game's.
        game.Log.Lines.Capacity = game.Log.Lines.Count + 64 * count;
        var saves = new (double, long)[count];
        for (int i = 0; i < count; i++)
        {
            // The worker has written the last save before the next is asked for, as between a player's pauses.
            files.Finish();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            game.Engine.NotifyPause(i % 2 == 0);
            game.Engine.Step();
            saves[i] = (Stopwatch.GetElapsedTime(start).TotalMicroseconds, GC.GetAllocatedBytesForCurrentThread() - bytes);
        }
        return saves;
    }

    /// <summary>Frames a second over the <paramref name="frames"/> frames after the first, in a game of its own.</summary>
    private static double Headless(int frames, bool drag)
    {
        using var game = new GameHarness();
        Vector2 held = Vector2.Zero;
        if (drag)
        {
            Vector3 at = game.Shapes.shapeHolders[0].Position;
            held = new Vector2(at.X, at.Y);
            game.Down(held);
        }
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            // Round and round over the board, so the check and the preview run in every frame.
            if (drag) game.Move(new Vector2(MathF.Cos(i * 0.05f) * 2.5f, MathF.Sin(i * 0.05f) * 2.5f));
            game.Engine.Step();
        }
        return frames / Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>Runs a child mode in a fresh process with the game's ahead-of-time code; returns its last line.</summary>
    public static string Run(string mode, int count, string? gameBuild)
    {
        string here = AppContext.BaseDirectory;
        string dll = Path.Combine(here, "Tilemora.Bench.dll");
        if (gameBuild is not null) dll = WithGameCode(here, gameBuild);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { dll, mode, count.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{mode} failed:\n{output}{errors}");
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
    }

    private static string WithGameCode(string here, string gameBuild)
    {
        string into = Path.Combine(Path.GetTempPath(), "tilemora-bench-game-code");
        Directory.CreateDirectory(into);
        foreach (string file in Directory.GetFiles(here)) File.Copy(file, Path.Combine(into, Path.GetFileName(file)), overwrite: true);
        foreach (string name in new[] { "Tilemora.dll", "Tilemora.Platform.dll" })
            File.Copy(Path.Combine(gameBuild, name), Path.Combine(into, name), overwrite: true);
        return Path.Combine(into, "Tilemora.Bench.dll");
    }
}
