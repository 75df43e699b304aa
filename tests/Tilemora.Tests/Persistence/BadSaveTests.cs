/*
 * Starts the game on save files it cannot use and checks that it still reaches play. The files are
 * damaged bytes, a named pipe and temporary files left by interrupted saves. One test starts
 * through `StartedOn`; the others register the scenes on an engine themselves and step it from the
 * first scene. Each then looks at the log and at what remains in the data folder, and the first
 * two also quit, to see that a usable save is written again.
 */
using System.Diagnostics;
using Tilemora.Core;
using Tilemora.Core.SaveFormat;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Services;
using Tilemora.Scenes;
using Tilemora.Tests.Game;
using Tilemora.Tests.SaveFormat;
using static Tilemora.Tests.Persistence.SavedGames;

namespace Tilemora.Tests.Persistence;

/// <summary>Save files the game cannot use: each is kept aside, said in the log, and the game starts fresh; none stops the start.</summary>
[Collection(GameCollection.Name)]
public sealed class BadSaveTests
{
    /// <summary>
    /// Ends at the bracket because the reason follows it and differs from case to case.
    /// </summary>
    private const string Unreadable = "The save file cannot be read (";

    /// <summary>
    /// The names come from the save reader's own tests, so a case added there is also run here
    /// against a whole game.
    /// </summary>
    public static TheoryData<string> Damaged => SaveReaderBadInputTests.CaseNames;

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_save_is_moved_aside_with_a_warning_naming_the_reason_and_Main_starts_fresh(string kind)
    {
        (Func<byte[]> data, string reason) = SaveReaderBadInputTests.Cases[kind];
        // Built once and kept, because the file set aside must match these bytes exactly.
        byte[] damaged = data();

        using GameHarness game = StartedOn(damaged);
        game.Step(30);

        var warning = Assert.Single(game.Log.Lines, l => l.Message.StartsWith(Unreadable, StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(reason, warning.Message);
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(game.DataDir, SaveFile.DamagedFileName)));
        // The file was moved, not copied: its old place stays empty until the next save.
        Assert.False(File.Exists(SavePath(game)));
        Assert.Equal((0, 0, 0), (game.Occupied, game.Score._newScore, game.Score._newBest));
        Assert.All(game.Shapes.shapeHolders, h => Assert.Equal(1, h.ChildCount));

        // The next save is a whole one again.
        game.Engine.NotifyQuit();
        Assert.Equal(0, SaveFile.Read(SavePath(game)).score);
    }

    public static TheoryData<string> StartUpKinds => new() { "damaged", "named pipe" };

    [Theory]
    [MemberData(nameof(StartUpKinds))]
    public async Task The_start_up_scene_takes_an_unusable_save_for_a_finished_tutorial_and_never_waits_on_it(string kind)
    {
        using var dir = new Window.TempFolder();
        string save = SaveFile.PathIn(dir.Path), aside = Path.Combine(dir.Path, SaveFile.DamagedFileName);
        // The record is valid and says the tutorial is unfinished, but only its first 40 bytes are
        // written. The start must therefore not act on that flag and goes to Main.
        if (kind == "damaged") File.WriteAllBytes(save, SaveWriter.Write(new Tilemora.Core.Save { isTutorial = 1 })[..40]);
        else MakeFifo(save);
        var log = new MemoryLog();
        using var engine = new Engine(new EngineOptions { Log = log, DataFolder = dir.Path });
        GameScenes.Register(engine, new GameConfig(SharedArt.Art));
        engine.LoadScene(GameScenes.First);

        // Opening a named pipe to read waits for a writer; the start must not.
        Task start = Task.Run(() => { for (int i = 0; i < 90; i++) engine.Step(); });
        // The steps run on another thread, so a blocked open shows up as a failure after 60
        // seconds instead of hanging the test.
        Assert.True(await Task.WhenAny(start, Task.Delay(TimeSpan.FromSeconds(60))) == start, "The start-up waited on the save file.");
        // `WhenAny` does not throw when the steps fail; awaiting the task brings their exception
        // out.
        await start;

        Assert.Equal(SceneNames.Main, engine.ActiveScene!.Name);
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("cannot be read")));
        Assert.True(File.Exists(aside), "the unusable file was not kept aside");
        Assert.False(File.Exists(save));
        engine.NotifyQuit();
        // Reading works here only if the quit left an ordinary save where the damaged file or the
        // pipe had been.
        Assert.Equal(0, SaveFile.Read(save).isTutorial);
    }

    [Fact]
    public void The_start_removes_the_temporary_files_of_killed_saves_and_nothing_that_only_looks_like_them()
    {
        using var dir = new Window.TempFolder();
        // Each id is 32 lowercase hexadecimal digits, the form that is removed.
        string[] leftovers = ["0123456789abcdef0123456789abcdef", "ffffffffffffffffffffffffffffffff"];
        // Each name misses that form in one way: no `.tmp` ending, no hexadecimal id, capital
        // letters, or another file's prefix.
        string[] keep = ["tilemora.save.bad", "tilemora.save.notes.tmp", "tilemora.save.0123456789ABCDEF0123456789ABCDEF.tmp", "other.0123456789abcdef0123456789abcdef.tmp"];
        foreach (string id in leftovers) File.WriteAllText(dir.File($"tilemora.save.{id}.tmp"), "half a save");
        foreach (string name in keep) File.WriteAllText(dir.File(name), "not ours to remove");
        var log = new MemoryLog();
        using var engine = new Engine(new EngineOptions { Log = log, DataFolder = dir.Path });
        GameScenes.Register(engine, new GameConfig(SharedArt.Art));
        engine.LoadScene(GameScenes.First);
        engine.Step();

        // Both sides are sorted because a directory listing has no promised order. Equality also
        // means that this one step added no file.
        Assert.Equal(keep.Order(), Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order());
        Assert.True(log.Contains("Removed temporary save files left by interrupted saves: 2."));
        Assert.True(log.Contains("No saved game was found on startup. Loading tutorial."));
    }

    /// <summary>
    /// Runs the `mkfifo` command, so the named pipe case needs a system that has it. A failed
    /// command stops the test here, before it could go on without a pipe.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using Process mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
