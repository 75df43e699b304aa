/*
 * Plays the tutorial scenes through simulated input and checks the hand that shows the move, the
 * scores, the fade to the next scene and the missing pause menu. Scene tests begin with Started,
 * which loads the scene and runs one frame, so their later frame counts include that one. The
 * hand's cycle is tested apart from the tutorials, with a template built here and configured with
 * chosen points. Timings are counted in frames of a sixtieth of a second.
 */
using System.Numerics;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Input;
using Tilemora.Platform.Mathematics;
using Tilemora.Platform.Services;
using Tilemora.Startup;
using Tilemora.Tests.Game;

namespace Tilemora.Tests.Tutorial;

/// <summary>The two tutorial scenes: following the hand places the shape, and placing it leads on to the next scene through one fade.</summary>
[Collection(GameCollection.Name)]
public sealed class TutorialTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Starts without the usual running game and loads the named scene instead. The one step counts
    /// as the scene's first frame. The caller owns the harness and has to dispose of it.
    /// </summary>
    private static GameHarness Started(string scene)
    {
        var game = new GameHarness(startRunning: false);
        game.Engine.LoadScene(scene);
        game.Step();
        return game;
    }

    /// <summary>
    /// Looks the hand up by name each time, as a hand is replaced by a fresh copy after each cycle.
    /// </summary>
    private static Vector3 HandAt(GameHarness game) => game.Scene.Find("Hand")!.Node.Position;

    /// <summary>
    /// The scores are written as sums: 3 * 10 + 70 = 100 for three blocks and one line, 4 * 10 + 70
    /// + 140 = 250 for four blocks and two lines.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, int, string> Scenes => new()
    {
        // The hand's start and end points; placing the shape there scores its blocks and the lines it completes.
        { "Tutorial 1", new Vector2(0f, -5.3f), new Vector2(0f, -1f), 3 * 10 + 70, "Tutorial 2" },
        { "Tutorial 2", new Vector2(2.5f, -5.55f), new Vector2(2.5f, -3.5f), 4 * 10 + 70 + 140, "Main" },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Dragging_as_the_hand_shows_fills_the_gap_and_one_fade_leads_to_the_next_scene(string scene, Vector2 from, Vector2 to, int score, string next)
    {
        using GameHarness game = Started(scene);
        Assert.True(GameManager.instance!.isTutorial);
        Assert.Equal(new Vector3(from, 0f), HandAt(game));
        game.Step(119); // two seconds in, the hand has arrived
        Assert.Equal(new Vector3(to, 0f), HandAt(game));

        game.Down(from);
        game.Step();
        game.Move(to);
        // The grabbed shape approaches the pointer over several frames, so it needs time to arrive
        // before the release.
        game.Step(30);
        game.Up(to);
        int frames = 0;
        // Waits until the placed shape has gone, which is what sets off the fade. The limit makes
        // a shape that never goes fail the test rather than hang it.
        do
        {
            game.Step();
            frames++;
        }
        while (game.Scene.FindWithTag(Tags.Shape) is not null && frames < 120);

        // The fade runs 0.8 s; while it runs, the check that starts it finds no shape on every frame and starts no other.
        ScoreManager scores = ScoreManager.instance!;
        // Both references are taken before the scene changes, so the checks during and after the
        // fade still read this tutorial's score and fader.
        SceneFader fader = game.Scene.Find(ObjectNames.GameManager)!.GetComponent<SceneFader>()!;
        for (frames = 0; frames < 120; frames++)
        {
            game.Step();
            // Leaves before the fader is checked and before the counter goes up, so the count
            // holds the steps that ended in the old scene.
            if (game.Scene.Name != scene) break;
            if (frames == 0) Assert.True(fader._coroutineRunning);
            Assert.InRange(game.Engine.Routines.Count, 0, 1);
        }
        // The shape filled the gap and its lines were scored while the scene faded.
        Assert.Equal(score, scores._newScore);
        Assert.Equal(next, game.Scene.Name);
        // The count starts at 0, so the new scene appears on the 51st step; 48 of these frames are
        // the 0.8 s of the fade.
        Assert.Equal(50, frames);
        // A second fade started by mistake would have time to load the scene again here, and the
        // log would show two loads.
        game.Step(120);
        Assert.Equal(1, game.Log.Count($"Scene \"{next}\" loaded."));
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("Tutorial 1")]
    [InlineData("Tutorial 2")]
    public void A_tutorial_shows_no_menu_button_and_neither_Escape_nor_a_press_where_it_would_be_opens_the_pause_menu(string scene)
    {
        using GameHarness game = Started(scene);
        game.Step(60);
        SceneObject button = GameController.instance!.menuButton!;
        Assert.False(button.ActiveSelf);

        game.Engine.Input.PressKey(KeyName.Escape);
        game.Step();
        // The button is hidden but still has a position, so the press goes exactly where it would
        // be.
        game.Down(new Vector2(button.Node.Position.X, button.Node.Position.Y));
        game.Step();
        game.Up(new Vector2(button.Node.Position.X, button.Node.Position.Y));
        game.Step(60);

        Assert.Equal(StateNames.Play, GameController.instance!.fsm!.stateName);
        Assert.False(button.ActiveSelf);
        Assert.Equal(0f, game.Camera.Node.Position.X);
    }

    [Fact]
    public void A_tutorial_flag_in_a_scene_that_is_no_tutorial_is_an_error_on_every_frame_and_changes_nothing()
    {
        using var game = new GameHarness();
        // With no shape left and no holder to deal into, the scene looks like a finished tutorial,
        // which is the condition that would start a fade.
        foreach (Node holder in game.Shapes.shapeHolders) holder.GetChild(0).Owner.Destroy();
        game.Shapes.shapeHolders.Clear(); // nothing is dealt again
        GameManager.instance!.isTutorial = true;
        game.Step(11);

        // One message a frame over 11 frames, with one frame's leeway.
        Assert.InRange(game.Log.Count("isTutorial plag set to true with invalid scene."), 10, 11);
        Assert.Equal(SceneNames.Main, game.Scene.Name);
        Assert.False(game.Scene.Find(ObjectNames.GameManager)!.GetComponent<SceneFader>()!._coroutineRunning);
    }

    /// <summary>
    /// The second case starts and ends at the same point, so the hand must stay put while it still
    /// fades and repeats.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2> Hands => new()
    {
        { "a drag", new Vector2(-1f, -5f), new Vector2(2f, 1f) },
        { "four equal points", new Vector2(1f, 1f), new Vector2(1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Hands))]
    public void A_hand_fades_in_glides_in_a_line_fades_out_and_a_fresh_one_starts_every_three_seconds(string what, Vector2 start, Vector2 end)
    {
        using var game = new GameHarness();
        Template template = HandTemplate(game);
        // The hand is given its own template along with the points, because a fresh copy is made
        // from it at the end of each cycle.
        game.Scene.Instantiate(template, new Vector3(start, 0f), Quaternion.Identity).GetComponent<HandController>()!.Configure(template, start, end);

        // A cycle is the sequence's 3 s and the frame on which the copy is made; the copy's own first frame starts it again.
        const int Cycle = 181;
        var hands = new List<SceneObject>();
        var appeared = new List<int>();
        // Two full cycles and 30 frames, enough to see the third hand appear and begin.
        for (int frame = 1; frame <= 2 * Cycle + 30; frame++)
        {
            game.Step();
            SceneObject hand = game.Scene.Find("Hand")!;
            // A hand not seen before marks a new cycle. The list's length then gives the number of
            // cycles to take off the frame count below.
            if (!hands.Contains(hand))
            {
                hands.Add(hand);
                appeared.Add(frame);
            }
            // Seconds into this hand's sequence after the frame's tweens; the renderer took its colour before them.
            float t = (frame - Cycle * (hands.Count - 1)) * Frame, shown = t - Frame;
            Vector2 at = new(hand.Node.Position.X, hand.Node.Position.Y);
            float alpha = hand.GetComponent<SpriteRenderer>()!.Color.A;

            // The hand rests for a second, glides at even speed for a second and rests again: at t
            // = 1.5 the drag from (-1, -5) to (2, 1) is at (0.5, -2).
            Vector2 expected = Vector2.Lerp(start, end, Math.Clamp(t - 1f, 0f, 1f));
            Assert.True(Vector2.Distance(expected, at) < 1e-4f, $"{what}: at {t:0.000} s the hand is at {at}, not {expected}");
            // Fades in over 0.75 s, stays full until 2 s and is gone at 2.75 s. At 2.375 s the
            // fade is half through, the ease gives 0.75 and the alpha is 0.25.
            float expectedAlpha = shown < 0.75f ? OutQuad(shown / 0.75f) : shown < 2f ? 1f : 1f - OutQuad((shown - 2f) / 0.75f);
            Assert.True(MathF.Abs(expectedAlpha - alpha) < 1e-4f, $"{what}: at {t:0.000} s the hand's alpha is {alpha}, not {expectedAlpha}");
        }
        // The first hand is seen on frame 1, the copies on frames 181 and 362, the frames on which
        // they are made.
        Assert.Equal([1, Cycle, 2 * Cycle], appeared);
        Assert.All(hands.Take(2), h => Assert.False(h.IsAlive));
    }

    /// <summary>
    /// The same curve as Curves.OutQuad, but held to 0 and 1 outside its range. The alpha check
    /// needs this: a new copy is seen at a time just below zero, and the fade-out runs on past its
    /// end.
    /// </summary>
    private static float OutQuad(float x) => x <= 0f ? 0f : x >= 1f ? 1f : -x * (x - 2f);

    private static Template HandTemplate(GameHarness game) => new("Hand", scene =>
    {
        SceneObject hand = scene.CreateObject("Hand");
        SpriteRenderer renderer = hand.AddComponent<SpriteRenderer>();
        renderer.Sprite = game.Art.Hand;
        // Starts fully transparent, since the colour is checked before the first fade step has
        // reached it.
        renderer.Color = Color.White.WithAlpha(0f);
        hand.AddComponent<HandController>();
        return hand;
    });
}
