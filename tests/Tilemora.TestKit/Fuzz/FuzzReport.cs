/*
 * Gathers what a fuzzing run found and turns it into readable text. Add takes each input's result
 * as it is read, raising the tallies and keeping a bounded number of findings; after the run,
 * Retime reads the slowest inputs again to choose one, and Format writes the summary and then the
 * kept faults. A finding holds no input bytes, only seed and index, so Retime and Format need a
 * fuzzer over the corpus the run used: another corpus would give other inputs for the same
 * numbers. Elapsed and Hang are set from outside.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tilemora.TestKit;

/// <summary>One input worth naming: what makes it again (seed, index), its size, its time and allocation, and what it did.</summary>
internal sealed record FuzzFinding(ulong Seed, long Index, int Length, TimeSpan Time, long Bytes, string Detail)
{
    /// <summary>For escapes: how many inputs got out the same way.</summary>
    public long Count { get; set; } = 1;

    public long BoundBytes() => SaveFuzzer.AllocationBound(Length);
}

/// <summary>The tally of a run: outcomes, the slowest input, the largest allocation, and every fault found.</summary>
internal sealed class FuzzReport(IReadOnlyList<ulong> seeds, long inputsPerSeed, TimeSpan inputLimit)
{
    private const int SlowCandidates = 32;
    /// <summary>
    /// Caps each list of faults, not its counter, so the totals stay exact after a list is full.
    /// </summary>
    private const int KeptPerKind = 20;
    /// <summary>
    /// In bytes: a longer input is neither printed as hex nor shrunk.
    /// </summary>
    private const int ShrinkAtMost = 4096;

    /// <summary>
    /// Sorted slowest first, so the last entry is the one a slower input pushes out.
    /// </summary>
    private readonly List<FuzzFinding> _slow = [];

    public IReadOnlyList<ulong> Seeds { get; } = seeds;
    public long InputsPerSeed { get; } = inputsPerSeed;
    public TimeSpan InputLimit { get; } = inputLimit;
    public long Inputs { get; private set; }
    public long Accepted { get; private set; }
    public long Refused { get; private set; }
    public long Escaped { get; private set; }
    public long BytesRead { get; private set; }
    public TimeSpan Elapsed { get; set; }

    /// <summary>Escapes, one for each exception type and place it was thrown from, with how often it came.</summary>
    public List<FuzzFinding> Escapes { get; } = [];

    public List<FuzzFinding> RoundTripFaults { get; } = [];
    public long RoundTripFaultCount { get; private set; }
    public List<FuzzFinding> OverAllocationBound { get; } = [];
    public long OverAllocationBoundCount { get; private set; }
    public FuzzFinding? Hang { get; set; }
    public FuzzFinding? LargestAllocation { get; private set; }

    /// <summary>The input whose allocation came nearest its bound.</summary>
    public FuzzFinding? NearestAllocationBound { get; private set; }

    /// <summary>The slowest input once the slowest few have been read again (one slow first read may be the machine's doing).</summary>
    public FuzzFinding? Slowest { get; private set; }

    public bool Clean => Escaped == 0 && RoundTripFaultCount == 0 && OverAllocationBoundCount == 0 && Hang is null;

    /// <summary>
    /// Called once an input's read has ended; a read that hangs has no result to add and is
    /// reported through Hang instead.
    /// </summary>
    public void Add(ulong seed, long index, byte[] input, FuzzResult result)
    {
        Inputs++;
        BytesRead += input.Length;
        FuzzFinding Finding(string detail) =>
            new(seed, index, input.Length, ToTime(result.Ticks), result.AllocatedBytes, detail);

        switch (result.Outcome)
        {
            case FuzzOutcome.Accepted: Accepted++; break;
            case FuzzOutcome.Refused: Refused++; break;
            default:
                Escaped++;
                string signature = Signature(result.Exception!);
                // Detail is the signature followed by the first message seen, so the prefix match
                // joins escapes whose messages differ. Once the list is full, a new signature
                // raises only Escaped.
                FuzzFinding? same = Escapes.Find(e => e.Detail.StartsWith(signature, StringComparison.Ordinal));
                if (same is not null) same.Count++;
                else if (Escapes.Count < KeptPerKind) Escapes.Add(Finding($"{signature}: {result.Exception!.Message}"));
                break;
        }
        // The increment sits in the condition so that it runs for each fault, kept or not: the
        // 21st compares 20 < 20, is counted and is not listed. The allocation check below works
        // the same way.
        if (result.RoundTripFault is { } fault && RoundTripFaultCount++ < KeptPerKind) RoundTripFaults.Add(Finding(fault));
        long bound = SaveFuzzer.AllocationBound(input.Length);
        if (result.AllocatedBytes > bound && OverAllocationBoundCount++ < KeptPerKind)
            OverAllocationBound.Add(Finding($"allocated {result.AllocatedBytes:N0} bytes, above the bound of {bound:N0}"));
        if (LargestAllocation is null || result.AllocatedBytes > LargestAllocation.Bytes) LargestAllocation = Finding("");
        // Compares two shares of a bound by cross-multiplying, without division. With 6,000 of
        // 8,192 bytes held (73%), 9,000 of 10,592 (85%) replaces it, as 9,000 * 8,192 is more than
        // 6,000 * 10,592.
        if (NearestAllocationBound is null || result.AllocatedBytes * NearestAllocationBound.BoundBytes() > NearestAllocationBound.Bytes * bound)
            NearestAllocationBound = Finding("");
        if (_slow.Count < SlowCandidates || ToTime(result.Ticks) > _slow[^1].Time) KeepSlow(Finding(""));
    }

    private void KeepSlow(FuzzFinding slow)
    {
        // Drops the fastest entry before inserting, which keeps the list at its limit; Add has
        // already checked that the new one is slower.
        if (_slow.Count == SlowCandidates) _slow.RemoveAt(_slow.Count - 1);
        // Finds the first strictly faster entry, so equal times keep their order of arrival: 5 put
        // into 9, 5, 2 gives 9, 5, 5, 2. No faster entry means the new one goes last.
        int at = _slow.FindIndex(s => s.Time < slow.Time);
        _slow.Insert(at < 0 ? _slow.Count : at, slow);
    }

    /// <summary>Reads the slowest few again and keeps the one whose median is longest.</summary>
    public void Retime(SaveFuzzer fuzzer)
    {
        // Inside the with expression s is still the old finding, so Detail keeps the first time
        // while Time becomes the median. With no inputs MaxBy returns null and the report leaves
        // the line out.
        Slowest = _slow
            .Select(s => s with { Time = ToTime(fuzzer.Retime(fuzzer.Generate(s.Seed, s.Index))), Detail = $"first read {Milliseconds(s.Time)}" })
            .MaxBy(s => s.Time);
    }

    // The exception's type and the frame it came from: one fault found many times counts as one.
    private static string Signature(Exception e)
    {
        // The first line of a stack trace is the innermost frame, where the exception was thrown.
        string frame = e.StackTrace?.Split('\n', 2)[0].Trim() ?? "no stack";
        return $"{e.GetType().FullName} {frame}";
    }

    /// <summary>
    /// Stopwatch ticks are in units of the timer's frequency, not TimeSpan's 100 ns ticks, so they
    /// go through seconds.
    /// </summary>
    private static TimeSpan ToTime(long stopwatchTicks) => TimeSpan.FromSeconds((double)stopwatchTicks / Stopwatch.Frequency);

    private static string Milliseconds(TimeSpan time) => $"{time.TotalMilliseconds.ToString("F3", CultureInfo.InvariantCulture)} ms";

    public string Format(SaveFuzzer fuzzer)
    {
        var text = new StringBuilder();
        void Line(string label, string value) => text.Append(CultureInfo.InvariantCulture, $"{label,-24}{value}\n");
        string Where(FuzzFinding f) =>
            $"seed {f.Seed}, index {f.Index}, {f.Length:N0} bytes ({fuzzer.Trace(f.Seed, f.Index)})";

        // Keeps the rates below from dividing by zero when Elapsed is unset.
        double seconds = Math.Max(Elapsed.TotalSeconds, 1e-9);
        text.Append(CultureInfo.InvariantCulture,
            $"Save reader fuzz: seeds {string.Join(", ", Seeds)}, {InputsPerSeed:N0} inputs each, {fuzzer.Corpus.Count} streams to start from\n");
        Line("inputs tried", $"{Inputs:N0} in {seconds:F1} s ({Inputs / seconds:N0} inputs/s, {BytesRead / seconds / (1 << 20):F1} MiB/s)");
        Line("accepted", $"{Accepted:N0} (each written back and read again to the same record)");
        Line("refused", $"{Refused:N0} (SaveFormatException)");
        Line("escaped", $"{Escaped:N0} (any other exception)");
        Line("round-trip faults", $"{RoundTripFaultCount:N0}");
        Line("over allocation bound", $"{OverAllocationBoundCount:N0} (bound: {SaveFuzzer.AllocationBoundText})");
        Line("hangs", Hang is null ? $"none (limit {InputLimit.TotalSeconds:F0} s an input)" : $"{Hang.Detail}, {Where(Hang)}");
        if (Slowest is { } slowest)
            Line("slowest input", $"{Milliseconds(slowest.Time)} (median of 7 reads; {slowest.Detail}), {Where(slowest)}");
        if (LargestAllocation is { } largest)
            Line("largest allocation", $"{largest.Bytes:N0} bytes, {Where(largest)}");
        if (NearestAllocationBound is { } nearest)
            Line("nearest the bound", $"{nearest.Bytes:N0} bytes, {100.0 * nearest.Bytes / nearest.BoundBytes():F0}% of its bound, {Where(nearest)}");

        foreach (FuzzFinding escape in Escapes)
        {
            text.Append(CultureInfo.InvariantCulture, $"ESCAPE x{escape.Count:N0}: {escape.Detail}\n  {Where(escape)}\n");
            // The outcome is tested first because an accepted read has no exception to take a
            // signature from. A shorter input must escape with the same type and frame; its
            // message may differ.
            AppendHex(text, fuzzer, escape, r => r.Outcome == FuzzOutcome.Escaped && escape.Detail.StartsWith(Signature(r.Exception!), StringComparison.Ordinal));
        }
        foreach (FuzzFinding fault in RoundTripFaults)
        {
            text.Append(CultureInfo.InvariantCulture, $"ROUND TRIP: {fault.Detail}\n  {Where(fault)}\n");
            // Any round-trip fault will do here, even one with another detail than the finding's.
            AppendHex(text, fuzzer, fault, r => r.RoundTripFault is not null);
        }
        foreach (FuzzFinding over in OverAllocationBound)
        {
            text.Append(CultureInfo.InvariantCulture, $"ALLOCATION: {over.Detail}\n  {Where(over)}\n");
            AppendHex(text, fuzzer, over, fails: null);
        }
        // Printing a hang only generates its input again; the reader is not called on it.
        if (Hang is not null) AppendHex(text, fuzzer, Hang, fails: null);
        return text.ToString();
    }

    // The input's hex, and a shorter input failing the same way when one can be found (not
    // for a hang, which would hang the search, nor for an allocation, whose bound shrinks too).
    private static void AppendHex(StringBuilder text, SaveFuzzer fuzzer, FuzzFinding finding, Func<FuzzResult, bool>? fails)
    {
        byte[] input = fuzzer.Generate(finding.Seed, finding.Index);
        if (input.Length > ShrinkAtMost)
        {
            text.Append("  input too long to print; make it again from its seed and index\n");
            return;
        }
        text.Append("  input ").Append(Convert.ToHexString(input)).Append('\n');
        if (fails is null) return;
        byte[] shrunk = fuzzer.Shrink(input, fails);
        // Shrink returns the input itself when no cut still fails, and then there is nothing more
        // to print.
        if (shrunk.Length < input.Length) text.Append("  shrunk ").Append(Convert.ToHexString(shrunk)).Append('\n');
    }
}
