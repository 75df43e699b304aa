/*
 * Drives "Main" in process through GameHarness, saves by an engine notification or a direct
 * SaveGame call, and checks the file with the standard serializer. Loading is tested by handing
 * the bytes or a hand-built save to StartedOn, which runs one frame, so a test sees the loaded
 * state before later frames deal shapes into empty holders. The managers are reached through
 * static instances, so the class joins the shared game collection, whose tests do not run in
 * parallel, and a first harness is disposed before a second starts. The last test builds a bare
 * Engine instead, to get a scene whose start fails.
 */
using System.Numerics;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Core.SaveFormat;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Services;
using Tilemora.Startup;
using Tilemora.Tests.Game;
using Tilemora.Tests.SaveFormat;
using GameSave = Tilemora.Core.Save;
using ReferenceSave = global::Save;
using static Tilemora.Tests.Persistence.SavedGames;

namespace Tilemora.Tests.Persistence;

/// <summary>"Main" writing the save on the application's notifications and reading it back when it starts.</summary>
[Collection(GameCollection.Name)]
public sealed class SaveGameTests
{
    /// <summary>
    /// Reads the disk at the moment of the call, so a test must call it again after each save.
    /// </summary>
    private static ReferenceSave Saved(GameHarness game) => StandardSerializer.Deserialize(File.ReadAllBytes(SavePath(game)));

    public static TheoryData<string> Notices => new() { "pause", "resume", "quit" };

    [Theory]
    [MemberData(nameof(Notices))]
    public void Every_pause_resume_and_quit_writes_the_game_as_it_stands(string notice)
    {
        using GameHarness game = Running();
        // The same delegate is called twice in the test, so a quit notification must also leave
        // the harness able to play on and save again.
        Action notify = notice switch
        {
            "pause" => () => game.Engine.NotifyPause(true),
            "resume" => () => game.Engine.NotifyPause(false),
            _ => game.Engine.NotifyQuit,
        };
        game.Score.SetScoreHard(40, 0);
        // No frame is stepped before the file is read, so the save has to be written within the
        // notification itself.
        notify();
        Assert.Equal(40, Saved(game).score);

        game.Drag(game.Offer(0, ShapeTypes.Shape_O), new Vector2(0.5f, 0.5f));
        game.Step(60);
        notify();

        ReferenceSave save = Saved(game);
        // The four blocks of the square score 10 each: 40 + 40 = 80, which is also the new best.
        Assert.Equal((80, 80, 0), (save.score, save.best, save.isTutorial));
        Assert.Equal(4, save.boardState!.Count(t => t == (int)BlockTypes.Block_O));
        Assert.Equal(49, save.boardState!.Count);
        // Sixty frames were enough for the emptied holder to be dealt again, so three shapes are
        // listed, not two.
        Assert.Equal(3, save.shapeState!.Count);
        Assert.Equal(2, game.Log.Count("Game Saved!"));
    }

    [Fact]
    public void A_save_during_game_over_keeps_the_board_in_the_file_but_the_next_start_is_a_fresh_game_with_the_best()
    {
        byte[] file;
        using (GameHarness game = Running())
        {
            // Three filled tiles and the four of the square make the seven counted in the file
            // below. The square lands away from row 0, so no line is completed and the score is
            // 40.
            game.Fill([(0, 0), (1, 0), (2, 0)]);
            game.Drag(game.Offer(0, ShapeTypes.Shape_O), new Vector2(0.5f, 0.5f));
            game.Step(60);
            // Switches the state directly, so the board need not be played until no move is left.
            GameController.instance!.fsm!.SwitchState(StateNames.Gameover);
            game.Step();
            game.Engine.NotifyPause(true);

            ReferenceSave save = Saved(game);
            // The file already carries a score of 0 while the best keeps the 40 points of the
            // ended game.
            Assert.Equal((0, 40), (save.score, save.best));
            Assert.Equal(7, save.boardState!.Count(t => t != 8));
            file = File.ReadAllBytes(SavePath(game));
        }

        using GameHarness next = StartedOn(file);
        next.Step(30);
        // The file held seven blocks, so an empty board shows that the load passed them over.
        Assert.Equal(0, next.Occupied);
        Assert.Equal((0, 40, 40), (next.Score._newScore, next.Score._newBest, next.Score._best));
        Assert.All(next.Shapes.shapeHolders, h => Assert.Equal(1, h.ChildCount));
    }

    [Fact]
    public void Shapes_saved_while_a_holder_was_empty_come_back_in_the_first_holders_and_the_last_is_dealt_afresh()
    {
        byte[] file;
        (ShapeTypes, int)[] kept;
        using (GameHarness game = Running())
        {
            game.Offer(1, ShapeTypes.Shape_L, 3);
            game.Offer(2, ShapeTypes.Shape_Z, 1);
            // A score above zero marks a game in progress; without one the next start would be a
            // fresh game and the shapes would not return.
            game.Score.SetScoreHard(10, 0);
            game.Shapes.shapeHolders[0].GetChild(0).Owner.Destroy();
            game.Step(); // gone at the end of this frame; the deal comes on the next
            Assert.Equal(0, game.Shapes.shapeHolders[0].ChildCount);
            // Saves directly in the single frame between the shape's removal and the new deal.
            GameManager.instance!.SaveGame();
            kept = [(ShapeTypes.Shape_L, 3), (ShapeTypes.Shape_Z, 1)];
            file = File.ReadAllBytes(SavePath(game));
        }

        using GameHarness next = StartedOn(file);
        next.Step(30);
        // The save lists shapes without their holder, so they close up on loading: the one from
        // holder 1 returns in holder 0, and the one from holder 2 in holder 1.
        Assert.Equal(kept, next.Shapes.shapeHolders.Take(2).Select(Offered));
        Assert.Equal(1, next.Shapes.shapeHolders[2].ChildCount);
        Assert.Equal(Vector3.Zero, next.Shapes.shapeHolders[0].GetChild(0).LocalPosition);
    }

    [Fact]
    public void A_save_made_while_a_placed_shape_waits_to_leave_has_its_blocks_on_the_board_and_not_the_shape_again()
    {
        using GameHarness game = Running();
        ShapeController shape = game.Offer(0, ShapeTypes.Shape_O);
        // The release is held back so that the loop below can step frame by frame from the moment
        // it happens.
        game.Drag(shape, new Vector2(0.5f, 0.5f), release: false);
        game.Up(new Vector2(0.5f, -0.5f));
        // Frame by frame, until the blocks belong to their tiles and the shape is still there, empty.
        for (int frame = 0; frame < 5 && !(shape.Owner.IsAlive && shape.Node.ChildCount == 0); frame++) game.Step();
        // The loop also ends after five frames without success, so this tells a state that was
        // reached from one that was missed.
        Assert.True(shape.Owner.IsAlive && shape.Node.ChildCount == 0, "the placed shape never stood empty in its holder");

        GameManager.instance!.SaveGame();

        ReferenceSave save = Saved(game);
        Assert.Equal(4, save.boardState!.Count(t => t == (int)BlockTypes.Block_O));
        // The emptied shape is left out of the list; otherwise a load would offer the player a
        // shape whose blocks already lie on the board.
        Assert.Equal(2, save.shapeState!.Count);
    }

    [Fact]
    public void A_save_written_during_the_tutorial_brings_its_switches_counters_and_best_into_Main_but_not_its_board_or_score()
    {
        var save = new GameSave { score = 250, best = 250, isTutorial = 1, playMusic = 1, playSFX = 0, launchCount = 2, playedTime = 12f };
        // Index i is column * 7 + row, so i % 7 == 3 fills row 3 across all seven columns.
        // Clearing a loaded row would score, so the score of 0 below also rules out a board that
        // was loaded and then cleared.
        for (int i = 0; i < 49; i++) save.boardState.Add(i % 7 == 3 ? (int)BlockTypes.Block_O : 8);
        save.shapeState.Add((int)ShapeTypes.Shape_I);
        save.shapeRotationState.Add(0);

        using GameHarness game = StartedOn(save);
        game.Step(30);

        Assert.Equal(0, game.Occupied);
        Assert.Equal((0, 250), (game.Score._newScore, game.Score._newBest));
        // The launch count of 2 becomes 3 because this start counts as a launch too.
        Assert.Equal((true, false, 3), (AudioManager.instance!.playMusic, AudioManager.instance.playSFX, GameManager.instance!.launchCount));
        Assert.True(game.Scene.Find(ObjectNames.SoundButton)!.GetComponent<Toggle>()!.toggleOff);
        Assert.False(game.Scene.Find(ObjectNames.MusicButton)!.GetComponent<Toggle>()!.toggleOff);
    }

    /// <summary>
    /// Gives the family and turn of the shape in a holder, which must have a child at the time of
    /// the call.
    /// </summary>
    private static (ShapeTypes, int) Offered(Node holder)
    {
        ShapeController shape = holder.GetChild(0).Owner.GetComponent<ShapeController>()!;
        return (shape.shapeType, shape.shapeRotation);
    }

    [Fact]
    public void Values_that_name_nothing_leave_their_place_empty_turns_are_taken_modulo_four_and_short_or_long_lists_are_safe()
    {
        var save = new GameSave
        {
            score = 5,
            // Tiles 0 to 4 only; the rest of the board stays empty.
            boardState = [12, -1, (int)BlockTypes.Block_T, 8, (int)BlockTypes.Block_Z],
            // Holder 0 explicitly none, holder 1 an unknown family, holder 2 a square; the fourth has no holder.
            shapeState = [8, 42, (int)ShapeTypes.Shape_O, (int)ShapeTypes.Shape_I],
            shapeRotationState = [0, 1, -1],
        };
        using GameHarness game = StartedOn(save);

        // Tile indices 0 to 4 are rows 0 to 4 of column 0. This is checked before another step,
        // while only the load has acted on the board and holders.
        Assert.Equal([8, 8, (int)BlockTypes.Block_T, 8, (int)BlockTypes.Block_Z], Enumerable.Range(0, 5).Select(i => BoardSnapshot.TileEntry(game.Tile(0, i))));
        Assert.Equal(2, game.Occupied);
        // The turn of -1 comes back as 3, one quarter short of a full turn.
        Assert.Equal((ShapeTypes.Shape_O, 3), Offered(game.Shapes.shapeHolders[2]));
        Assert.Equal(1, game.Log.Count("The save names block type 12, which does not exist; that place stays empty."));
        Assert.Equal(1, game.Log.Count("The save names block type -1, which does not exist; that place stays empty."));
        Assert.Equal(1, game.Log.Count("The save names shape family 42, which does not exist; that place stays empty."));
        Assert.Contains("Game Loaded!", game.Log.Lines.Select(l => l.Message));

        // The holders left empty are dealt on the next frame.
        game.Step(2);
        // Exactly one child each: the two empty holders were filled, and the square's holder was
        // not dealt a second shape.
        Assert.All(game.Shapes.shapeHolders, h => Assert.Equal(1, h.ChildCount));
    }

    /// <summary>
    /// The % operator keeps the sign in C#, so a negative remainder needs 4 added: -6 % 4 is -2,
    /// which becomes 2. int.MinValue divides evenly by 4 and gives 0, but it has no positive
    /// counterpart, so a method that negated it first would overflow.
    /// </summary>
    public static TheoryData<int, int> Turns => new() { { 5, 1 }, { 4, 0 }, { -1, 3 }, { -6, 2 }, { int.MinValue, 0 } };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_saved_turn_outside_zero_to_three_comes_back_modulo_four(int saved, int loaded)
    {
        using GameHarness game = StartedOn(new GameSave { score = 1, shapeState = [(int)ShapeTypes.Shape_L], shapeRotationState = [saved] });

        Assert.Equal((ShapeTypes.Shape_L, loaded), Offered(game.Shapes.shapeHolders[0]));
    }

    [Fact]
    public void A_stray_child_of_the_board_is_named_in_the_log_and_skipped_when_saving_and_loading()
    {
        using GameHarness game = Running();
        SceneObject stray = game.Scene.CreateObject("Stray");
        stray.Node.SetParent(game.Board.boardHolder, keepWorld: true);
        game.Score.SetScoreHard(10, 0); // a game in progress, so loading walks the board too

        GameManager.instance!.SaveGame();
        GameManager.instance.LoadGame();

        // One warning comes from the save and one from the load, since both walk the children of
        // the board.
        Assert.Equal(2, game.Log.Lines.Count(l => l is (LogLevel.Warning, "Rogue Board Holder child: Stray")));
        // The stray neither adds an entry nor takes the place of a tile, which would shift the
        // indices after it.
        Assert.Equal(49, Saved(game).boardState!.Count);
    }

    [Fact]
    public void Switches_saved_off_show_their_off_look_and_a_second_load_does_not_turn_them_back()
    {
        using GameHarness game = StartedOn(new GameSave { playMusic = 0, playSFX = 0 });
        game.Step(2);
        // Loading must set the switches to the saved value, not flip them: a flip would turn both
        // on again here.
        GameManager.instance!.LoadGame();
        game.Step(2);

        Assert.False(AudioManager.instance!.playMusic);
        Assert.False(AudioManager.instance.playSFX);
        foreach (string name in new[] { ObjectNames.MusicButton, ObjectNames.SoundButton })
        {
            Toggle toggle = game.Scene.Find(name)!.GetComponent<Toggle>()!;
            Assert.True(toggle.toggleOff, name);
            // Compares the sprite actually shown, since the flag alone could be right while the
            // picture is not.
            Assert.Same(toggle.spriteOff, toggle.spriteRenderer!.Sprite);
        }
    }

    [Fact]
    public void A_scene_that_did_not_start_never_writes_over_the_save()
    {
        var log = new MemoryLog();
        string dir = Directory.CreateTempSubdirectory("tilemora-unstarted-").FullName;
        try
        {
            byte[] before = SaveWriter.Write(new GameSave { score = 77 });
            File.WriteAllBytes(SaveFile.PathIn(dir), before);
            // Declared inside the try block, so the engine is disposed before the finally block
            // deletes its data folder.
            using var engine = new Engine(new EngineOptions { Log = log, DataFolder = dir });
            // The managers' object lacks every manager but GameManager, so its start stops early.
            engine.Scenes.Register("Broken", scene => scene.CreateObject(ObjectNames.GameManager).AddComponent<GameManager>());
            engine.LoadScene("Broken");
            engine.Step();
            // The failed start may log errors of its own, so they are counted first and the
            // notifications are only required to add none.
            int errors = log.Lines.Count(l => l.Level == LogLevel.Error);
            engine.NotifyPause(true);
            engine.NotifyQuit();

            Assert.Equal(errors, log.Lines.Count(l => l.Level == LogLevel.Error));

            // Confirms that the start really stopped early; in a scene that had started, the
            // checks below would test something else.
            Assert.False(GameManager.instance!.initialised);
            Assert.Equal(before, File.ReadAllBytes(SaveFile.PathIn(dir)));
            Assert.Equal(0, log.Count("Game Saved!"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
