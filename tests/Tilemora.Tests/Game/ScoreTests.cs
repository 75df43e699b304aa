/*
 * Checks how the score manager moves its shown numbers towards their targets, and the popup that
 * announces a gain. UpdateScore sets a target that the shown score reaches over the following
 * frames, so those tests step the game before reading the labels, while SetScoreHard and
 * ResetScore need no climb. Selector 0 means the score and 1 the best.
 */
namespace Tilemora.Tests.Game;

[Collection(GameCollection.Name)]
public sealed class ScoreTests
{
    /// <summary>
    /// The rows fit a step of 40 or a twenty-fifth of the gain, whichever is larger, cut to a whole
    /// number and capped at the gain: 1000 / 25 = 40, 98765 / 25 = 3950. A framesToFinish of 0
    /// means only the first step is checked.
    /// </summary>
    [Theory]
    [InlineData(10, 1, 10)]
    [InlineData(40, 1, 40)]
    [InlineData(1000, 25, 40)]
    [InlineData(98765, 0, 3950)]
    public void The_shown_score_climbs_by_a_fixed_rule_per_frame(int gain, int framesToFinish, int firstStep)
    {
        using var game = new GameHarness();
        game.Score.UpdateScore(gain);
        game.Step();
        Assert.Equal(firstStep, game.Score._score);
        if (framesToFinish == 0) return;
        // One frame has already run, so a one-frame climb steps no further here.
        game.Step(framesToFinish - 1);
        Assert.Equal(gain, game.Score._score);
        Assert.Equal(gain.ToString(System.Globalization.CultureInfo.InvariantCulture), LabelText(game.Score.score!));
    }

    [Fact]
    public void A_gain_past_the_best_lifts_both_labels_to_the_same_number()
    {
        using var game = new GameHarness();
        game.Score.SetScoreHard(300, 1);
        game.Score.UpdateScore(500);
        game.Step(30);
        Assert.Equal("500", LabelText(game.Score.score!));
        Assert.Equal("500", LabelText(game.Score.best!));
    }

    [Fact]
    public void Resetting_shows_zero_at_once_and_keeps_the_best()
    {
        using var game = new GameHarness();
        game.Score.UpdateScore(120);
        game.Step(10);
        // No frame is stepped after the reset, so the label must change within the call itself.
        game.Score.ResetScore();
        Assert.Equal("0", LabelText(game.Score.score!));
        Assert.Equal(0, game.Score.GetScore(0));
        Assert.Equal(120, game.Score.GetScore(1));
    }

    [Fact]
    public void Selectors_other_than_score_and_best_select_nothing()
    {
        using var game = new GameHarness();
        game.Score.SetScore(5, 2);
        game.Score.SetScoreHard(5, 2);
        Assert.Equal(0, game.Score.GetScore(2));
        // One sum covers shown and target values of both numbers; a 5 stored in any one of them
        // would show.
        Assert.Equal(0, game.Score._score + game.Score._best + game.Score._newScore + game.Score._newBest);
    }

    [Fact]
    public void The_popup_reads_plus_the_points_where_the_shape_was_let_go_and_is_gone_a_second_later()
    {
        using var game = new GameHarness();
        // Set before the popup is made, because the popup takes its place from this field.
        game.Score.scoreIncPos = new System.Numerics.Vector3(1.5f, 2f, 0f);
        game.Score.InstantiateScoreIncrease(130);
        var popup = game.Scene.Find("Score Popup")!;
        Assert.Equal("+130", popup.GetComponent<Tilemora.Platform.Drawing.TextLabel>()!.Text);
        Assert.Equal(game.Score.scoreIncPos, popup.Node.Position);
        game.Step(30);
        Assert.True(popup.Node.Position.Y > 2f);
        // With the 30 frames above this makes 62, just over a second at 60 frames a second.
        game.Step(32);
        Assert.False(popup.IsAlive);
    }

    private static string LabelText(SceneObject o) => o.GetComponent<Tilemora.Platform.Drawing.TextLabel>()!.Text;
}
