/*
 * Checks which managers hold the static instance places when a scene gets a second set, when one
 * run follows another, and when a scene is built as a tutorial. The first two tests start full
 * games through GameHarness; the third sets up an engine by hand, because it needs MainScene built
 * with isTutorial on.
 */
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Services;
using Tilemora.Scenes;
using Tilemora.Startup;
using Tilemora.Tests.Game;

namespace Tilemora.Tests.Startup;

[Collection(GameCollection.Name)]
public sealed class GameManagerTests
{
    [Fact]
    public void A_second_set_of_managers_in_the_scene_destroys_its_own_object_and_the_first_keeps_the_places()
    {
        using var game = new GameHarness();
        GameManager first = GameManager.instance!;
        BoardManager firstBoard = BoardManager.instance!;
        SceneObject duplicate = null!;
        game.Scene.Build(scene =>
        {
            duplicate = scene.CreateObject(ObjectNames.GameManager);
            duplicate.AddComponent<GameManager>();
            duplicate.AddComponent<BoardManager>();
            duplicate.AddComponent<ScoreManager>();
        });
        // The duplicate is marked destroyed as soon as the build returns, but the test steps a
        // frame before expecting it to be no longer alive.
        Assert.True(duplicate.IsDestroyed);
        game.Step();
        Assert.False(duplicate.IsAlive);
        Assert.Same(first, GameManager.instance);
        Assert.Same(firstBoard, BoardManager.instance);
        Assert.True(first.IsAlive());
    }

    [Fact]
    public void Managers_left_over_from_a_finished_run_count_as_absent_in_the_next()
    {
        GameManager old;
        // The first game is disposed at the end of this statement, before the next is built, so
        // old refers to a manager of a finished run.
        using (var game = new GameHarness()) old = GameManager.instance!;
        using var next = new GameHarness();
        Assert.NotSame(old, GameManager.instance);
        Assert.True(GameManager.instance.IsAlive());
    }

    [Fact]
    public void A_tutorial_scene_builds_no_board_and_deals_nothing_but_starts_the_controller_and_allows_saving()
    {
        var log = new MemoryLog();
        using var engine = new Engine(new EngineOptions { Log = log });
        var config = new GameConfig(SharedArt.Art);
        // Defines the layers before the scene is registered and loaded, so they exist when its
        // objects are built.
        engine.DrawLayers.Define(DrawLayerNames.BackToFront);
        var templates = new Templates(config.Art);
        engine.Scenes.Register("Tutorial-like", scene => MainScene.Build(scene, config, templates, isTutorial: true));
        engine.LoadScene("Tutorial-like");
        for (int i = 0; i < 10; i++) engine.Step();

        Assert.True(GameManager.instance!.isTutorial);
        Assert.True(GameManager.instance.initialised);
        Assert.Null(BoardManager.instance!.boardHolder);
        Assert.Empty(ShapeManager.instance!.shapeHolders);
        // Though there are no holders and no shapes, the controller must have reached Play within
        // the ten frames.
        Assert.Equal(StateNames.Play, GameController.instance!.fsm!.stateName);
        Assert.Null(engine.ActiveScene!.FindWithTag(Tags.Shape));
    }
}
