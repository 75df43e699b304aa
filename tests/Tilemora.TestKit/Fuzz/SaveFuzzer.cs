using System.Diagnostics;
using System.Runtime.CompilerServices;
using Tilemora.Core.SaveFormat;
using GameSave = Tilemora.Core.Save;

namespace Tilemora.TestKit;

/// <summary>The reader under test: the game's, or a stand-in that shows the fuzzer catches a fault.</summary>
internal delegate GameSave SaveRead(ReadOnlySpan<byte> data);

internal enum FuzzOutcome { Accepted, Refused, Escaped }

/// <summary>
/// What one input did: how the read ended, how long it took, what it allocated on this thread,
/// the exception it ended in (the reader's own for a refused input), and for an accepted input
/// what went wrong writing it back.
/// </summary>
internal readonly record struct FuzzResult(FuzzOutcome Outcome, long Ticks, long AllocatedBytes, Exception? Exception, string? RoundTripFault);

/// <summary>How input number so-and-so of a seed was made.</summary>
internal sealed record FuzzTrace(string Start, List<SaveMutation> Steps)
{
    public override string ToString() => $"{Start}: {string.Join(", ", Steps)}";
}

/// <summary>
/// Mutation fuzzing of the save reader. Input <c>index</c> of <c>seed</c> is a corpus stream
/// with one to eight mutations, made from those two numbers alone, so any input can be made
/// again without the ones before it.
/// </summary>
internal sealed class SaveFuzzer
{
    private static readonly (SaveMutation Mutation, int Weight)[] Weights =
    [
        (SaveMutation.FlipBit, 60), (SaveMutation.SetByte, 50), (SaveMutation.SetInt32, 40),
        (SaveMutation.InsertBytes, 30), (SaveMutation.DeleteBytes, 30), (SaveMutation.Truncate, 30),
        (SaveMutation.DuplicateBytes, 20), (SaveMutation.SpliceTail, 20),
        (SaveMutation.DuplicateRecords, 30), (SaveMutation.DeleteRecord, 30), (SaveMutation.SwapRecords, 30),
        (SaveMutation.SpliceRecord, 30), (SaveMutation.RepeatRecord, 2),
        (SaveMutation.SetCount, 60), (SaveMutation.SetLengthPrefix, 40), (SaveMutation.SetString, 20), (SaveMutation.SetRecordType, 50),
        (SaveMutation.SetTypeByte, 40), (SaveMutation.SetId, 50), (SaveMutation.SetValue, 40),
        (SaveMutation.GrowArray, 20), (SaveMutation.PadToLimit, 1),
    ];

    private static readonly int TotalWeight = Weights.Sum(w => w.Weight);

    private const int MapAtMost = 64 * 1024;
    private const int BoundFixedBytes = 8 * 1024;
    private const int BoundBytesPerInputByte = 24;

    private readonly IReadOnlyList<FuzzSeed> _corpus;
    private readonly SaveRead _read;

    public SaveFuzzer(IReadOnlyList<FuzzSeed> corpus, SaveRead? read = null)
    {
        if (corpus.Count == 0) throw new ArgumentException("The fuzzer needs at least one stream to start from.", nameof(corpus));
        _corpus = corpus;
        _read = read ?? SaveReader.Read;
        WarmUp();
    }

    public IReadOnlyList<FuzzSeed> Corpus => _corpus;

    /// <summary>
    /// The most one read may allocate: 8 KiB and 24 bytes for each byte of input. The reader
    /// takes at most 1 MiB and at most 10,000 entries an array, and must size nothing from a
    /// count it has not got the bytes for, so what it allocates follows what it is given. Per
    /// input byte: an object is at least 6 bytes (an empty string record) and costs an entry
    /// in the id table, about 100 bytes as the table grows, 17 bytes a byte; an array entry is
    /// held once and copied into up to three lists, 4 bytes a byte. The fixed part holds a
    /// save's few tables and first-use costs, about 4 KiB. The largest input gets 24 MiB; one
    /// count believed before its bytes were seen, 10,000 entries (40 KB) behind a 20-byte
    /// record, is above the bound in any input under 1.3 KB, the size of a save.
    /// </summary>
    public static long AllocationBound(int inputLength) => BoundFixedBytes + (long)BoundBytesPerInputByte * inputLength;

    public static string AllocationBoundText => $"{BoundFixedBytes / 1024} KiB + {BoundBytesPerInputByte} bytes per input byte";

    public byte[] Generate(ulong seed, long index) => Generate(seed, index, trace: null, out _);

    public FuzzTrace Trace(ulong seed, long index)
    {
        var steps = new List<SaveMutation>();
        Generate(seed, index, steps, out FuzzSeed start);
        return new FuzzTrace(start.Name, steps);
    }

    private byte[] Generate(ulong seed, long index, List<SaveMutation>? trace, out FuzzSeed start)
    {
        FuzzRandom random = FuzzRandom.ForInput(seed, index);
        start = random.Pick(_corpus);
        byte[] data = start.Data;
        SaveStreamMap map = start.Map;
        int steps = random.Next(4) switch { 0 or 1 => 1, 2 => 2, _ => random.Next(3, 9) };
        for (int step = 0; step < steps; step++)
        {
            SaveMutation mutation = PickMutation(ref random);
            byte[]? next = SaveMutator.Apply(mutation, data, map, _corpus, ref random);
            if (next is null)
            {
                mutation = data.Length == 0 ? SaveMutation.InsertBytes : SaveMutation.FlipBit;
                next = SaveMutator.Apply(mutation, data, map, _corpus, ref random)!;
            }
            trace?.Add(mutation);
            data = next;
            // A stream grown to the size limit is mapped no more: its later steps are byte mutations, and cheap.
            if (step + 1 < steps) map = data.Length <= MapAtMost ? SaveStreamMap.Of(data) : SaveStreamMap.Empty;
        }
        return data;
    }

    private static SaveMutation PickMutation(ref FuzzRandom random)
    {
        int pick = random.Next(TotalWeight);
        foreach ((SaveMutation mutation, int weight) in Weights)
        {
            if (pick < weight) return mutation;
            pick -= weight;
        }
        throw new UnreachableException();
    }

    /// <summary>Reads <paramref name="input"/>, timing the read and counting what it allocated; an accepted one is written back.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public FuzzResult Try(byte[] input)
    {
        GameSave? save = null;
        Exception? exception = null;
        FuzzOutcome outcome;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long started = Stopwatch.GetTimestamp();
        try
        {
            save = _read(input);
            outcome = FuzzOutcome.Accepted;
        }
        catch (SaveFormatException e)
        {
            exception = e;
            outcome = FuzzOutcome.Refused;
        }
        catch (Exception e)
        {
            exception = e;
            outcome = FuzzOutcome.Escaped;
        }
        long ticks = Stopwatch.GetTimestamp() - started;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        return new FuzzResult(outcome, ticks, allocated, exception, save is null ? null : RoundTripFault(save));
    }

    /// <summary>
    /// What a record the reader accepted does when the game saves it again: the writer's stream
    /// must read back to the same record and be written again byte for byte. Null when it does.
    /// </summary>
    private string? RoundTripFault(GameSave save)
    {
        try
        {
            byte[] written = SaveWriter.Write(save);
            GameSave again = _read(written);
            string expected = SaveSamples.Describe(save);
            string actual = SaveSamples.Describe(again);
            if (expected != actual) return $"read back as {Shorten(actual)} instead of {Shorten(expected)}";
            return SaveWriter.Write(again).AsSpan().SequenceEqual(written) ? null : "written again, the stream differs";
        }
        catch (Exception e)
        {
            return $"writing it back and reading that failed: {e.GetType().Name}: {e.Message}";
        }
    }

    private static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "...";

    /// <summary>Runs inputs <paramref name="first"/> onwards of <paramref name="seed"/> into <paramref name="report"/>.</summary>
    public void Run(ulong seed, long first, long count, FuzzReport report, FuzzProgress progress)
    {
        for (long index = first; index < first + count && !progress.Cancelled; index++)
        {
            byte[] input = Generate(seed, index);
            progress.Begin(seed, index);
            FuzzResult result = Try(input);
            progress.End();
            report.Add(seed, index, input, result);
        }
    }

    /// <summary>The median time of a few more reads of the input.</summary>
    public long Retime(byte[] input, int runs = 7)
    {
        var ticks = new long[runs];
        for (int i = 0; i < runs; i++) ticks[i] = Try(input).Ticks;
        Array.Sort(ticks);
        return ticks[runs / 2];
    }

    /// <summary>
    /// A shorter input that still fails the way <paramref name="input"/> does, found by cutting
    /// out ever smaller pieces; for reports, so a finding reads in a line of hex.
    /// </summary>
    public byte[] Shrink(byte[] input, Func<FuzzResult, bool> fails)
    {
        byte[] best = input;
        int before;
        do
        {
            before = best.Length;
            for (int piece = Math.Max(1, best.Length / 2); piece >= 1; piece /= 2)
            {
                for (int at = 0; at + piece <= best.Length;)
                {
                    byte[] shorter = [.. best.AsSpan(0, at), .. best.AsSpan(at + piece)];
                    if (fails(Try(shorter))) best = shorter;
                    else at += piece;
                }
            }
        } while (best.Length < before);
        return best;
    }

    // The first reads load and compile code and throw the first exception; none of that is the reader's cost.
    private void WarmUp()
    {
        foreach (FuzzSeed seed in _corpus)
        {
            Try(seed.Data);
            Try(seed.Data[..(seed.Data.Length / 2)]);
        }
    }
}
