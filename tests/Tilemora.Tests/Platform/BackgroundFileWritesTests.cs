using System.Text;
using Tilemora.Platform.Files;

namespace Tilemora.Tests.Platform;

/// <summary>The window's file writes: on one worker, in order, the newest of a path winning, their ends told on the frame thread.</summary>
public sealed class BackgroundFileWritesTests : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);
    private readonly string _dir = Directory.CreateTempSubdirectory("tilemora-writes-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static Action<Stream> Text(string text) => s => s.Write(Encoding.UTF8.GetBytes(text));

    [Fact]
    public void Writes_go_in_order_one_at_a_time_and_a_waiting_write_gives_way_to_a_newer_one_of_its_path()
    {
        string a = Path.Combine(_dir, "a"), b = Path.Combine(_dir, "b");
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var ended = new List<string>();
        int writing = 0, mostAtOnce = 0;
        Action<Stream> Counted(string text) => s =>
        {
            mostAtOnce = Math.Max(mostAtOnce, Interlocked.Increment(ref writing));
            Text(text)(s);
            Interlocked.Decrement(ref writing);
        };
        using var files = new BackgroundFileWrites();

        // The first write holds the worker while the others queue behind it.
        files.Replace(a, s => { started.Set(); Assert.True(release.Wait(Deadline)); Text("a1")(s); }, _ => ended.Add("a1"));
        Assert.True(started.Wait(Deadline));
        files.Replace(a, Counted("a2"), _ => ended.Add("a2"));
        files.Replace(b, Counted("b1"), _ => ended.Add("b1"));
        files.Replace(a, Counted("a3"), _ => ended.Add("a3"));
        release.Set();
        files.Finish();

        Assert.Equal(["a1", "b1", "a3"], ended);
        Assert.Equal("a3", File.ReadAllText(a));
        Assert.Equal("b1", File.ReadAllText(b));
        Assert.Equal(1, mostAtOnce);
    }

    [Fact]
    public void Ends_are_told_on_the_thread_that_delivers_them_and_only_then()
    {
        string path = Path.Combine(_dir, "save");
        using var files = new BackgroundFileWrites();
        int told = 0, toldOn = -1;
        using var written = new ManualResetEventSlim();
        files.Replace(path, s => { Text("x")(s); }, _ => { told++; toldOn = Environment.CurrentManagedThreadId; });
        files.Replace(Path.Combine(_dir, "marker"), _ => written.Set(), _ => { });
        Assert.True(written.Wait(Deadline));
        Thread.Sleep(50);

        Assert.Equal(0, told);
        files.Deliver(frame: 1);
        Assert.Equal(1, told);
        Assert.Equal(Environment.CurrentManagedThreadId, toldOn);
    }

    public static TheoryData<string, Type> Failures => new()
    {
        // A folder that cannot be made, as a file stands in its place: the disk's failure.
        { "folder is a file", typeof(IOException) },
        // A fault in the writer's own code must come back as well, not die with the worker.
        { "writer throws", typeof(InvalidOperationException) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_comes_back_to_the_frame_thread_and_the_old_file_stays_whole(string failure, Type expected)
    {
        File.WriteAllText(Path.Combine(_dir, "save"), "old");
        File.WriteAllText(Path.Combine(_dir, "file"), "not a folder");
        string path = failure == "folder is a file" ? Path.Combine(_dir, "file", "save") : Path.Combine(_dir, "save");
        Action<Stream> write = failure == "writer throws" ? _ => throw new InvalidOperationException("broken") : Text("new");
        using var files = new BackgroundFileWrites();
        Exception? heard = null;
        files.Replace(path, write, e => heard = e);
        files.Finish();

        Assert.IsAssignableFrom(expected, heard);
        Assert.Equal("old", File.ReadAllText(Path.Combine(_dir, "save")));
        // No temporary file is left beside either.
        Assert.Equal(["file", "save"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
    }
}
