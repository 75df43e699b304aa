/*
 * Runs the in-process benchmarks first, then the comparisons that start the game, the empty window
 * or fresh processes, and turns each figure into a Row that Print lays out at the end.
 * StartupComparison comes before the window, clear, save and headless measurements because they
 * use the programs and folders it returns. Repeated figures are mostly reduced to medians before
 * they are judged against a target. Times reach the Time helper in nanoseconds, while the fresh
 * processes' clears and saves arrive in microseconds and are scaled on the way.
 */
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Tilemora.Bench;

/// <summary>
/// Every benchmark in one run and one table: each figure with its target, the anchor it is
/// compared with where there is one (the empty MonoGame window, the standard serializer, the
/// figure before the work on speed) and whether the run met the target. The window's figures
/// need an X server: under DISPLAY if it is set, else under an Xvfb of the run's own. Run from
/// the repository root: <c>dotnet run -c Release --project bench/Tilemora.Bench -- table</c>.
/// </summary>
internal static class BenchTable
{
    /// <summary>
    /// Met is null for a row that only informs, which prints as a blank; true prints as "yes" and
    /// false as "NO".
    /// </summary>
    private sealed record Row(string Figure, string Measured, string Target, string Anchor, bool? Met);

    /// <summary>
    /// FirstClears and Saves must be at least 2, because the first result is split off and Max over
    /// an empty remainder throws.
    /// </summary>
    private const int StartRuns = 11, UsageRuns = 3, FreshRuns = 5, FirstClears = 10, HeadlessFrames = 1000, SessionPairs = 3, Saves = 20, BuildPairs = 3;

    /// <summary>
    /// The X server is started before anything that opens a window and lives until this method
    /// ends, by return or exception; with DISPLAY already set it is null and nothing is stopped.
    /// Missed targets show in the table and leave the exit code at 0.
    /// </summary>
    public static int Run(string[] args)
    {
        using Xvfb? own = Environment.GetEnvironmentVariable("DISPLAY") is null ? Xvfb.Start() : null;
        var rows = new List<Row>();
        // Runs until Print, so the time in the heading covers the benchmarks, builds and child
        // processes alike.
        var clock = Stopwatch.StartNew();

        // Shorter runs than BenchmarkDotNet's own choice, so the whole table takes minutes; the clear frame keeps its jobs.
        IConfig shorter = DefaultConfig.Instance.AddJob(Job.Default.WithWarmupCount(5).WithIterationCount(15).WithId("table"));
        // ClearFrameBenchmark runs apart from the others so that the shorter job isn't added to
        // the two jobs of its own config.
        Summary[] summaries =
        [
            .. BenchmarkRunner.Run([typeof(FrameBenchmarks), typeof(GameOverBenchmark), typeof(SaveCodecBenchmarks)], shorter),
            BenchmarkRunner.Run<ClearFrameBenchmark>(),
        ];
        var bench = new Benchmarks(summaries);
        // Means are in nanoseconds, so the limit of 20,000 is printed as 20 µs.
        rows.Add(Time("idle frame of Main", bench.Mean("IdleFrame"), 20_000, null));
        rows.Add(Bytes("  its allocation", bench.Bytes("IdleFrame"), 0));
        rows.Add(Time("frame while dragging", bench.Mean("DragFrame"), null, null));
        rows.Add(Bytes("  its allocation", bench.Bytes("DragFrame"), 0));
        // These two run the benchmark's own copy of the game, compiled by the JIT as it goes, not ahead of time as the game is.
        rows.Add(Time("six-line clear frame, warm, JIT only, default runtime", bench.Mean("ClearFrame", "default runtime"), 50_000, null));
        // The job name must match the id given in ClearFrameBenchmark, or the lookup finds nothing
        // and the row reads "not run".
        rows.Add(Time("six-line clear frame, warm, JIT only, optimised code", bench.Mean("ClearFrame", "optimised code"), 50_000, null));

        string gameBuild;
        // Must come before the measurements below: its result names the two programs and the data
        // folder, and the game's own folder is handed to every fresh process.
        StartupComparison.Result start = StartupComparison.Compare(StartRuns);
        gameBuild = Path.GetDirectoryName(start.Game)!;
        (double firstClear, double middle, double worstClear) = MeasureFirstClears(gameBuild);
        // The clears come back in microseconds and Time takes nanoseconds, hence the factor of
        // 1000: 45 µs becomes 45,000 against a limit of 50,000.
        rows.Add(Time($"first six-line clear of a session, game's code (median of {FreshRuns})", firstClear * 1000, 50_000, "was 100-116 µs"));
        // Divides one median by another: a first clear of 60 µs against a middle of 40 µs gives
        // 1.50x, which meets the limit of 2.
        rows.Add(new Row("  the first clear against the clears after it", $"{F(firstClear / middle, "0.00")}x", "<= 2.00x", $"clears 2 to {FirstClears}: {F(middle, "0.0")} µs", firstClear / middle <= 2));
        rows.Add(Time($"  clears 2 to {FirstClears}: their median", middle * 1000, 50_000, "was 100-116 µs"));
        rows.Add(Time($"  clears 2 to {FirstClears}: their slowest", worstClear * 1000, 50_000, "was 100-116 µs"));
        rows.Add(Time("game-over test, worst case (396 probes)", bench.Mean("GameOverTest"), 20_000, null));
        rows.Add(Bytes("  its allocation", bench.Bytes("GameOverTest"), 0));
        rows.Add(new Row("draw calls, a frame of Main at rest", F(start.DrawCalls, "0"), "<= 4", "", start.DrawCalls <= 4));
        rows.Add(StartRow("both ReadyToRun", start.ReadyToRun, "was 1.58-2.60x"));
        rows.Add(StartRow("both NativeAOT, as the release", start.Native, "not measured before"));

        var gameUsage = new List<WindowUsage.Usage>();
        var emptyUsage = new List<WindowUsage.Usage>();
        var spriteUsage = new List<WindowUsage.Usage>();
        // The three windows take turns within each round, so a slow change in the machine's load
        // is spread over them instead of falling on one.
        for (int i = 0; i < UsageRuns; i++)
        {
            gameUsage.Add(WindowUsage.Measure(start.Game, $"--frames 720 --seed 1 --data-dir {start.DataDir}"));
            emptyUsage.Add(WindowUsage.Measure(start.Empty, "--frames 720"));
            // Same program and frame count as the run before it, so what differs in memory is the
            // cost of drawing the sprite.
            spriteUsage.Add(WindowUsage.Measure(start.Empty, "--frames 720 --sprite"));
        }
        double spritePeak = Median(spriteUsage.Select(u => u.PeakMb));
        double cpu = Median(gameUsage.Select(u => u.RestCpuPercent)), emptyCpu = Median(emptyUsage.Select(u => u.RestCpuPercent));
        double peak = Median(gameUsage.Select(u => u.PeakMb)), emptyPeak = Median(emptyUsage.Select(u => u.PeakMb));
        rows.Add(new Row($"CPU of the window at rest (median of {UsageRuns})", $"{F(cpu, "0.0")}% of a core", "<= 10%",
            $"empty window {F(emptyCpu, "0.0")}% (was above 100%)", cpu <= 10));
        // Judged on the difference of the two medians, not on the game's peak alone: 150 MB
        // against an empty window's 115 MB is +35 MB and passes, though the peak itself has no
        // fixed limit.
        rows.Add(new Row($"peak resident memory of the window, default sound (median of {UsageRuns})", $"{F(peak, "0")} MB", "<= empty + 40 MB",
            $"empty window {F(emptyPeak, "0")} MB: +{F(peak - emptyPeak, "0")} MB (was +60-67 MB, then +58-65 MB)", peak - emptyPeak <= 40));
        rows.Add(new Row("  the empty window drawing one sprite (the GL driver's shader compiler)", $"{F(spritePeak, "0")} MB", "",
            $"the game +{F(peak - spritePeak, "0")} MB over it", null));
        double anonymous = Median(gameUsage.Select(u => u.PeakAnonymousMb)), spriteAnonymous = Median(spriteUsage.Select(u => u.PeakAnonymousMb));
        rows.Add(new Row("  of the game's peak, anonymous memory (heaps, the driver's texture copies)", $"{F(anonymous, "0")} MB", "",
            $"the empty window drawing one sprite {F(spriteAnonymous, "0")} MB (was 57 against 31 MB)", null));

        SessionFigures.Result session = SessionFigures.Measure(SessionPairs);
        // A ratio makes the target independent of how fast the machine is: 15% against 10% is
        // 1.50x, which still passes.
        double dragRatio = session.GameCpu / session.EmptyCpu;
        rows.Add(new Row($"CPU during a drag at the window (median of {SessionPairs} pairs)", $"{F(session.GameCpu, "0.0")}% of a core", "<= 1.50x empty",
            $"empty window redrawing every frame, same sweep {F(session.EmptyCpu, "0.0")}%: {F(dragRatio, "0.00")}x (was 3.2x){(session.DrawnInPart ? "; drawn in part" : "")}", dragRatio <= 1.5));
        rows.Add(new Row($"  frames over 25 ms in the drag ({session.DragFrames} drawn), frame log", F(session.SlowDrag, "0"), "0", "", session.SlowDrag == 0));
        rows.Add(new Row("  frames over 25 ms in the six-line clear after it, frame log", F(session.SlowClear, "0"), "0", "", session.SlowClear == 0));
        // One compiled method is enough to miss the target; the names are listed below the table
        // so that the culprit can be found.
        rows.Add(new Row("methods compiled on the frame thread in play (JIT events)", F(session.Compiled.Count, "0"), "0", "was 38 in the first clear alone", session.Compiled.Count == 0));

        (double firstSave, double worstSave, long firstBytes, long worstBytes) = MeasureSaves(gameBuild);
        rows.Add(Time("save frame, the first of a session, file written off the frame", firstSave * 1000, null, "was 6.1-8.3 ms"));
        rows.Add(Time($"  saves 2 to {Saves}: the slowest frame", worstSave * 1000, 1_000_000, "was 0.67-10.9 ms"));
        // Only the saves after the first are held to zero bytes; the first one's allocation is
        // shown as the anchor and not judged.
        rows.Add(new Row($"  saves 2 to {Saves}: the most allocated", Target.Size(worstBytes), "0 B", $"the first {Target.Size(firstBytes)} (was 5.7 KB)", worstBytes == 0));

        DevLoop.Result loop = DevLoop.Measure(BuildPairs);
        rows.Add(new Row($"no-op build of the game's program (median of {BuildPairs} pairs)", $"{F(loop.GameBuild, "0.00")} s", "<= 2.00x empty",
            $"empty window's {F(loop.EmptyBuild, "0.00")} s: {F(loop.GameBuild / loop.EmptyBuild, "0.00")}x (was 4.9-5.3 vs 1.7-2.6 s)", loop.GameBuild / loop.EmptyBuild <= 2));
        // Uses a difference in seconds rather than a ratio, so it isolates what `dotnet run` adds:
        // 2.40 s against 1.10 s is +1.30 s and passes.
        rows.Add(new Row("  `dotnet run` beyond the built program started directly", $"+{F(loop.Run - loop.Direct, "0.00")} s", "<= +1.50 s",
            $"run {F(loop.Run, "0.00")} s, direct {F(loop.Direct, "0.00")} s; the empty window's own +{F(loop.EmptyRun - loop.EmptyDirect, "0.00")} s (was +4-8 s)", loop.Run - loop.Direct <= 1.5));

        // The standard serializer's method is the baseline, and the pairs after it are compared
        // with it in the order given.
        rows.AddRange(Save(bench, "write", "WriteStandard", ("WriteCodecToBuffer", "to a buffer"), ("WriteCodecToStream", "to a stream"), ("WriteCodecToArray", "to a new array")));
        rows.AddRange(Save(bench, "read", "ReadStandard", ("ReadCodec", "the game's layout"), ("ReadCodecAnyLayout", "any layout"), ("ReadNrbfDecoder", "System.Formats.Nrbf")));

        (ArtStartup.Making[] art, _) = ArtStartup.Measure(FreshRuns);
        double artMs = Median(art.Select(m => m.WallMs)), artMb = Median(art.Select(m => m.Bytes / 1048576.0));
        rows.Add(new Row($"art, first making in a fresh process (median of {FreshRuns})", $"{F(artMs, "0")} ms", "", "was 224 ms, then 123 ms", null));
        // Both sides count a megabyte as 1,048,576 bytes: the measured bytes are divided by it and
        // the limit is shifted right by 20 bits, giving 34.
        rows.Add(new Row("  its fresh arrays", $"{F(artMb, "0.0")} MB", $"<= {ArtStartup.MaxBytes >> 20} MB", "was 53 MB", artMb <= ArtStartup.MaxBytes >> 20));

        (double idle, double drag) = MeasureHeadless(gameBuild);
        // Frames a second, so here more is better and the comparison runs the other way from the
        // time rows.
        rows.Add(new Row($"headless frames a second, {HeadlessFrames} frames after start-up, idle", F(idle, "#,0"), ">= 50,000", "was 27,000", idle >= 50_000));
        rows.Add(new Row($"  the same with a shape dragged over the board", F(drag, "#,0"), ">= 50,000", "was 22,000", drag >= 50_000));

        Print(rows, clock.Elapsed);
        if (session.Compiled.Count > 0)
        {
            Console.WriteLine("Compiled on the frame thread in play:");
            foreach (string method in session.Compiled) Console.WriteLine("  " + method);
        }
        return 0;
    }

    /// <summary>Medians over fresh sessions of the first clear, and of the median and the slowest of the clears after it.</summary>
    private static (double First, double Middle, double Worst) MeasureFirstClears(string gameBuild)
    {
        var first = new List<double>();
        var middle = new List<double>();
        var worst = new List<double>();
        for (int i = 0; i < FreshRuns; i++)
        {
            // The reply is one line of words parted by spaces; the first word isn't a figure and
            // is skipped, so us[0] is the session's first clear.
            double[] us = FreshProcess.Run(FreshProcess.ClearsMode, FirstClears, gameBuild).Split(' ').Skip(1)
                .Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            first.Add(us[0]);
            middle.Add(Median(us.Skip(1)));
            worst.Add(us.Skip(1).Max());
        }
        // The worst figure is the median of each session's slowest clear: sessions peaking at 40,
        // 41, 42, 45 and 90 µs would report 42, not 90.
        return (Median(first), Median(middle), Median(worst));
    }

    /// <summary>Medians over fresh sessions of the first save frame, the slowest after it, and their allocations (the most after the first).</summary>
    private static (double First, double Worst, long FirstBytes, long WorstBytes) MeasureSaves(string gameBuild)
    {
        var first = new List<double>();
        var worst = new List<double>();
        // Byte counts are gathered as doubles only because Median takes doubles; they are cast
        // back to long on return.
        var firstBytes = new List<double>();
        var worstBytes = new List<double>();
        for (int i = 0; i < FreshRuns; i++)
        {
            (double Us, long Bytes)[] saves = FreshProcess.Run(FreshProcess.SavesMode, Saves, gameBuild).Split(' ').Skip(1)
                .Select(v => v.Split('/')).Select(v => (double.Parse(v[0], CultureInfo.InvariantCulture), long.Parse(v[1], CultureInfo.InvariantCulture))).ToArray();
            first.Add(saves[0].Us);
            firstBytes.Add(saves[0].Bytes);
            // The slowest frame and the largest allocation are picked separately, so the two may
            // come from different saves of the session.
            worst.Add(saves.Skip(1).Max(s => s.Us));
            worstBytes.Add(saves.Skip(1).Max(s => s.Bytes));
        }
        return (Median(first), Median(worst), (long)Median(firstBytes), (long)Median(worstBytes));
    }

    /// <summary>
    /// Medians over fresh sessions of the frames a second; one reply carries both figures, idle at
    /// index 1 and dragging at index 2.
    /// </summary>
    private static (double Idle, double Drag) MeasureHeadless(string gameBuild)
    {
        var idle = new List<double>();
        var drag = new List<double>();
        for (int i = 0; i < FreshRuns; i++)
        {
            string[] fps = FreshProcess.Run(FreshProcess.HeadlessMode, HeadlessFrames, gameBuild).Split(' ');
            idle.Add(double.Parse(fps[1], CultureInfo.InvariantCulture));
            drag.Add(double.Parse(fps[2], CultureInfo.InvariantCulture));
        }
        return (Median(idle), Median(drag));
    }

    /// <summary>
    /// Yields the standard serializer's row first, then one row for each way with its time as a
    /// fraction of the standard's. Without a baseline the ratio is NaN, and a target that depends
    /// on it counts as missed.
    /// </summary>
    private static IEnumerable<Row> Save(Benchmarks bench, string what, string standard, params (string Method, string Label)[] ways)
    {
        double baseline = bench.Mean(standard);
        yield return new Row($"save {what}, the standard binary serializer", Micro(baseline), "", "the anchor", null);
        foreach ((string method, string label) in ways)
        {
            double mean = bench.Mean(method), ratio = mean / baseline;
            long bytes = bench.Bytes(method);
            // Chooses the label alone: "ReadCodecAnyLayout" is marked as the codec,
            // "ReadNrbfDecoder" isn't.
            bool codec = method.Contains("Codec", StringComparison.Ordinal);
            // The codec's own targets: writing into a buffer or a stream allocates nothing; reading the game's layout takes a tenth of the standard time and 512 bytes at most.
            (string target, bool? met) = method switch
            {
                "WriteCodecToBuffer" or "WriteCodecToStream" => ("0 B", bytes == 0),
                "ReadCodec" => ("<= 0.10x, <= 512 B", ratio <= 0.1 && bytes <= 512),
                _ => ("", (bool?)null),
            };
            yield return new Row(codec ? $"  the codec, {label}" : $"  {label}", $"{Micro(mean)}, {Target.Size(bytes)}", target, $"{F(ratio, "0.000")}x the standard", met);
        }
    }

    /// <summary>
    /// A null limit leaves both the target and the verdict blank. A benchmark without a result has
    /// a NaN mean, and since NaN &lt;= max is false, a row with a limit then shows "not run" and
    /// "NO".
    /// </summary>
    private static Row Time(string figure, double ns, double? maxNs, string? anchor) =>
        new(figure, Micro(ns), maxNs is double m ? $"<= {F(m / 1000, "0")} µs" : "", anchor ?? "", maxNs is double max ? ns <= max : null);

    /// <summary>
    /// The limit is inclusive, so with a limit of 0 a single allocated byte misses the target.
    /// </summary>
    private static Row Bytes(string figure, long bytes, long max) => new(figure, Target.Size(bytes), Target.Size(max), "", bytes <= max);

    /// <summary>
    /// Keeps two decimals below 10 µs and one from there on: 9,500 ns prints as "9.50 µs" and
    /// 12,340 ns as "12.3 µs".
    /// </summary>
    private static string Micro(double ns) => double.IsNaN(ns) ? "not run" : $"{F(ns / 1000, ns < 10_000 ? "0.00" : "0.0")} µs";

    /// <summary>
    /// The invariant culture keeps the decimal point and the thousands comma the same on every
    /// machine.
    /// </summary>
    private static string F(double value, string format) => value.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>
    /// Shows the ratio that the comparison supplies rather than dividing the two times printed
    /// beside it.
    /// </summary>
    private static Row StartRow(string build, StartupComparison.Pair pair, string before) =>
        new($"start-up to the first picture at the X server, {build}, default sound (median of {StartRuns} pairs)", $"{F(pair.GameMs, "0")} ms",
            "<= 1.30x empty", $"empty window {F(pair.EmptyMs, "0")} ms: {F(pair.Ratio, "0.00")}x ({before})", pair.Ratio <= 1.30);

    private static double Median(IEnumerable<double> values) => StartupComparison.Median(values.ToList());

    private static void Print(List<Row> rows, TimeSpan took)
    {
        string[] heads = { "figure", "measured", "target", "anchor", "met" };
        string[][] cells = rows.Select(r => new[] { r.Figure, r.Measured, r.Target, r.Anchor, r.Met switch { true => "yes", false => "NO", null => "" } }).ToArray();
        // Each column is as wide as its longest cell or its heading, whichever is longer; Max
        // needs at least one row.
        int[] widths = heads.Select((h, i) => Math.Max(h.Length, cells.Max(c => c[i].Length))).ToArray();
        string Line(string[] c) => "| " + string.Join(" | ", c.Select((v, i) => v.PadRight(widths[i]))) + " |";
        Console.WriteLine();
        // The first field of /proc/loadavg is the load over the last minute, which helps to judge
        // whether other work disturbed the run; the file exists on Linux.
        Console.WriteLine($"Tilemora benchmarks ({Environment.ProcessorCount} cores, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}, {took.TotalMinutes:0.0} min)");
        Console.WriteLine(Line(heads));
        // Two dashes more than the width cover the space on either side of a cell, so the bars
        // line up with those of the other lines.
        Console.WriteLine("|" + string.Join("|", widths.Select(w => new string('-', w + 2))) + "|");
        foreach (string[] c in cells) Console.WriteLine(Line(c));
    }

    /// <summary>The means and allocations of one run of benchmarks, looked up by method (and job, where a class runs several).</summary>
    private sealed class Benchmarks(Summary[] summaries)
    {
        /// <summary>
        /// Returns the first match over all summaries. Without a job, a method that ran under
        /// several jobs gives whichever report comes first, so ClearFrame is looked up with its
        /// job's id.
        /// </summary>
        private BenchmarkReport? Find(string method, string? job) =>
            summaries.SelectMany(s => s.Reports).FirstOrDefault(r =>
                r.BenchmarkCase.Descriptor.WorkloadMethod.Name == method && (job is null || r.BenchmarkCase.Job.Id == job));

        /// <summary>
        /// NaN stands for a benchmark that is absent or has no statistics; Micro turns it into "not
        /// run".
        /// </summary>
        public double Mean(string method, string? job = null) => Find(method, job)?.ResultStatistics?.Mean ?? double.NaN;

        /// <summary>
        /// Gives -1 where there is no report or no allocation figure, which keeps that case apart
        /// from a measured 0.
        /// </summary>
        public long Bytes(string method, string? job = null) =>
            Find(method, job) is { } r ? r.GcStats.GetBytesAllocatedPerOperation(r.BenchmarkCase) ?? -1 : -1;
    }

    /// <summary>An X server of the run's own, on the first free display from :90, stopped when the run ends.</summary>
    internal sealed class Xvfb : IDisposable
    {
        private readonly Process _server;

        private Xvfb(Process server) => _server = server;

        public static Xvfb Start()
        {
            // A display counts as taken if either its socket or its lock file exists: with :90 in
            // use and :91 free, the server gets :91.
            int display = 90;
            while (File.Exists($"/tmp/.X11-unix/X{display}") || File.Exists($"/tmp/.X{display}-lock")) display++;
            var start = new ProcessStartInfo("Xvfb", $":{display} -screen 0 1280x1024x24 -nolisten tcp") { RedirectStandardError = true, RedirectStandardOutput = true };
            Process server = Process.Start(start)!;
            // Starting the process doesn't mean it is listening yet, so this polls for the socket
            // for up to 100 * 50 ms = 5 s.
            for (int i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{display}"); i++) Thread.Sleep(50);
            // Set on this process so that the windows started later inherit it; the setting isn't
            // undone when the server stops.
            Environment.SetEnvironmentVariable("DISPLAY", $":{display}");
            return new Xvfb(server);
        }

        public void Dispose()
        {
            // Kill only requests the end, so the wait below makes sure the server is gone before
            // its handle is released.
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit();
            _server.Dispose();
        }
    }
}
