/*
 * Checks LocalReviewPrompt, ReviewRules and ReviewRecord against a real folder and a clock that
 * the tests set. Start builds a prompt on that folder, attaches it to a running game and steps one
 * frame; the tests then send input or call the prompt, and read the record file back to see what
 * was kept. Tests of the rules, of the record alone and of queued writes need no game: the last
 * hand the prompt a HeldWrites, which does nothing until Finish is called. xUnit builds a new
 * instance for each case, so no folder or clock is shared between cases.
 */
using System.Numerics;
using Tilemora.Core;
using Tilemora.Desktop.Services;
using Tilemora.Flow;
using Tilemora.Platform.Files;
using Tilemora.Platform.Services;
using Tilemora.Tests.Game;

namespace Tilemora.Tests.Flow;

/// <summary>The window's own review prompt: when its rules let it ask, its dialog, and the record it keeps.</summary>
[Collection(GameCollection.Name)]
public sealed class GameFlowReviewPromptTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tilemora-review-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The prompt reads this through the lambda it is given, so assigning it in mid-test moves the
    /// prompt's time as well.
    /// </summary>
    private DateTime _now = Noon;

    /// <summary>
    /// The folder has to exist first, because File.WriteAllText creates a file but not its
    /// directory.
    /// </summary>
    public GameFlowReviewPromptTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string RecordPath => Path.Combine(_folder, ReviewRecord.FileName);

    /// <summary>
    /// After the first row, each refusing row breaks one rule and meets the others, so a failure
    /// points at that rule. The rows at 2.0 hours and 72 hours show that both limits are inclusive.
    /// </summary>
    public static TheoryData<string, int, double, double?, bool, bool> Rules => new()
    {
        // launches, hours played, hours since it last asked (none: never), rated, may ask
        { "a new player", 1, 0.1, null, false, false },
        { "three launches, two hours", 3, 2.0, null, false, true },
        { "two launches are too few", 2, 5.0, null, false, false },
        { "an hour and a half is too little", 5, 1.5, null, false, false },
        { "asked 71 hours ago", 5, 9.0, 71.0, false, false },
        { "asked 72 hours ago", 5, 9.0, 72.0, false, true },
        { "chose to rate", 9, 99.0, 500.0, true, false },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_default_rules_wait_for_three_launches_and_two_hours_ask_at_most_every_72_hours_and_never_after_a_rating(
        string who, int launches, double hours, double? since, bool rated, bool asks)
    {
        // The record counts seconds and an instant, not hours: 2.0 hours become 7200 seconds, and
        // 72 hours ago becomes Noon minus 72 hours. A null stays null, meaning it never asked.
        var record = new ReviewRecord { Launches = launches, PlaySeconds = hours * 3600, Rated = rated, LastShownUtc = since is double h ? Noon.AddHours(-h) : null };
        Assert.True(asks == new ReviewRules().Allow(record, Noon), who);
    }

    private (GameHarness Game, LocalReviewPrompt Prompt, MemoryLog Log) Start()
    {
        var log = new MemoryLog();
        var prompt = new LocalReviewPrompt(_folder, log, new ReviewRules(), () => _now);
        var game = new GameHarness(review: prompt, startRunning: false);
        // The prompt goes into the game's constructor, but attaching needs the engine, which
        // exists only once the game is built.
        prompt.Attach(game.Engine);
        // This frame counts as play too; a test that adds up play time has to include it.
        game.Step();
        return (game, prompt, log);
    }

    /// <summary>
    /// Takes an offset from the point (270, 480) with y pointing up and flips y for the pointer:
    /// (-100, -70) becomes (170, 550).
    /// </summary>
    private static Vector2 OnScreen(float uiX, float uiY) => new(270f + uiX, 480f - uiY);

    [Fact]
    public void Each_start_counts_a_launch_and_the_frames_count_as_play_in_the_record_left_behind()
    {
        for (int run = 1; run <= 2; run++)
        {
            (GameHarness game, LocalReviewPrompt prompt, _) = Start();
            // With the frame stepped in Start this makes 600 frames, ten seconds at 60 frames a
            // second. The record is read only after the prompt is disposed, so the play time has
            // been written.
            using (game) game.Step(599);
            prompt.Dispose();
        }
        ReviewRecord record = ReviewRecord.Load(RecordPath, new MemoryLog());
        Assert.Equal(2, record.Launches);
        // Two runs of ten seconds: the second adds to the record the first left, rather than
        // starting from zero.
        Assert.Equal(20.0, record.PlaySeconds, 2);
    }

    [Theory]
    [InlineData("Rate", true)]
    [InlineData("Not now", false)]
    [InlineData("Escape", false)]
    public void The_dialog_takes_the_input_while_shown_and_only_a_rating_ends_the_asking(string answer, bool rated)
    {
        (GameHarness game, LocalReviewPrompt prompt, MemoryLog log) = Start();
        using (game)
        {
            game.Step(60);
            // ShowNow passes over the rules; with one launch and a second or so of play they would
            // refuse.
            prompt.ShowNow();
            Assert.True(prompt.Showing);
            Assert.True(log.Contains("The review prompt is shown."));

            // Escape would open the pause menu below; here it belongs to the dialog.
            if (answer == "Escape") game.Engine.Input.PressKey(MenuKeys.Escape);
            else game.Engine.Input.PressPointer(OnScreen(answer == "Rate" ? -100f : 100f, -70f));
            game.Step();
            // The release lands at the origin, away from both buttons, so the answer has to come
            // from the press.
            game.Engine.Input.ReleasePointer(Vector2.Zero);
            game.Step(3);

            Assert.False(prompt.Showing);
            Assert.Null(game.Named("Review Prompt"));
            Assert.Equal("StatePlay", game.State());
            // Read from disk while the prompt is still alive, so the answer must be saved without
            // waiting for Dispose.
            Assert.Equal(rated, ReviewRecord.Load(RecordPath, log).Rated);

            // Once rated it never asks again; otherwise it asks again when the rules allow, 72 hours on.
            prompt.Record.Launches = 10;
            // Ten launches and ten hours satisfy the first two rules, leaving only the rating and
            // the time since the last showing to decide.
            prompt.Record.PlaySeconds = 10 * 3600;
            _now = Noon.AddHours(73);
            // Unlike ShowNow, this goes through the rules. The dialog was shown at Noon and the
            // clock is now 73 hours on, past the 72 hour wait.
            prompt.RequestReview();
            Assert.Equal(!rated, prompt.Showing);
        }
    }

    [Fact]
    public void The_keys_move_its_focus_and_Enter_presses()
    {
        (GameHarness game, LocalReviewPrompt prompt, _) = Start();
        using (game)
        {
            prompt.ShowNow();
            game.Key(MenuKeys.Right);
            game.Key(MenuKeys.Enter);
            // Closed with Rated still false: Right must have put the focus on the declining button
            // before Enter pressed it.
            Assert.False(prompt.Showing);
            Assert.False(prompt.Record.Rated);
        }
    }

    [Fact]
    public void A_new_game_asks_the_prompt_which_stays_away_until_its_rules_allow()
    {
        (GameHarness game, LocalReviewPrompt prompt, _) = Start();
        using (game)
        {
            game.Lose();
            game.UntilShown(nameof(GameOver));
            game.Step(40);
            game.Click(nameof(GameOver));
            game.Step(3);
            // The folder is new, so the record holds one launch and little play, below the three
            // launches and two hours the rules want.
            Assert.False(prompt.Showing);
            Assert.Equal(1, ReviewRecord.Load(RecordPath, new MemoryLog()).Launches);
        }
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"launches\": \"many\"}")]
    [InlineData("{\"lastShownUtc\": \"yesterday\"}")]
    public void A_record_that_cannot_be_read_is_reported_and_the_prompt_starts_afresh(string text)
    {
        // The cases cover text that is not JSON, JSON that is not an object, and a number and a
        // date of the wrong form. Each must end in a default record and one warning, not an
        // exception.
        File.WriteAllText(RecordPath, text);
        var log = new MemoryLog();
        ReviewRecord record = ReviewRecord.Load(RecordPath, log);
        Assert.Equal(0, record.Launches);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_record_round_trips_and_a_failed_write_leaves_the_old_one()
    {
        var log = new MemoryLog();
        new ReviewRecord { Launches = 4, PlaySeconds = 7300.5, LastShownUtc = Noon, Rated = true }.Save(RecordPath, log);
        ReviewRecord back = ReviewRecord.Load(RecordPath, log);
        // DateTime equality compares ticks and ignores Kind, so this proves the instant survives
        // but not that it comes back marked as UTC.
        Assert.Equal((4, 7300.5, Noon, true), (back.Launches, back.PlaySeconds, back.LastShownUtc!.Value, back.Rated));

        // A name at the file system's limit, which no temporary name beside it fits: the write fails, says so, and the record stays.
        string atLimit = Path.Combine(Path.GetDirectoryName(RecordPath)!, new string('r', 255));
        // The old record is put there by File.Copy, since Save cannot write under this name.
        File.Copy(RecordPath, atLimit);
        new ReviewRecord { Launches = 99 }.Save(atLimit, log);
        Assert.Equal(4, ReviewRecord.Load(atLimit, log).Launches);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("cannot be written", StringComparison.Ordinal));
    }

    [Fact]
    public void Given_the_window_s_writes_the_start_leaves_its_count_to_them_and_the_last_record_is_the_one_the_prompt_ends_with()
    {
        new ReviewRecord { Launches = 4 }.Save(RecordPath, new MemoryLog());
        var log = new MemoryLog();
        var writes = new HeldWrites();
        var prompt = new LocalReviewPrompt(_folder, log, new ReviewRules(), () => _now, writes);
        // The start does not wait for the disk: the count is with the writes, not yet in the file.
        Assert.Equal(4, ReviewRecord.Load(RecordPath, log).Launches);
        Assert.Single(writes.Held);

        prompt.Record.PlaySeconds = 30;
        // The play time was set after the constructor queued its write, so only a write made by
        // Dispose can be sure to carry it.
        prompt.Dispose();
        // Whatever the writes still held went first, so the record the prompt ended with is the one on disk.
        Assert.Empty(writes.Held);
        // Nothing is held any more, so this replaces nothing and the file stays as Dispose left
        // it.
        writes.Finish();
        ReviewRecord kept = ReviewRecord.Load(RecordPath, log);
        // Five is the four saved beforehand plus the launch counted by the constructor.
        Assert.Equal((5, 30.0), (kept.Launches, kept.PlaySeconds));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_write_the_window_s_writes_could_not_do_is_reported_on_the_frame_thread_and_the_old_record_stays()
    {
        new ReviewRecord { Launches = 4 }.Save(RecordPath, new MemoryLog());
        var log = new MemoryLog();
        var writes = new HeldWrites { Failure = new IOException("No space left on device") };
        // The prompt is dropped without Dispose, so the one write in play is the launch count
        // queued by its constructor.
        _ = new LocalReviewPrompt(_folder, log, new ReviewRules(), () => _now, writes);
        writes.Finish();
        Assert.Equal(4, ReviewRecord.Load(RecordPath, log).Launches);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message == $"The review prompt's record {RecordPath} cannot be written: No space left on device");
    }

    /// <summary>Writes that wait until they are finished, as the window's worker may; one given a failure fails each instead.</summary>
    private sealed class HeldWrites : IFileWrites
    {
        public List<(string Path, Action<Stream> Write, Action<Exception?> Done)> Held { get; } = new();
        public Exception? Failure { get; init; }

        /// <summary>
        /// Only queues: neither the write nor its callback runs before Finish, which lets a test
        /// look at the file in between.
        /// </summary>
        public void Replace(string path, Action<Stream> write, Action<Exception?> done) => Held.Add((path, write, done));

        public void Finish()
        {
            // Runs in the order queued. A callback must not call Replace, since adding to Held
            // during this loop makes the enumeration throw.
            foreach ((string path, Action<Stream> write, Action<Exception?> done) in Held)
            {
                if (Failure is null) FileStore.ReplaceAtomically(path, write);
                // Null tells the caller that the write succeeded; with a Failure set, the write is
                // skipped and the old file is left untouched.
                done(Failure);
            }
            Held.Clear();
        }
    }
}
