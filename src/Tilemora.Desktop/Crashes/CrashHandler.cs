using Tilemora.Core;
using Tilemora.Core.SaveFormat;
using Tilemora.Desktop.Native;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Services;

namespace Tilemora.Desktop.Crashes;

/// <summary>
/// Ends a run that an exception nobody handles has broken: writes the crash report to the state
/// folder, tries the save, says where the report is (on stderr, and in a message box while the
/// window is up) and exits with <see cref="ExitCode"/>. The frame thread hands its exceptions
/// over through an exception filter, before anything unwinds, so the window and the game are
/// still there to be saved and shown; an exception on any other thread arrives through the
/// runtime's last-chance event, where only the report is safe to make.
/// </summary>
internal sealed class CrashHandler
{
    /// <summary>The exit code of a crash (the BSD "internal software error").</summary>
    public const int ExitCode = 70;

    private const int RecentLines = 40;

    /// <summary>The message box's title.</summary>
    public const string MessageTitle = "Tilemora has stopped";

    private readonly string _folder;
    private readonly ulong _seed;
    private readonly bool _headless;
    private readonly int _frameThread = Environment.CurrentManagedThreadId;
    private int _crashed;

    public CrashHandler(string stateFolder, ILog log, ulong seed, bool headless)
    {
        _folder = stateFolder;
        Log = new RecentLog(log, RecentLines);
        _seed = seed;
        _headless = headless;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            Handle(e.ExceptionObject as Exception ?? new InvalidOperationException($"A thread ended with {e.ExceptionObject}."));
    }

    /// <summary>The log every part of the run writes to; the report quotes its latest lines.</summary>
    public RecentLog Log { get; }

    /// <summary>The running game, once there is one: its frame, its save.</summary>
    public Engine? Engine { get; set; }

    /// <summary>The session's input so far, as script lines.</summary>
    public Func<IReadOnlyList<string>>? Session { get; set; }

    /// <summary>For an exception filter on the frame thread: never returns.</summary>
    public bool Filter(Exception e)
    {
        Handle(e);
        return false;
    }

    public void Handle(Exception e)
    {
        // A second failure while the first is being reported (on another thread, or in the report itself) waits for the exit.
        if (Interlocked.Exchange(ref _crashed, 1) != 0)
        {
            Thread.Sleep(Timeout.Infinite);
            return;
        }
        bool onFrameThread = Environment.CurrentManagedThreadId == _frameThread;
        string where = e is WorkerCrashException worker ? worker.Worker : onFrameThread ? "frame thread" : $"thread \"{Thread.CurrentThread.Name ?? "unnamed"}\"";
        Exception cause = e is WorkerCrashException { InnerException: { } inner } ? inner : e;
        Log.Error($"The program failed in the {where}: {cause.GetType().Name}: {cause.Message}");
        var report = new CrashReport
        {
            Exception = cause,
            Where = where,
            Seed = _seed,
            Frame = Engine?.Clock.Frame + 1 ?? 0,
            Graphics = DesktopHost.Graphics,
            Headless = _headless,
            RecentLog = Log.Recent(),
            Session = Lines(),
        };
        report.Saved = onFrameThread ? TrySave() : "not tried (the game runs on the frame thread, and the failure was on another)";

        string said;
        try
        {
            string path = report.Write(_folder, DateTime.UtcNow);
            said = $"Tilemora has stopped because of an error. A report is in {path}; sending it helps to mend it.";
        }
        catch (Exception why) when (why is IOException or UnauthorizedAccessException)
        {
            said = $"Tilemora has stopped because of an error, and the report could not be written to {_folder} ({why.Message}):\n{report.Text("crash.txt", DateTime.UtcNow)}";
        }
        Console.Error.WriteLine(said);
        if (onFrameThread && DesktopHost.WindowHandle is IntPtr window && window != IntPtr.Zero)
            Sdl.ShowError(MessageTitle, said, window);
        Environment.Exit(ExitCode);
    }

    private IReadOnlyList<string> Lines()
    {
        try { return Session?.Invoke() ?? []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [$"# the session's input could not be read back: {e.Message}"];
        }
    }

    /// <summary>Tells the game it quits, which saves it; what came of that, in a few words.</summary>
    private string TrySave()
    {
        if (Engine is not { } engine) return "not tried (the game had not started)";
        string path = SaveFile.PathIn(engine.DataFolder);
        DateTime before = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
        try
        {
            engine.NotifyQuit();
        }
        catch (Exception e)
        {
            return $"failed ({e.GetType().Name}: {e.Message})";
        }
        return File.Exists(path) && File.GetLastWriteTimeUtc(path) != before ? $"saved to {path}" : "nothing written (see the log lines above)";
    }
}
