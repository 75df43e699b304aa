using System.Diagnostics;

namespace Tilemora.TestKit;

/// <summary>
/// Runs the fuzzer on a thread of its own under a watchdog: an input whose read goes on past
/// the limit is reported as a hang, with the seed and index that make it again, and the run
/// stops there (the stuck read cannot be taken back; its thread is a background one). A
/// cancelled run stops after the input being read and says so.
/// </summary>
internal static class FuzzRun
{
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(50);

    public static FuzzReport Execute(SaveFuzzer fuzzer, IReadOnlyList<ulong> seeds, long inputsPerSeed, TimeSpan inputLimit,
                                     Action<FuzzReport>? onProgress = null, TimeSpan? progressEvery = null,
                                     CancellationToken cancel = default)
    {
        var report = new FuzzReport(seeds, inputsPerSeed, inputLimit);
        var progress = new FuzzProgress();
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            try
            {
                foreach (ulong seed in seeds) fuzzer.Run(seed, 0, inputsPerSeed, report, progress);
            }
            catch (Exception e)
            {
                failure = e;
            }
        }) { IsBackground = true, Name = "save reader fuzz" }; // the default stack, smaller than the game's main thread's: deep nesting shows here first

        long started = Stopwatch.GetTimestamp();
        long lastShown = started;
        worker.Start();
        while (!worker.Join(Poll))
        {
            if (cancel.IsCancellationRequested)
            {
                progress.Cancel();
                worker.Join(inputLimit);
                throw new OperationCanceledException($"The fuzzing of seeds {string.Join(", ", seeds)} was cancelled after {report.Inputs} inputs.", cancel);
            }
            if (progress.Reading(out ulong seed, out long index, out TimeSpan elapsed) && elapsed > inputLimit)
            {
                progress.Cancel();
                report.Hang = new FuzzFinding(seed, index, fuzzer.Generate(seed, index).Length, elapsed, 0,
                                              $"still reading after {elapsed.TotalSeconds:F1} s");
                break;
            }
            if (onProgress is not null && progressEvery is { } every && Stopwatch.GetElapsedTime(lastShown) >= every)
            {
                lastShown = Stopwatch.GetTimestamp();
                onProgress(report);
            }
        }
        report.Elapsed = Stopwatch.GetElapsedTime(started);
        // A fault in the fuzzer's own code is not a finding about the reader: it must not pass for a clean run.
        if (failure is not null) throw new InvalidOperationException("The fuzzer failed outside the reader.", failure);
        if (report.Hang is null) report.Retime(fuzzer);
        return report;
    }
}
