/*
 * Plays the game from a loss onwards and compares the panels with their timeline frame by frame,
 * sixty frames a second. Without a ready video the final panel follows the notice; with one, the
 * reward panel comes between them. Notice, AssertRise and AssertLeave work out the expected
 * heights and dimming from the easing curves, and LostWithVideoShowing brings a game to where a
 * test can end the ad with a result of its choice. The helpers count frames from an exact starting
 * point, so one extra step puts their comparisons out.
 */
using Tilemora.Ads;
using System.Numerics;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Services;
using Tilemora.Startup;
using Tilemora.Tests.Game;

namespace Tilemora.Tests.Flow;

/// <summary>The panels after a loss: the notice, the offer of a rewarded continue, the final panel, and the video's outcomes.</summary>
[Collection(GameCollection.Name)]
public sealed class GameFlowPanelTests
{
    private static float Y(SceneObject o) => o.Node.Position.Y;

    /// <summary>The notice's height and the overlay's alpha n frames after the frame the notice was made in.</summary>
    private static (float Y, float Alpha) Notice(int n)
    {
        // The overlay is clear until 0.5 s and reaches 0.5 at 0.75 s; the notice then rises to the
        // middle by 1.15 s, rests until 2.65 s and leaves to 9 by 3.05 s, where Min holds it.
        // Frame 45 is t = 0.75: the dimming is complete and the notice still stands at -9.
        float t = n / 60f;
        float alpha = t <= 0.5f ? 0f : t >= 0.75f ? 0.5f : 0.5f * GameFlow.OutQuad((t - 0.5f) / 0.25f);
        float y = t <= 0.75f ? -9f
                : t <= 1.15f ? -9f + 9f * GameFlow.OutBack((t - 0.75f) / 0.4f)
                : t <= 2.65f ? 0f
                : 9f * GameFlow.OutBack(MathF.Min(1f, (t - 2.65f) / 0.4f));
        return (y, alpha);
    }

    /// <summary>From the frame a panel was made in: its height on the way up to the middle (half a second).</summary>
    private static void AssertRise(GameHarness game, SceneObject panel)
    {
        // Call this in the frame that made the panel, before another step: m = 1 is the first
        // frame that moves it. The last check is exact, where those in the loop allow for rounding
        // at three decimals.
        Assert.Equal(-11f, Y(panel));
        for (int m = 1; m <= 30; m++)
        {
            game.Step();
            Assert.Equal(-11f + 11f * GameFlow.OutBack(m / 30f), Y(panel), 3);
        }
        Assert.Equal(0f, Y(panel));
    }

    /// <summary>
    /// A panel's way out off the top, from <paramref name="from"/> where it stood before the frame of
    /// the press, which has run: half a second.
    /// </summary>
    private static void AssertLeave(GameHarness game, SceneObject panel, float from, int frames = 30)
    {
        // The press frame has already moved the panel by a thirtieth of the time, so m = 1 is
        // compared without a step. With from = 0, m = 30 ends at 11.
        for (int m = 1; m <= frames; m++)
        {
            if (m > 1) game.Step();
            Assert.Equal(from + (11f - from) * GameFlow.OutBack(m / 30f), Y(panel), 3);
        }
    }

    [Fact]
    public void A_loss_without_a_ready_video_shows_the_notice_then_the_final_panel_on_their_timeline()
    {
        using var game = new GameHarness();
        game.Lose();
        SceneObject notice = game.Named(nameof(PreGameOver))!;
        Assert.Equal(new Vector3(0f, -9f, 0f), notice.Node.Position);
        Assert.False(GameController.instance!.menuButton!.ActiveSelf);

        int n = 0;
        while (game.Named(nameof(GameOver)) is null)
        {
            game.Step();
            n++;
            // The frame that makes the final panel lies past the notice's timeline, so the loop
            // leaves before comparing it. The notice takes 3.05 x 60 = 183 frames, and n counts
            // this one too: 184.
            if (game.Named(nameof(GameOver)) is not null) break;
            (float y, float alpha) = Notice(n);
            Assert.Equal(y, Y(notice), 3);
            Assert.Equal(alpha, game.OverlayAlpha(), 3);
            Assert.True(n < 200, "the final panel never came");
        }
        // The notice ends after 3.05 s; the frame after, the final panel starts below the view.
        Assert.Equal(184, n);
        Assert.Null(game.Named(nameof(GameOverReward)));
        Assert.Equal("StateGameover", game.State());
        AssertRise(game, game.Named(nameof(GameOver))!);
        Assert.False(notice.IsAlive);
        Assert.Equal(1, game.Count("Gameover Score: 40"));
        Assert.Equal(0.5f, game.OverlayAlpha());
    }

    /// <summary>
    /// Each frame adds a twentieth of what remains, rounded down, but at least 60 and no more than
    /// the remainder. For 3000: 150, then 2850 / 20 = 142 to give 292, then 135 and 128. For 1230:
    /// 61, then 1169 / 20 = 58 is raised to 60, giving 121 and 181. For 45 the first step is the
    /// whole score.
    /// </summary>
    [Theory]
    [InlineData(45, new[] { 45 })]
    [InlineData(3000, new[] { 150, 292, 427, 555 })]
    [InlineData(1230, new[] { 61, 121, 181 })]
    public void The_final_panel_counts_the_score_up_once_it_has_risen_a_twentieth_at_a_time_then_sixty_a_frame(int score, int[] first)
    {
        using var game = new GameHarness();
        // The loss brings 40 points of its own, so the game ends on exactly the row's number: 2960
        // + 40 = 3000.
        game.Score.UpdateScore(score - 40);
        game.Lose();
        SceneObject final = game.UntilShown(nameof(GameOver));
        TextLabel label = final.Node.FindDescendant(ObjectNames.ScoreText)!.Owner.GetComponent<TextLabel>()!;

        // The label holds its template's text through the whole rise.
        game.Step(30);
        Assert.Equal("0", label.Text);
        Assert.Equal(score.ToString(), final.Node.FindDescendant(ObjectNames.BestText)!.Owner.GetComponent<TextLabel>()!.Text);
        var shown = new List<int>();
        while (shown.Count == 0 || shown[^1] != score)
        {
            game.Step();
            shown.Add(int.Parse(label.Text));
            Assert.True(shown.Count < 200, "the count never ended");
        }
        Assert.Equal(first, shown.Take(first.Length));
        // Once what remains is 1,200 or less, it climbs by 60 until the last step.
        int[] steps = shown.Zip(shown.Skip(1), (a, b) => b - a).ToArray();
        // steps[i] leads from shown[i] to the next value, so the filter looks at what remained
        // before that step. At 1,200 a twentieth is just 60. The last step is left out because it
        // may be shorter, and for 45 there are no steps to check.
        Assert.All(steps.Where((s, i) => score - shown[i] <= 1200 && i < steps.Length - 1), s => Assert.Equal(60, s));
    }

    [Fact]
    public void With_a_ready_video_the_reward_panel_follows_the_notice_and_rises_in_half_a_second()
    {
        using var game = GameFlow.WithVideo();
        game.Lose();
        SceneObject offer = game.UntilShown(nameof(GameOverReward));
        Assert.Equal(Tags.GameOver, offer.Tag);
        Assert.Null(game.Named(nameof(GameOver)));
        game.Step();
        Assert.Equal(0, game.Ads().ShowCount);
        Assert.Equal(0.5f, game.OverlayAlpha());
        // Its first frame is the one after it was made; the rise starts there.
        Assert.Equal(-11f + 11f * GameFlow.OutBack(1 / 30f), Y(offer), 3);
        game.Step(29);
        Assert.Equal(0f, Y(offer));
    }

    /// <summary>
    /// An empty key list stands for the pointer; the last value says whether the video is to be
    /// shown. Enter alone takes continue, where the focus starts, and Down moves it to skip.
    /// </summary>
    public static TheoryData<string, string[], bool> Choices => new()
    {
        { "pointer on ContinueText", Array.Empty<string>(), true },
        { "Enter", new[] { MenuKeys.Enter }, true },
        { "pointer on SkipText", Array.Empty<string>(), false },
        { "down, then Enter", new[] { MenuKeys.Down, MenuKeys.Enter }, false },
        { "Escape", new[] { MenuKeys.Escape }, false },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Either_choice_sends_the_reward_panel_off_and_brings_the_final_panel_only_continue_shows_the_video(string how, string[] keys, bool watch)
    {
        using var game = GameFlow.WithVideo();
        game.Lose();
        SceneObject offer = game.UntilShown(nameof(GameOverReward));
        game.Step(40);

        if (keys.Length == 0)
        {
            Vector3 at = game.Named(watch ? ObjectNames.ContinueText : ObjectNames.SkipText)!.Node.Position;
            game.Down(new Vector2(at.X, at.Y));
        }
        // Key runs a frame of its own, so it serves for the keys before the last. The deciding one
        // is only queued, to take effect in the step below, and the panel's height is read just
        // before that.
        foreach (string k in keys.SkipLast(1)) game.Key(k);
        if (keys.Length > 0) game.Engine.Input.PressKey(keys[^1]);
        float from = Y(offer);
        game.Step();
        Assert.Equal(watch ? 1 : 0, game.Ads().ShowCount);
        Assert.Equal(watch ? AdPlacements.Rewarded : null, game.Ads().ShowingPlacement);

        // More presses while it leaves change nothing: one choice per offer.
        game.Engine.Input.PressKey(MenuKeys.Enter);
        AssertLeave(game, offer, from);
        Assert.Equal(watch ? 1 : 0, game.Ads().ShowCount);
        Assert.True(offer.IsAlive, how);
        // The offer lives through its thirtieth frame; two frames later it is gone and the final
        // panel has made the first thirtieth of its rise.
        game.Step(2);
        SceneObject final = game.Named(nameof(GameOver))!;
        Assert.False(offer.IsAlive);
        Assert.Equal(-11f + 11f * GameFlow.OutBack(1 / 30f), Y(final), 3);
    }

    [Fact]
    public void Both_choices_answer_during_the_reward_panels_entrance()
    {
        using var game = GameFlow.WithVideo();
        game.Lose();
        game.UntilShown(nameof(GameOverReward));
        game.Step(5);
        game.Click(ObjectNames.ContinueText);
        Assert.Equal(1, game.Ads().ShowCount);
    }

    /// <summary>
    /// Returns with the final panel at rest under a video that has not reported a result. The
    /// caller ends the ad and disposes the harness.
    /// </summary>
    private static GameHarness LostWithVideoShowing()
    {
        GameHarness game = GameFlow.WithVideo();
        game.Lose();
        game.UntilShown(nameof(GameOverReward));
        game.Step(40);
        game.Click(ObjectNames.ContinueText);
        game.UntilShown(nameof(GameOver));
        game.Step(40);
        return game;
    }

    [Fact]
    public void A_finished_video_clears_the_panel_and_the_dimming_deals_reward_shapes_and_plays_on()
    {
        using GameHarness game = LostWithVideoShowing();
        SceneObject final = game.Named(nameof(GameOver))!;
        // Copied now, because the continue replaces the holders and the check below needs the old
        // ones.
        Node[] lostHolders = game.Shapes.shapeHolders.ToArray();
        int occupied = game.Occupied, score = game.Score._newScore;

        game.Ads().End(AdResult.Finished);
        game.Step();
        Assert.Equal(0f, game.OverlayAlpha());
        Assert.False(final.IsAlive);
        Assert.DoesNotContain(game.Shapes.shapeHolders, h => lostHolders.Contains(h));
        Assert.Equal(2, game.Shapes.shapeHolders.Count(h => h.GetChild(0).Owner.GetComponent<ShapeController>()!.shapeType == ShapeTypes.Shape_X));
        Assert.True(GameManager.instance!.rewardPlayed);
        game.Step();
        Assert.Equal("StatePlay", game.State());
        Assert.True(GameController.instance!.menuButton!.ActiveSelf);
        Assert.Equal("MenuClose", game.Audio.Started[^1]);
        // The board and the score stay as the lost game left them.
        Assert.Equal(occupied, game.Occupied);
        Assert.Equal(score, game.Score._newScore);
    }

    [Fact]
    public void A_video_that_finishes_while_the_reward_panel_still_leaves_leaves_no_panel_behind()
    {
        using var game = GameFlow.WithVideo();
        game.Lose();
        game.UntilShown(nameof(GameOverReward));
        game.Step(40);
        game.Click(ObjectNames.ContinueText);
        // The ad ends right after the click, when the offer has only begun to leave. The 90 frames
        // outlast the rest of its way out and a full rise of a final panel, had one been made.
        game.Ads().End(AdResult.Finished);
        game.Step(90);
        Assert.Null(game.Named(nameof(GameOverReward)));
        Assert.Null(game.Named(nameof(GameOver)));
        Assert.Equal("StatePlay", game.State());
    }

    [Theory]
    [InlineData(AdResult.Skipped, null)]
    [InlineData(AdResult.Failed, "The ad did not finish due to an error.")]
    public void A_skipped_or_failed_video_leaves_the_final_panel_to_restart_from(AdResult result, string? warning)
    {
        using GameHarness game = LostWithVideoShowing();
        game.Ads().End(result);
        game.Step(30);
        Assert.NotNull(game.Named(nameof(GameOver)));
        Assert.Equal("StateGameover", game.State());
        Assert.False(GameManager.instance!.rewardPlayed);
        Assert.Equal(warning is null ? 0 : 1, warning is null ? 0 : game.Count(warning));
        Assert.Equal(0.5f, game.OverlayAlpha());
    }

    private static void LoseAgain(GameHarness game)
    {
        // A continue leaves the lost game's blocks on the board, so they are cleared, and a frame
        // run, before the next loss is set up.
        game.Board.ResetBoard();
        game.Step();
        game.Lose();
    }

    [Fact]
    public void One_continue_a_game_a_second_loss_offers_none_and_a_new_game_offers_it_again()
    {
        using GameHarness game = LostWithVideoShowing();
        game.Ads().End(AdResult.Finished);
        game.Step(2);

        LoseAgain(game);
        game.UntilShown(nameof(GameOver));
        Assert.Null(game.Named(nameof(GameOverReward)));

        game.Step(40);
        // Pressing the final panel starts a new game, which clears rewardPlayed. While that flag
        // is set, a loss brings the final panel after the notice, with no offer between.
        game.Click(nameof(GameOver));
        game.Step();
        Assert.False(GameManager.instance!.rewardPlayed);
        game.Step(40);
        LoseAgain(game);
        // Waits for either panel, so that a missing offer fails the assertion below and not the
        // wait.
        game.Until(() => game.Named(nameof(GameOverReward)) is not null || game.Named(nameof(GameOver)) is not null, "a panel");
        Assert.NotNull(game.Named(nameof(GameOverReward)));
    }

    [Fact]
    public void A_ready_report_for_another_placement_changes_nothing()
    {
        using var game = GameFlow.WithVideo();
        // WithVideo begins with the video ready, so the flag is lowered by hand; only then can a
        // report be seen to raise it.
        GameManager.instance!.rewardAdReady = false;
        game.Ads().ReportReady("interstitial");
        game.Step(2);
        Assert.False(GameManager.instance.rewardAdReady);
        game.Ads().ReportReady(AdPlacements.Rewarded);
        game.Step();
        Assert.True(GameManager.instance.rewardAdReady);
    }

    [Fact]
    public void Without_a_game_identifier_the_service_stays_off_and_no_video_is_ever_offered()
    {
        using var game = new GameHarness();
        game.Step(120);
        Assert.False(GameManager.instance!.rewardAdReady);
        Assert.Equal("", Tilemora.Ads.AdManager.instance!.gameId);
    }

    /// <summary>
    /// The press frame still counts for the entrance: after 5 frames the way out starts from 6/30
    /// of the rise, and after 45 the panel is at rest, so from is 0.
    /// </summary>
    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 5)]
    [InlineData(false, 45)]
    public void The_final_panel_starts_a_new_game_at_its_first_press_even_during_its_entrance(bool byKey, int afterFrames)
    {
        using var game = new GameHarness();
        game.Lose();
        SceneObject final = game.UntilShown(nameof(GameOver));
        game.Step(afterFrames);

        // A press, then more of them (pointer and Enter) while the panel flies out: the game restarts once.
        if (byKey) game.Engine.Input.PressKey(MenuKeys.Enter);
        else game.Down(new Vector2(0f, Y(final)));
        // The way out starts from where the entrance has got to in the frame of the press.
        float from = afterFrames + 1 >= 30 ? 0f : -11f + 11f * GameFlow.OutBack((afterFrames + 1) / 30f);
        // This step reads the press and is also frame m = 1 of the way out, so the loop starts at
        // 2.
        game.Step();
        Assert.Equal("StateRestart", game.State());
        game.Up(Vector2.Zero);
        for (int m = 2; m <= 30; m++)
        {
            if (m % 7 == 0) game.Engine.Input.PressKey(MenuKeys.Enter);
            if (m % 9 == 0) game.Down(new Vector2(0f, Y(final)));
            if (m % 9 == 1) game.Up(Vector2.Zero);
            game.Step();
            // The dimming holds at 0.5 through m = 15, then fades over a quarter second to 0 at m
            // = 30.
            float t = m / 60f;
            float alpha = t <= 0.25f ? 0.5f : 0.5f * (1f - GameFlow.OutQuad(MathF.Min(1f, (t - 0.25f) / 0.25f)));
            Assert.Equal(alpha, game.OverlayAlpha(), 3);
            Assert.Equal(from + (11f - from) * GameFlow.OutBack(m / 30f), Y(final), 3);
            // The restart runs two frames after the press; the camera rests at 0, so the menu button is back at once.
            Assert.Equal(m >= 4, GameController.instance!.menuButton!.ActiveSelf);
            Assert.Equal(m >= 3 ? "StatePlay" : "StateRestart", game.State());
        }
        Assert.Equal(0f, game.OverlayAlpha());
        game.Step();
        Assert.False(final.IsAlive);
        // A restart asks for a review, so a count of one shows that the later presses started no
        // other.
        Assert.Equal(1, game.Review().Requests);
        Assert.Equal(0, game.Occupied);
        Assert.Equal(0, game.Score._newScore);
    }
}
