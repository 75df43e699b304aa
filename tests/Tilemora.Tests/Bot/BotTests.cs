/*
 * Runs the bot over whole games and checks its report, once for coverage and once for
 * repeatability. The long run must finish, break no invariant and meet each entry in Cases, so a
 * quiet run that skipped something still fails. The second test depends on separate data folders,
 * because saves left by one run would change the next.
 */
using Tilemora.Diagnostics;
using Tilemora.Tests.Game;
using Tilemora.Tests.Window;

namespace Tilemora.Tests.Bot;

/// <summary>The bot's run in CI: a few hundred whole games from a first start, every invariant held, every case met.</summary>
[Collection(GameCollection.Name)]
public sealed class BotTests
{
    /// <summary>What the bot claims to do; a run that never did one of them proves nothing about it.</summary>
    private static readonly string[] Cases =
    {
        "a drag onto a fit", "a drop where the shape does not fit", "a careless early drop", "the next shape at once",
        "a clear of 1 line", "a clear of 2 lines", "a clear of 3 lines",
        "a check over a full line already clearing", "a line completed across a clearing block",
        "a pause", "a resume", "the pause menu", "a press on the music switch", "a press on the sound switch",
        "Escape out of the pause menu", "a shape picked up in the pause menu", "a restart from the pause menu",
        "a quit at rest", "a quit while leading a shape", "a quit while holding a shape", "a quit just after letting go",
        "a quit on the game-over panels",
        "a continue offered", "a loss without the offer", "a continue declined",
        "a video finished", "a video skipped", "a video failed", "a new game from the final panel",
    };

    [Fact]
    public void Three_hundred_games_from_a_first_start_keep_every_invariant_and_meet_every_case()
    {
        using var temp = new TempFolder();
        var said = new StringWriter();
        // The seed that found a save written between a placement and its line check.
        BotReport report = BotGames.Play(temp.File("data"), 300, seed: 7, said);

        // Written before the asserts, so the counts are there to read when one of them fails. The
        // helper may be null, hence the conditional calls.
        ITestOutputHelper? output = TestContext.Current.TestOutputHelper;
        output?.WriteLine(report.Summary);
        foreach ((string what, int n) in report.Did) output?.WriteLine($"  {what}: {n}");
        // Checked first, because a run that stopped early would also miss games and cases, and
        // those failures would hide the cause.
        Assert.True(report.Unfinished is null, $"{report.Unfinished}\n{said}");
        Assert.True(report.BrokenCount == 0, said.ToString());
        Assert.Equal(300, report.Games);
        // Looks only for the presence of each case; things the bot did that are not listed are
        // ignored.
        Assert.All(Cases, c => Assert.True(report.Did.ContainsKey(c), $"the run never met: {c}"));
        // Only the start and end are compared, since the speed in between varies from machine to
        // machine.
        Assert.StartsWith("bot: 300 games, ", report.Summary);
        Assert.EndsWith(" frames per second, 0 invariants broken", report.Summary);
    }

    [Fact]
    public void The_same_seed_plays_the_same_games()
    {
        using var temp = new TempFolder();
        BotReport first = BotGames.Play(temp.File("first"), 3, seed: 41);
        BotReport second = BotGames.Play(temp.File("second"), 3, seed: 41);
        BotReport other = BotGames.Play(temp.File("other"), 3, seed: 42);

        // Frames and placements must agree exactly, and so must the count of everything the bot
        // did.
        Assert.Equal((first.Frames, first.Placements), (second.Frames, second.Placements));
        Assert.Equal(first.Did, second.Did);
        // A different seed must change at least one of the two numbers, which shows that the seed
        // is really used.
        Assert.NotEqual((first.Frames, first.Placements), (other.Frames, other.Placements));
    }
}
