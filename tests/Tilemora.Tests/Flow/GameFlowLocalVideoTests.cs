/*
 * Plays the desktop rewarded video inside the headless game, one frame per step at sixty frames a
 * second, and checks what is shown and what the game makes of the result. Start joins the video to
 * a new game, and Watching goes on from there through a loss to the accepted offer; each test
 * begins from one of the two and disposes the harness. The game's managers are static instances,
 * so the class sits in a named collection, within which xUnit runs tests one after another.
 */
using System.Numerics;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Desktop.Services;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Hosting;
using Tilemora.Startup;
using Tilemora.Tests.Game;

namespace Tilemora.Tests.Flow;

/// <summary>The window's own rewarded video, run headless in the real game: its timing, its controls, and that it keeps the input.</summary>
[Collection(GameCollection.Name)]
public sealed class GameFlowLocalVideoTests
{
    // The video's layout is on a 540 x 960 reference screen around the centre; the harness's screen is that size.
    private static readonly Vector2 SkipOnScreen = new(270f, 480f + 150f);

    /// <summary>The service writes to a log of its own here (the program gives it the game's).</summary>
    private static (GameHarness Game, LocalRewardedVideo Video) Start(Tilemora.Platform.Services.MemoryLog? log = null)
    {
        // The harness takes the video as its ad service, so the video has to exist first; Attach
        // needs the harness's engine, so it comes after. The one step here counts in the tests'
        // frame sums.
        var video = new LocalRewardedVideo(log ?? new Tilemora.Platform.Services.MemoryLog());
        var game = new GameHarness(adGameId: GameFlow.GameId, ads: video, startRunning: false);
        video.Attach(game.Engine);
        game.Step();
        return (game, video);
    }

    /// <summary>A loss, the offer, and a press on "ContinueText": the video is on screen.</summary>
    private static (GameHarness Game, LocalRewardedVideo Video) Watching(Tilemora.Platform.Services.MemoryLog? log = null)
    {
        (GameHarness game, LocalRewardedVideo video) = Start(log);
        // With Start's own frame this makes 71, past the sixty or so the video needs to become
        // ready. A loss before that would lead to the final panel, with no offer to press.
        game.Step(70);
        game.Lose();
        game.UntilShown(nameof(GameOverReward));
        game.Step(40);
        game.Click(ObjectNames.ContinueText);
        Assert.True(video.Showing);
        return (game, video);
    }

    /// <summary>
    /// The label is found by its text, and First throws when there is none, so call this only while
    /// the video is showing.
    /// </summary>
    private static TextLabel Countdown(GameHarness game) =>
        game.Scene.Objects.Select(o => o.GetComponent<TextLabel>()).First(l => l is not null && l.Text.StartsWith("Ends in", StringComparison.Ordinal))!;

    /// <summary>
    /// Goes down from the video's root, which finds the control even while it is inactive, as it is
    /// for the first two seconds.
    /// </summary>
    private static SceneObject Skip(GameHarness game) => game.Named("Rewarded Video")!.Node.FindDescendant("Skip")!.Owner;

    [Fact]
    public void The_video_is_ready_a_second_after_the_service_starts()
    {
        (GameHarness game, _) = Start();
        using (game)
        {
            // Start has run one frame, so this reaches frame 56, just short of a second, and the
            // ten below reach 66.
            game.Step(55);
            Assert.False(GameManager.instance!.rewardAdReady);
            game.Step(10);
            Assert.True(GameManager.instance.rewardAdReady);
        }
    }

    [Fact]
    public void A_video_pauses_while_the_window_is_hidden_and_goes_on_from_where_it_stood()
    {
        (GameHarness game, LocalRewardedVideo video) = Watching();
        using (game)
        {
            game.Step(60);
            string before = Countdown(game).Text;
            video.WindowHidden(true);
            // Far longer than the whole video: nobody watches, so nothing of it passes and nothing is granted.
            game.Step(600);
            Assert.True(video.Showing, "the video ended while the window was hidden");
            Assert.False(GameManager.instance!.rewardPlayed);
            // The text changes only once a second, so the frame count below is the finer proof:
            // 300 frames less the 60 watched leave about 240.
            Assert.Equal(before, Countdown(game).Text);

            video.WindowHidden(false);
            int frames = 0;
            while (video.Showing && frames < 400) { game.Step(); frames++; }
            // The four seconds it still had, and no more.
            Assert.InRange(frames, 239, 242);
            game.Step(2);
            Assert.True(GameManager.instance.rewardPlayed);
        }
    }

    [Fact]
    public void Watched_to_the_end_it_counts_down_five_seconds_and_the_game_goes_on_with_the_reward()
    {
        (GameHarness game, LocalRewardedVideo video) = Watching();
        using (game)
        {
            var seen = new List<string>();
            int frames = 0;
            while (video.Showing)
            {
                game.Step();
                frames++;
                // Showing is asked again because the step may have ended the video and taken its
                // label away. LastOrDefault gives null for the empty list, so the first text goes
                // in, and repeats are dropped: some 300 frames leave five texts.
                if (video.Showing && seen.LastOrDefault() != Countdown(game).Text) seen.Add(Countdown(game).Text);
                Assert.True(frames < 400, "the video never ended");
            }
            Assert.Equal(new[] { "Ends in 5", "Ends in 4", "Ends in 3", "Ends in 2", "Ends in 1" }, seen);
            Assert.InRange(frames, 299, 302);
            game.Step(2);
            Assert.Equal("StatePlay", game.State());
            Assert.True(GameManager.instance!.rewardPlayed);
            Assert.Null(game.Named(nameof(GameOver)));
            Assert.Null(game.Named("Rewarded Video"));
            // The reward deals a Shape_X to two holders. The count reads child 0 of each holder,
            // so each must hold a shape by now.
            Assert.Equal(2, game.Shapes.shapeHolders.Count(h => h.GetChild(0).Owner.GetComponent<ShapeController>()!.shapeType == ShapeTypes.Shape_X));
        }
    }

    [Fact]
    public void While_it_plays_it_is_drawn_in_front_of_everything_and_the_game_under_it_gets_no_press_or_key()
    {
        (GameHarness game, LocalRewardedVideo video) = Watching();
        using (game)
        {
            game.UntilShown(nameof(GameOver));
            game.Step(40);
            Assert.Equal(ModalView.Layer, game.Engine.DrawLayers.Names[^1]);
            var list = new DrawList();
            list.Build(game.Scene, game.Engine.DrawLayers, 540, 960);
            // The last command is drawn last, so it is in front. Its node is climbed to the root
            // to learn which object the text belongs to.
            Node? top = list.Commands[^1].Label!.Node;
            while (top.Parent is not null) top = top.Parent;
            Assert.Same(game.Named("Rewarded Video")!.Node, top);

            // Enter and a press on the final panel below would start a new game; a press on a shape would pick it up.
            game.Engine.Input.PressKey(MenuKeys.Enter);
            game.Down(Vector2.Zero);
            game.Step();
            game.Up(Vector2.Zero);
            game.Step(3);
            Assert.Equal("StateGameover", game.State());
            // A new game begun from the final panel asks for a review, so zero requests shows that
            // no press got through.
            Assert.Equal(0, game.Review().Requests);
            Assert.True(video.Showing);
        }
    }

    public static TheoryData<string, int, bool> Skips => new()
    {
        // How, when (frames into the video), and whether it skips then.
        { "pointer", 60, false },
        { "pointer", 130, true },
        { "Enter", 60, false },
        { "Enter", 130, true },
        { "Escape", 10, true },
    };

    [Theory]
    [MemberData(nameof(Skips))]
    public void The_skip_control_answers_from_the_second_second_and_Escape_at_any_time(string how, int at, bool skips)
    {
        var log = new Tilemora.Platform.Services.MemoryLog();
        (GameHarness game, LocalRewardedVideo video) = Watching(log);
        using (game)
        {
            game.Step(at);
            // Two seconds are 120 frames: the rows at 10 and 60 find the control hidden, those at
            // 130 find it shown.
            Assert.Equal(at >= 120, Skip(game).ActiveSelf);
            if (how == "pointer") game.Engine.Input.PressPointer(SkipOnScreen);
            else game.Engine.Input.PressKey(how == "Enter" ? MenuKeys.Enter : MenuKeys.Escape);
            game.Step();
            game.Engine.Input.ReleasePointer(SkipOnScreen);
            game.Step(2);

            Assert.Equal(!skips, video.Showing);
            if (!skips) return;
            Assert.True(log.Contains("The rewarded video was skipped."));
            game.UntilShown(nameof(GameOver));
            game.Step(40);
            Assert.Equal("StateGameover", game.State());
            Assert.False(GameManager.instance!.rewardPlayed);
        }
    }

    [Fact]
    public void Shown_before_it_is_ready_it_reports_an_error_and_shows_nothing()
    {
        (GameHarness game, LocalRewardedVideo video) = Start();
        using (game)
        {
            // Only Start's single frame has run, so the video is not ready. Calling the manager
            // directly passes by the offer panel, which a loss would not bring yet.
            Tilemora.Ads.AdManager.instance!.ShowRewardedVideo();
            game.Step();
            Assert.False(video.Showing);
            Assert.Equal(1, game.Count("Error with ads"));
        }
    }
}
