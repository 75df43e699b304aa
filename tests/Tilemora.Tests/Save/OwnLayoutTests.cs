/*
 * Compares the save codec's fast paths with its general ones, using the array from
 * SaveWriter.Write(save) as the reference. Reading is checked by describing the records both
 * readers return, and writing by comparing bytes from the buffer and stream overloads. The last
 * test measures what those calls allocate once they have already run.
 */
using Tilemora.Core.SaveFormat;
using GameSave = Tilemora.Core.Save;

namespace Tilemora.Tests.SaveFormat;

/// <summary>
/// The codec's short paths: the reader's for the layout the game writes, the writer's into a
/// kept buffer or straight into the file's stream. Same bytes and same records as the general paths.
/// </summary>
public sealed class OwnLayoutTests
{
    [Theory]
    [MemberData(nameof(SaveSampleCases.Names), MemberType = typeof(SaveSampleCases))]
    public void The_short_read_takes_what_the_writer_wrote_and_reads_it_as_the_general_reader_does(string sample)
    {
        byte[] data = SaveWriter.Write(SaveSamples.ByName(sample));

        GameSave? fast = OwnLayoutReader.TryRead(data);

        // A null would mean the short reader turned the layout down, so this fails if the writer
        // and the short reader drift apart.
        Assert.NotNull(fast);
        Assert.Equal(SaveSamples.Describe(SaveReader.ReadAnyLayout(data)), SaveSamples.Describe(fast));
    }

    [Theory]
    [MemberData(nameof(SaveSampleCases.Names), MemberType = typeof(SaveSampleCases))]
    public void Every_way_of_writing_gives_the_same_bytes(string sample)
    {
        GameSave save = SaveSamples.ByName(sample);
        byte[] expected = SaveWriter.Write(save);
        // Seven bytes to spare, so the returned count has to be the bytes written and not the
        // buffer's length.
        var buffer = new byte[expected.Length + 7];
        using var stream = new MemoryStream();

        int written = SaveWriter.Write(save, buffer);
        SaveWriter.Write(save, stream);

        Assert.Equal(expected.Length, SaveWriter.GetByteCount(save));
        Assert.Equal(expected, buffer[..written]);
        Assert.Equal(expected, stream.ToArray());
        // One byte short must throw and name the size needed, not leave a cut-off save behind.
        var tooSmall = Assert.Throws<ArgumentException>(() => SaveWriter.Write(save, new byte[expected.Length - 1]));
        Assert.Contains($"takes {expected.Length} bytes", tooSmall.Message);
    }

    [Fact]
    public void A_save_too_large_for_the_stack_still_reaches_the_stream_whole()
    {
        // The expected bytes come from the array overload, so a stream write that lost or repeated
        // a piece of this long list would show.
        var save = new GameSave { boardState = Enumerable.Range(0, 5000).ToList() };
        using var stream = new MemoryStream();

        SaveWriter.Write(save, stream);

        Assert.Equal(SaveWriter.Write(save), stream.ToArray());
    }

    [Fact]
    public void Writing_into_a_kept_buffer_or_a_stream_allocates_nothing_and_reading_little()
    {
        GameSave save = SaveSamples.Full();
        byte[] data = SaveWriter.Write(save);
        var buffer = new byte[4096];
        using var stream = new MemoryStream(4096);
        // Each call runs once unmeasured, so that one-time costs such as static initialisation do
        // not count against the measured calls.
        SaveWriter.Write(save, buffer);
        SaveWriter.Write(save, stream);
        SaveReader.Read(data);

        // The counter covers this thread alone and only grows, so the difference between two
        // readings is what the call between them allocated.
        long before = GC.GetAllocatedBytesForCurrentThread();
        SaveWriter.Write(save, buffer);
        long afterSpan = GC.GetAllocatedBytesForCurrentThread();
        // Rewound so the second write covers the first. Appending could outgrow the 4096 bytes
        // reserved, and the stream's own growth would then be counted.
        stream.Position = 0;
        SaveWriter.Write(save, stream);
        long afterStream = GC.GetAllocatedBytesForCurrentThread();
        SaveReader.Read(data);
        long afterRead = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, afterSpan - before);
        Assert.Equal(0, afterStream - afterSpan);
        // The lower bound of 1 shows that a read builds a new record.
        Assert.InRange(afterRead - afterStream, 1, 512); // the record, its three lists and their arrays
    }
}
