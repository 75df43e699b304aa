/*
 * Checks how saves hand a reusable record to a writer that may run later or on another thread. A
 * save fills a record through Holding and queues a write; the write picks its record when it
 * starts, then reports its end to the save's callback. Three kinds of file writes set the timing:
 * a background worker, HeldWrites for a chosen order, and immediate ones for failures.
 */
using System.Text;
using Tilemora.Platform.Files;

namespace Tilemora.Tests.Platform;

/// <summary>A record refilled on the frame thread and written on a worker: what is written is always a whole record, the newest at the write's start.</summary>
public sealed class RecordHandOverTests : IDisposable
{
    /// <summary>
    /// Limits each wait, so a save that blocks fails the test and does not hang it.
    /// </summary>
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);
    private readonly string _dir = Directory.CreateTempSubdirectory("tilemora-handover-").FullName;
    private string FilePath => Path.Combine(_dir, "record");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Records are reused, so a fill must clear what an earlier save left before adding its own
    /// values.
    /// </summary>
    private static Action<List<int>> Holding(params int[] values) => r =>
    {
        r.Clear();
        r.AddRange(values);
    };

    private static void WriteText(List<int> record, Stream s) => s.Write(Encoding.UTF8.GetBytes(string.Join(",", record)));

    [Fact]
    public void A_record_being_written_is_not_the_one_the_next_save_refills()
    {
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var written = new List<string>();
        bool holdFirst = true;
        var handOver = new RecordHandOver<List<int>>(() => [], (record, s) =>
        {
            // The first write signals that it has begun, then stays here until the test releases
            // it, which keeps its record in use during the second save.
            if (holdFirst)
            {
                holdFirst = false;
                started.Set();
                Assert.True(release.Wait(Deadline));
            }
            // The content is noted after the hold, so if the second save had refilled this same
            // list, the first entry would read "7" and not "1,2,3".
            lock (written) written.Add(string.Join(",", record));
            WriteText(record, s);
        });
        using var files = new BackgroundFileWrites();
        var ended = new List<Exception?>();

        handOver.Replace(files, FilePath, Holding(1, 2, 3), ended.Add);
        // Without this wait the second save could come before the first write starts, and that
        // write would then pick up 7.
        Assert.True(started.Wait(Deadline));
        // The worker is inside the first write: the next save is taken without waiting for it.
        Assert.True(Task.Run(() => handOver.Replace(files, FilePath, Holding(7), ended.Add)).Wait(Deadline));
        release.Set();
        // The checks below need both writes and both callbacks to be over.
        files.Finish();

        Assert.Equal(["1,2,3", "7"], written);
        Assert.Equal("7", File.ReadAllText(FilePath));
        Assert.Equal([null, null], ended);
    }

    /// <summary>Runs nothing until told, so a test can start the writes in the order it needs.</summary>
    private sealed class HeldWrites : IFileWrites
    {
        public readonly Queue<(Action<Stream> Write, Action<Exception?> Done)> Asked = new();
        public void Replace(string path, Action<Stream> write, Action<Exception?> done) => Asked.Enqueue((write, done));
        public void Finish() { }

        /// <summary>
        /// Runs the oldest queued write into memory, reports success and returns the text. The path
        /// is ignored, so no file is touched.
        /// </summary>
        public string RunNext()
        {
            (Action<Stream> write, Action<Exception?> done) = Asked.Dequeue();
            using var stream = new MemoryStream();
            write(stream);
            done(null);
            return Encoding.UTF8.GetString(stream.ToArray());
        }
    }

    [Fact]
    public void A_write_starts_with_the_newest_record_and_one_that_finds_nothing_newer_writes_the_last_again()
    {
        var files = new HeldWrites();
        var handOver = new RecordHandOver<List<int>>(() => [], WriteText);
        var ignored = new Action<Exception?>(_ => { });

        handOver.Replace(files, FilePath, Holding(1, 2), ignored);
        handOver.Replace(files, FilePath, Holding(3), ignored);
        // Both saves came before any write began, so the first write already takes 3, and 1,2 is
        // never written. The second finds nothing newer and writes 3 again.
        Assert.Equal("3", files.RunNext());
        Assert.Equal("3", files.RunNext());
        // Both records have been filled and written once; the third fill reuses the first, shorter now.
        handOver.Replace(files, FilePath, Holding(4), ignored);
        Assert.Equal("4", files.RunNext());
    }

    [Fact]
    public void A_failed_write_is_told_to_its_save_and_the_next_save_writes_its_own_record()
    {
        bool fail = true;
        var handOver = new RecordHandOver<List<int>>(() => [], (record, s) =>
        {
            if (fail) throw new IOException("the disk is full");
            WriteText(record, s);
        });
        var files = new ImmediateFileWrites();
        var ended = new List<Exception?>();
        // Earlier content shows whether a failed write leaves the existing file as it was.
        File.WriteAllText(FilePath, "kept");

        handOver.Replace(files, FilePath, Holding(1), ended.Add);
        Assert.Equal("kept", File.ReadAllText(FilePath));
        fail = false;
        handOver.Replace(files, FilePath, Holding(2), ended.Add);

        Assert.Equal("2", File.ReadAllText(FilePath));
        // The callbacks run in the order of the saves: the failed one gets the exception and the
        // next gets null.
        Assert.IsType<IOException>(ended[0]);
        Assert.Null(ended[1]);
    }
}
