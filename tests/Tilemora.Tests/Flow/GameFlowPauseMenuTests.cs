/*
 * Opens and leaves the pause menu with the pointer and with keys, and checks the camera, the
 * sounds, the switches and the board. Open stops on the first frame of the slide, which
 * AssertSlide then follows, and Paused runs the slide to its end for tests that start inside the
 * menu. Press works a button either way, so one test body serves both inputs. The game's managers
 * are static instances, so each test makes a new harness and disposes it.
 */
using System.Numerics;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;
using Tilemora.Startup;
using Tilemora.Tests.Game;

namespace Tilemora.Tests.Flow;

/// <summary>The pause menu: the camera's slide to it and back, its buttons by pointer and by key, and the developer keys.</summary>
[Collection(GameCollection.Name)]
public sealed class GameFlowPauseMenuTests
{
    private static SceneObject MenuButton(GameHarness game) => GameController.instance!.menuButton!;

    /// <summary>Opens the menu by the pointer or by Escape; returns once the menu's first frame (its entry) has run.</summary>
    private static void Open(GameHarness game, bool byKey)
    {
        // The press takes the game to StatePaused in one frame, and the menu's entry runs in the
        // next. That second frame already moves the camera, so AssertSlide must follow with no
        // step between.
        if (byKey) game.Engine.Input.PressKey(MenuKeys.Escape);
        else game.Down(new Vector2(MenuButton(game).Node.Position.X, MenuButton(game).Node.Position.Y));
        game.Step();
        Assert.Equal("StatePaused", game.State());
        game.Up(Vector2.Zero);
        game.Step();
    }

    private static void Paused(GameHarness game)
    {
        Open(game, byKey: false);
        // More than the 30 frames of the slide, so the camera stands on the menu.
        game.Step(40);
    }

    /// <summary>The camera's x over the frames of a slide from <paramref name="from"/> to <paramref name="to"/>, the entry's own frame first.</summary>
    private static void AssertSlide(GameHarness game, float from, float to, Action<int>? eachFrame = null)
    {
        // A quarter second a unit: two units take 30 frames, overshooting a little on the way in.
        float overshoot = 0f;
        // k = 0 is the frame the caller has already run, so it is compared without a step. The
        // curve is read at (k + 1) / 30, which makes k = 29 its end.
        for (int k = 0; k < 30; k++)
        {
            if (k > 0) game.Step();
            float expected = from + (to - from) * GameFlow.OutBack((k + 1) / 30f);
            Assert.Equal(expected, game.CameraX(), 3);
            // The sign of the travel makes a move past the target positive in either direction, so
            // slides to the menu and back share one range check.
            overshoot = MathF.Max(overshoot, (game.CameraX() - to) * MathF.Sign(to - from));
            eachFrame?.Invoke(k);
        }
        Assert.Equal(to, game.CameraX());
        Assert.InRange(overshoot, 0.1f, 0.3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pausing_hides_the_menu_button_at_once_slides_the_camera_to_the_menu_and_sounds_the_opening(bool byKey)
    {
        using var game = new GameHarness();
        Open(game, byKey);

        Assert.False(MenuButton(game).ActiveSelf);
        Assert.Equal(new[] { "MenuOpen" }, game.Audio.Started.Where(n => n.StartsWith("Menu", StringComparison.Ordinal)));
        AssertSlide(game, 0f, GameController.MenuCameraX);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Resuming_slides_back_and_shows_the_menu_button_only_when_the_slide_ends(bool byKey)
    {
        using var game = new GameHarness();
        Paused(game);
        if (byKey) game.Key(MenuKeys.Escape);
        else game.Click(ObjectNames.PlayButton);
        Assert.Equal("StatePlay", game.State());
        // Click has already run the slide's first frame, while Key stops one frame earlier; this
        // step brings both to where AssertSlide starts.
        if (byKey) game.Step();

        // k = 29 is the last of the 30 frames: the button must stay hidden for all the others.
        AssertSlide(game, GameController.MenuCameraX, 0f, k => Assert.Equal(k == 29, MenuButton(game).ActiveSelf));
        Assert.Equal(new[] { "MenuOpen", "MenuClose" }, game.Audio.Started.Where(n => n.StartsWith("Menu", StringComparison.Ordinal)));
    }

    public static TheoryData<string, string[]> ButtonPresses => new()
    {
        // Through the pointer, or by moving the focus down from "Play Button" and pressing Enter.
        { ObjectNames.RestartButton, new[] { MenuKeys.Down } },
        { ObjectNames.MusicButton, new[] { MenuKeys.Tab, MenuKeys.Right } },
        { ObjectNames.SoundButton, new[] { MenuKeys.Up, MenuKeys.Up } },
    };

    /// <summary>
    /// A null keys means the pointer. An array moves the focus first, and an empty one presses
    /// Enter where the focus already is. The two checks before Enter hold the focus to the named
    /// button, both as Current and as the parent of its node, so a wrong route fails here and not
    /// later.
    /// </summary>
    private static void Press(GameHarness game, string button, string[]? keys)
    {
        if (keys is null)
        {
            game.Click(button);
            return;
        }
        foreach (string k in keys) game.Key(k);
        Assert.Same(game.Named(button), GameController.instance!.menuFocus!.Current);
        Assert.Same(game.Named(button)!.Node, GameController.instance.menuFocus.Node.Parent);
        game.Key(MenuKeys.Enter);
        game.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Restart_from_the_menu_empties_the_board_deals_anew_and_keeps_the_best(bool byKey)
    {
        using var game = new GameHarness();
        game.Fill(new[] { (0, 0), (1, 0) });
        game.Score.UpdateScore(300);
        game.Step(30);
        // The shapes are copied now, since the restart deals others, and these are then checked to
        // be gone.
        var before = game.Shapes.shapeHolders.Select(h => h.GetChild(0).Owner).ToArray();
        Paused(game);

        Press(game, ObjectNames.RestartButton, byKey ? new[] { MenuKeys.Down } : null);
        // After this frame the game is back in play and has asked for the review; the board,
        // shapes and score are checked only after one more.
        game.Step();
        Assert.Equal("StatePlay", game.State());
        Assert.Equal(1, game.Review().Requests);
        game.Step();

        Assert.Equal(0, game.Occupied);
        Assert.All(before, s => Assert.False(s.IsAlive));
        Assert.Equal(3, game.Shapes.shapeHolders.Count(h => h.ChildCount == 1));
        Assert.Equal("0", game.Score.score!.GetComponent<TextLabel>()!.Text);
        Assert.Equal(300, game.Score._newBest);
        Assert.Equal("MenuClose", game.Audio.Started.Last(n => n.StartsWith("Menu", StringComparison.Ordinal)));
        game.Step(30);
        Assert.Equal(0f, game.CameraX());
        Assert.True(MenuButton(game).ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_music_switch_plays_or_pauses_the_music_at_once_and_flips_its_look_on_the_next_frame(bool byKey)
    {
        using var game = new GameHarness();
        Paused(game);
        AudioManager audio = AudioManager.instance!;
        SpriteRenderer look = game.Named(ObjectNames.MusicButton)!.GetComponent<SpriteRenderer>()!;
        string[]? keys = byKey ? new[] { MenuKeys.Down, MenuKeys.Down } : null;
        // Music starts off, and its button shows so.
        Assert.Same(game.Art.MusicOff, look.Sprite);

        Press(game, ObjectNames.MusicButton, keys);
        Assert.True(audio.playMusic);
        Assert.True(audio.musicSource!.IsPlaying);
        Assert.Same(game.Art.MusicOn, look.Sprite);

        // The focus is still on the music button, so the key run needs Enter alone.
        Press(game, ObjectNames.MusicButton, byKey ? Array.Empty<string>() : null);
        Assert.False(audio.playMusic);
        Assert.False(audio.musicSource.IsPlaying);
        Assert.Same(game.Art.MusicOff, look.Sprite);
        // Switching on started the music once, and switching off added no start of its own.
        Assert.Single(game.Audio.Started, "Music");
        Assert.Equal("StatePaused", game.State());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sound_switch_turns_the_effects_off_and_on(bool byKey)
    {
        using var game = new GameHarness();
        Paused(game);
        Press(game, ObjectNames.SoundButton, byKey ? new[] { MenuKeys.Down, MenuKeys.Down, MenuKeys.Down } : null);
        Assert.False(AudioManager.instance!.playSFX);
        game.Step();
        Assert.True(game.Named(ObjectNames.SoundButton)!.GetComponent<Toggle>()!.toggleOff);

        // Sound off: resuming is silent.
        int sounds = game.Audio.Started.Count;
        game.Click(ObjectNames.PlayButton);
        game.Step(40);
        Assert.Equal(sounds, game.Audio.Started.Count);
    }

    [Fact]
    public void Picking_up_a_shape_while_paused_returns_to_play_and_slides_back()
    {
        using var game = new GameHarness();
        game.Step(60);
        Paused(game);
        Vector3 shape = game.Shapes.shapeHolders[1].GetChild(0).Position;
        game.Down(new Vector2(shape.X, shape.Y));
        game.Step(3);
        Assert.Equal("StatePlay", game.State());
        game.Step(30);
        Assert.Equal(0f, game.CameraX());
    }

    [Fact]
    public void Escape_belongs_to_a_held_shape_and_does_nothing_while_one_is()
    {
        using var game = new GameHarness();
        game.Step(60);
        Vector3 shape = game.Shapes.shapeHolders[0].GetChild(0).Position;
        game.Down(new Vector2(shape.X, shape.Y));
        game.Step(2);
        // Makes sure the shape is really held; without that, the Escape below would open the menu.
        Assert.Equal("StateGrabbed", game.Shapes.shapeHolders[0].GetChild(0).Owner.GetComponent<ShapeController>()!.fsm!.stateName);
        game.Key(MenuKeys.Escape);
        game.Step();
        Assert.Equal("StatePlay", game.State());
        Assert.Equal(0f, game.CameraX());

        game.Up(new Vector2(0f, -9f));
        game.Step(30);
        game.Key(MenuKeys.Escape);
        Assert.Equal("StatePaused", game.State());
    }

    [Fact]
    public void Escape_does_not_open_the_menu_while_its_button_is_hidden()
    {
        using var game = new GameHarness();
        // The button is also hidden after a loss and while the camera slides, so this rule keeps
        // Escape from opening the menu then.
        MenuButton(game).SetActive(false);
        game.Key(MenuKeys.Escape);
        game.Step();
        Assert.Equal("StatePlay", game.State());
    }

    [Fact]
    public void The_focus_wraps_around_the_four_buttons_and_the_row_below_them_in_both_directions()
    {
        using var game = new GameHarness();
        Paused(game);
        KeyFocus focus = GameController.instance!.menuFocus!;
        // Down, Right and Tab go forward, Up and Left back. The eighth press wraps from the
        // settings button to "Play Button" and the ninth wraps back. ToArray runs the presses
        // once, in order, and each name is read right after its key.
        string[] seen = new[] { MenuKeys.Down, MenuKeys.Down, MenuKeys.Down, MenuKeys.Tab, MenuKeys.Right, MenuKeys.Down, MenuKeys.Down, MenuKeys.Down, MenuKeys.Left, MenuKeys.Up }
            .Select(k => { game.Key(k); return focus.Current!.Name; }).ToArray();
        Assert.Equal(new[]
        {
            ObjectNames.RestartButton, ObjectNames.MusicButton, ObjectNames.SoundButton, ObjectNames.StatisticsButton,
            ObjectNames.DailyButton, ObjectNames.HintButton, Tilemora.Scenes.SettingsButton.Name, ObjectNames.PlayButton,
            Tilemora.Scenes.SettingsButton.Name, ObjectNames.HintButton,
        }, seen);

        // Each time the menu opens, the focus starts on "Play Button".
        game.Key(MenuKeys.Escape);
        // The focus was left on the hint button, so finding "Play Button" after reopening proves
        // the reset. The 40 frames let the slide back end, as Escape does not open the menu while
        // its button is hidden.
        game.Step(40);
        Open(game, byKey: true);
        Assert.Equal(ObjectNames.PlayButton, focus.Current!.Name);
    }

    /// <summary>What key <paramref name="key"/> is to have done, read off the game the frame after it went down.</summary>
    private static bool Done(string key, GameHarness g) => key switch
    {
        "g" => Stepped(g, 3).State() == "StateGameover",
        "r" => g.Score._newBest == 0 && GameManager.instance!.isTutorial && AudioManager.instance!.playMusic
               && GameManager.instance.launchCount == 0 && GameManager.instance.playedTime == 0f
               && g.Log.Contains("Resetting tutorial flag to 1"),
        "1" => g.Score._newScore == 987 && !g.Scene.Objects.Any(o => o.Name == "Score Popup"),
        "2" => g.Score._newScore == 9876,
        "3" => g.Score._newScore == 98765,
        "p" => g.Log.Contains("Aspect Ratio: 0.5625") && g.Log.Contains("Screen width / Reference width: 1.6875"),
        // The start-up already looked for a save once and found none.
        "l" => g.Log.Count("No saved game was found!") == 2,
        "s" => g.Log.Contains("Game Saved!") && File.Exists(Path.Combine(g.DataDir, "tilemora.save"))
               && g.Log.Contains("LaunchCount: 4") && g.Log.Contains("IsTutorial: False"),
        "v" => g.Review().ShownNow == 1,
        _ => throw new ArgumentOutOfRangeException(nameof(key)),
    };

    /// <summary>
    /// Lets the "g" arm of Done run frames inside an expression. Reading that arm therefore moves
    /// the game on, so Done is called once per harness.
    /// </summary>
    private static GameHarness Stepped(GameHarness g, int frames)
    {
        g.Step(frames);
        return g;
    }

    [Theory]
    [InlineData("g")]
    [InlineData("r")]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("3")]
    [InlineData("p")]
    [InlineData("l")]
    [InlineData("s")]
    [InlineData("v")]
    public void Each_developer_key_does_its_one_thing_and_nothing_without_the_option(string key)
    {
        // The pass with the option off shows that Done is false unless the key acts. For "l", the
        // start-up has logged the missing save once, so the count is 1 with the option off and 2
        // with it on.
        foreach (bool enabled in new[] { false, true })
        {
            using var game = new GameHarness();
            game.Score.SetScoreHard(50, 1);
            // A count of 4 gives "r" something to set back to 0 and "s" a number to log.
            GameManager.instance!.launchCount = 4;
            GameController.instance!.developerKeys = enabled;
            game.Key(key);
            Assert.Equal(enabled, Done(key, game));
        }
    }
}
