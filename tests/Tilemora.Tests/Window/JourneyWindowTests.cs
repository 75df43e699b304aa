using System.Numerics;
using System.Text.Json;
using Tilemora.Core;
using Tilemora.Flow;

namespace Tilemora.Tests.Window;

/// <summary>
/// A player's first days with the game in the real window, with the X pointer and nothing else:
/// the tutorial, placements up to a cleared line, the pause menu's switches off and on again, a
/// game played until no shape fits, the continue through the window's own video, the second loss
/// and the new game from the final panel, a quit, and a second start back in the saved game.
/// Every step waits for what the window shows or the program logs, never for a time, and is
/// checked in a screenshot against the plan worked out headless beforehand.
/// </summary>
public sealed class JourneyWindowTests : WindowTest
{
    private const string VideoFinished = "The rewarded video finished.";
    private static readonly Vector2 SwitchBox = new(0.6f, 0.6f);

    // The journey takes about a minute at the window; one past this has hung at some step.
    private static readonly TimeSpan JourneyLimit = TimeSpan.FromMinutes(5);

    private readonly ITestOutputHelper _output;

    public JourneyWindowTests(XvfbDisplay display, ITestOutputHelper output) : base(display) => _output = output;

    [Fact]
    public void A_first_start_plays_through_to_a_continue_a_new_game_a_quit_and_back_into_the_saved_game()
    {
        using var deadline = TestDeadline.Start(JourneyLimit, "the journey (seed 1)");
        var shots = new WindowShots("journey");
        _output.WriteLine($"Screenshots: {shots.Folder}");
        string data = Temp.File("data");
        JourneyPlan plan;
        JourneyRest last;
        using (var game = GameAtWindow.Open(Display, NoSound, data, Temp.File("first.json")))
        {
            (_, _, int width, int height) = game.Geometry();
            plan = JourneyPlan.Make(1, width, height);
            game.Process.WaitForLine("No saved game was found on startup. Loading tutorial.");
            game.PlayTutorial(shots);
            shots.Settled(game, "main", s => s.AssertRest(plan.Start, "main"));

            JourneyRest rest = Play(game, shots, "placement", plan.Start, plan.Warmup);
            Assert.Contains(plan.Warmup, m => m.Lines > 0);
            SwitchBothAndBack(game, shots, plan, rest);

            Play(game, shots, "to-the-first-loss", rest, plan.ToFirstLoss);
            Vector2 watch = plan.Places[ObjectNames.ContinueText];
            shots.Settled(game, "continue-offered", s => Assert.True(s.Green(watch, new Vector2(2.4f, 0.35f)) > 1000,
                $"No green plate to watch a video on: {s.Path}"));
            game.Click(watch);
            game.Process.WaitForLine(VideoFinished);
            shots.Settled(game, "after-the-continue", s => s.AssertRest(plan.AfterContinue, "after-the-continue"));

            Play(game, shots, "to-the-second-loss", plan.AfterContinue, plan.ToSecondLoss);
            Vector2 panel = plan.Places[nameof(GameOver)];
            shots.Settled(game, "game-over", s => Assert.True(s.Green(panel - new Vector2(0f, 1.95f), new Vector2(2.4f, 0.35f)) > 1000,
                $"No final panel with its green plate: {s.Path}"));
            game.Click(panel);
            shots.Settled(game, "new-game", s => s.AssertRest(plan.AfterRestart, "new-game"));
            last = Play(game, shots, "new-game", plan.AfterRestart, plan.NewGame);

            JsonElement state = game.Close();
            ProbeResult run = game.Process.WaitForExit();
            Assert.Equal(1, run.Count(VideoFinished));
            AssertNoErrors(run);
            AssertSaved(state, last, best: plan.ToSecondLoss[^1].After.Score);
        }

        using (var again = GameAtWindow.Open(Display, NoSound, data, Temp.File("second.json")))
        {
            again.Process.WaitForLine("Scene \"Main\" loaded.");
            shots.Settled(again, "second-start", s => s.AssertRest(last, "second-start"));
            JsonElement state = again.Close();
            ProbeResult run = again.Process.WaitForExit();
            Assert.Equal(0, run.Count("No saved game was found on startup. Loading tutorial."));
            AssertNoErrors(run);
            AssertSaved(state, last, best: plan.ToSecondLoss[^1].After.Score);
        }
    }

    /// <summary>Drags each move's shape to its place and, but after the move that loses, waits for the board and holders it leaves.</summary>
    private static JourneyRest Play(GameAtWindow game, WindowShots shots, string name, JourneyRest before, JourneyMove[] moves)
    {
        for (int i = 0; i < moves.Length; i++)
        {
            JourneyMove move = moves[i];
            game.Place(shots, move.Holder, move.Origin, before.Offered[move.Holder], move.Covers);
            before = move.After;
            if (move.Loses) break;
            string step = $"{name}-{i + 1}{(move.Lines > 0 ? $"-clears-{move.Lines}" : "")}";
            shots.Settled(game, step, s => s.AssertRest(move.After, step));
        }
        return before;
    }

    /// <summary>
    /// The menu button opens the pause menu; music and sound are each switched (a first start has
    /// the music off and the sound on), each switch taking its other look, and switched back, to
    /// the look it had; the play button returns to the board as it was.
    /// </summary>
    private static void SwitchBothAndBack(GameAtWindow game, WindowShots shots, JourneyPlan plan, JourneyRest rest)
    {
        const float menu = GameController.MenuCameraX;
        Vector2 play = plan.Places[ObjectNames.PlayButton], music = plan.Places[ObjectNames.MusicButton], sound = plan.Places[ObjectNames.SoundButton];
        game.Click(plan.Places[ObjectNames.MenuButton]);
        WindowShot on = shots.Settled(game, "pause-menu", s => Assert.True(s.Green(play, SwitchBox) > 2000, $"No play button: {s.Path}"), menu);

        game.Click(music, menu);
        game.Click(sound, menu);
        shots.Settled(game, "music-and-sound-switched", s =>
        {
            Assert.True(s.Differing(on, music, SwitchBox) > 50, $"The music switch kept its look: {s.Path}");
            Assert.True(s.Differing(on, sound, SwitchBox) > 50, $"The sound switch kept its look: {s.Path}");
        }, menu);

        game.Click(music, menu);
        game.Click(sound, menu);
        shots.Settled(game, "music-and-sound-back", s =>
        {
            Assert.True(s.Differing(on, music, SwitchBox) == 0, $"The music switch is not back to its look: {s.Path}");
            Assert.True(s.Differing(on, sound, SwitchBox) == 0, $"The sound switch is not back to its look: {s.Path}");
        }, menu);

        game.Click(play, menu);
        shots.Settled(game, "resumed", s => s.AssertRest(rest, "resumed"));
    }

    private static void AssertNoErrors(ProbeResult run) =>
        Assert.True(!run.Lines.Any(l => l.StartsWith("[Error]", StringComparison.Ordinal)) && run.Errors.Length == 0, run.ToString());

    private static void AssertSaved(JsonElement state, JourneyRest rest, int best)
    {
        Assert.Equal("Main", state.GetProperty("scene").GetString());
        Assert.False(state.GetProperty("isTutorial").GetBoolean());
        Assert.Equal(rest.Tiles, GameAtWindow.Tiles(state));
        Assert.Equal(rest.Offered.Select(f => (int)f), state.GetProperty("shapes").EnumerateArray().OrderBy(s => s.GetProperty("holder").GetInt32())
            .Select(s => s.GetProperty("family").GetInt32()));
        Assert.Equal(rest.Score, state.GetProperty("score").GetInt32());
        Assert.Equal(Math.Max(best, rest.Score), state.GetProperty("best").GetInt32());
        // Switched twice each, the switches are as a first start sets them: the music off, the sound on.
        Assert.False(state.GetProperty("playMusic").GetBoolean());
        Assert.True(state.GetProperty("playSFX").GetBoolean());
        JsonElement objects = state.GetProperty("objects");
        Assert.True(objects.GetProperty(ObjectNames.MusicButton).GetProperty("offLook").GetBoolean(), "The music switch does not show it off.");
        Assert.False(objects.GetProperty(ObjectNames.SoundButton).GetProperty("offLook").GetBoolean(), "The sound switch does not show it on.");
    }
}
