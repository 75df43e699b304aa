using Tilemora.Core.SaveFormat;
using Tilemora.Tests.SaveFormat;
using GameSave = Tilemora.Core.Save;

namespace Tilemora.Tests.Fuzz;

/// <summary>
/// Mutated saves against the reader, a fixed set of seeds each run: nothing but its own
/// exception gets out, no input hangs it or makes it allocate past the bound, and a record it
/// accepts survives being saved again. The long run is the bench's "fuzz" command.
/// </summary>
public sealed class SaveReaderFuzzTests
{
    private const int InputsPerSeed = 10_000;

    // A read takes microseconds; only a read that never ends comes near this, however loaded the machine.
    private static readonly TimeSpan InputLimit = TimeSpan.FromSeconds(30);

    // A seed's inputs take a second or two; a run past this is one that crawls, and it fails naming its seed.
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(2);

    private static readonly Lazy<IReadOnlyList<FuzzSeed>> Corpus = new(SaveFuzzCorpus.Build);

    private static SaveFuzzer Fuzzer(SaveRead? read = null) => new(Corpus.Value, read);

    public static TheoryData<string> StartNames => new(SaveFuzzCorpus.Build().Select(s => s.Name));

    [Theory]
    [MemberData(nameof(StartNames))]
    public void Every_stream_it_starts_from_is_read_and_mapped_to_its_end(string name)
    {
        FuzzSeed start = Corpus.Value.Single(s => s.Name == name);

        FuzzResult result = Fuzzer().Try(start.Data);

        Assert.Equal(FuzzOutcome.Accepted, result.Outcome);
        Assert.Null(result.RoundTripFault);
        // The aimed mutations need the fields they aim at.
        Assert.True(start.Map.Complete, "the map reaches the end record");
        Assert.Equal(start.Data.Length, start.Map.Records[^1].End);
        Assert.NotEmpty(start.Map.Arrays);
        Assert.NotEmpty(start.Map.ListCounts);
        Assert.NotEmpty(start.Map.LibraryNames);
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(20260401UL)]
    public void Mutated_saves_are_read_or_refused_and_nothing_else(ulong seed)
    {
        SaveFuzzer fuzzer = Fuzzer();

        using var limit = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        limit.CancelAfter(RunLimit);
        FuzzReport report = FuzzRun.Execute(fuzzer, [seed], InputsPerSeed, InputLimit, cancel: limit.Token);

        Assert.True(report.Clean, report.Format(fuzzer));
        Assert.Equal(InputsPerSeed, report.Inputs);
        // Both sides are reached: some mutations leave a readable save, most break it.
        Assert.InRange(report.Accepted, InputsPerSeed / 100, InputsPerSeed / 2);
    }

    [Fact]
    public void A_cancelled_run_stops_and_names_its_seeds()
    {
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();

        var stopped = Assert.Throws<OperationCanceledException>(() => FuzzRun.Execute(Fuzzer(), [11], 1_000_000, InputLimit, cancel: cancel.Token));

        Assert.StartsWith("The fuzzing of seeds 11 was cancelled after ", stopped.Message);
    }

    [Fact]
    public void An_input_is_made_again_from_its_seed_and_index_alone()
    {
        byte[] input = Fuzzer().Generate(7, 4321);

        Assert.Equal(input, new SaveFuzzer(SaveFuzzCorpus.Build()).Generate(7, 4321));
        Assert.NotEqual(input, Fuzzer().Generate(8, 4321));
        Assert.NotEqual(input, Fuzzer().Generate(7, 4322));
    }

    // The most a stream the reader takes can hold: the longest lists, and the most objects in 1 MiB.
    private static readonly Dictionary<string, Func<byte[]>> Largest = new()
    {
        ["three lists of 10,000 entries"] = () =>
        {
            List<int> full = Enumerable.Repeat(7, 10_000).ToList();
            return SaveWriter.Write(new GameSave { boardState = full, shapeState = [.. full], shapeRotationState = [.. full] });
        },
        ["1 MiB of empty strings"] = () => FilledWith(new NrbfBuilder().Bytes(0x06).Int32(0).String("").ToArray()),
        ["1 MiB of empty arrays"] = () => FilledWith(new NrbfBuilder().IntArray(0, []).ToArray()),
        ["1 MiB of lists"] = () => FilledWith(new NrbfBuilder().ClassWithId(0, 3, Member.ListMembers(b => b.Reference(6), 0)).ToArray()),
    };

    public static TheoryData<string> LargestNames => new(Largest.Keys);

    /// <summary>An empty save with copies of <paramref name="record"/>, each under an id of its own, up to the size limit.</summary>
    private static byte[] FilledWith(byte[] record)
    {
        byte[] empty = SaveWriter.Write(new GameSave());
        int copies = (SaveReader.MaxInputBytes - empty.Length) / record.Length;
        var data = new byte[empty.Length + copies * record.Length];
        empty.AsSpan(0, empty.Length - 1).CopyTo(data);
        for (int i = 0; i < copies; i++)
        {
            Span<byte> copy = data.AsSpan(empty.Length - 1 + i * record.Length, record.Length);
            record.CopyTo(copy);
            BitConverter.TryWriteBytes(copy[1..], 1000 + i);
        }
        data[^1] = empty[^1];
        return data;
    }

    [Theory]
    [MemberData(nameof(LargestNames))]
    public void The_largest_streams_the_reader_takes_stay_within_the_allocation_bound(string name)
    {
        byte[] largest = Largest[name]();

        FuzzResult result = Fuzzer().Try(largest);

        Assert.Equal(FuzzOutcome.Accepted, result.Outcome);
        Assert.InRange(result.AllocatedBytes, 0, SaveFuzzer.AllocationBound(largest.Length));
    }

    // The fuzzer's first finding (seed 404, index 126622): names that are not UTF-8 were decoded
    // with replacement characters, at about 34 bytes allocated for each byte of the name.
    [Theory]
    [InlineData(1)]
    [InlineData(255)]
    public void Names_that_are_not_utf8_are_refused_within_the_allocation_bound(int names)
    {
        var stream = new NrbfBuilder().Header().Library(2, "L").Bytes(0x05).Int32(1).String("Save").Int32(names);
        for (int i = 0; i < names; i++) stream.Bytes(0x80, 0x20).Bytes(Enumerable.Repeat((byte)0xFF, 4096).ToArray());
        byte[] input = stream.ToArray();

        FuzzResult result = Fuzzer().Try(input);

        Assert.Equal(FuzzOutcome.Refused, result.Outcome);
        Assert.InRange(result.AllocatedBytes, 0, SaveFuzzer.AllocationBound(input.Length));
    }

    // Readers that go wrong the way a reader can, on some inputs: the finding, and what its input must be.
    private static readonly Dictionary<string, (Func<ManualResetEventSlim, SaveRead> Reader, Func<FuzzReport, FuzzFinding?> Finding, Func<byte[], bool> Hit)> Faults = new()
    {
        ["an index out of range"] = (
            _ => data => Faulty(data) ? throw new IndexOutOfRangeException() : SaveReader.Read(data),
            r => r.Escapes.SingleOrDefault(e => e.Detail.StartsWith(typeof(IndexOutOfRangeException).FullName!, StringComparison.Ordinal)),
            data => Faulty(data)),
        ["a huge allocation"] = (
            _ => data =>
            {
                if (Faulty(data)) GC.KeepAlive(new byte[8 << 20]);
                return SaveReader.Read(data);
            },
            r => r.OverAllocationBound.FirstOrDefault(),
            data => Faulty(data)),
        ["a number read with its bits turned"] = (
            _ => data =>
            {
                GameSave save = SaveReader.Read(data);
                save.best = ~save.best;
                return save;
            },
            r => r.RoundTripFaults.FirstOrDefault(),
            data => Fuzzer().Try(data).Outcome == FuzzOutcome.Accepted),
        ["a read that never ends"] = (
            never => data => Faulty(data) && never.Wait(Timeout.Infinite) ? new GameSave() : SaveReader.Read(data),
            r => r.Hang,
            data => Faulty(data)),
    };

    public static TheoryData<string> FaultNames => new(Faults.Keys);

    // Some mutated inputs, never a stream of the corpus nor one the warm-up reads.
    private static bool Faulty(ReadOnlySpan<byte> data)
    {
        int length = data.Length;
        return length % 7 == 3 && !Corpus.Value.Any(s => s.Data.Length == length || s.Data.Length / 2 == length);
    }

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void A_faulty_reader_is_caught_with_the_seed_and_index_that_make_the_input(string fault)
    {
        var never = new ManualResetEventSlim(); // not disposed: the stuck read may still be waking from it
        (Func<ManualResetEventSlim, SaveRead> reader, Func<FuzzReport, FuzzFinding?> finding, Func<byte[], bool> hit) = Faults[fault];
        SaveFuzzer fuzzer = Fuzzer(reader(never));

        FuzzReport report = FuzzRun.Execute(fuzzer, [5], 3_000, TimeSpan.FromSeconds(2));
        never.Set();

        Assert.False(report.Clean);
        FuzzFinding found = Assert.IsType<FuzzFinding>(finding(report), exactMatch: false);
        Assert.Equal(5UL, found.Seed);
        Assert.True(hit(fuzzer.Generate(found.Seed, found.Index)), "the seed and index make an input the fault hits");
    }
}
