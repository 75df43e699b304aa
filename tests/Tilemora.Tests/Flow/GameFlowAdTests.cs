/*
 * Checks how the ad service's callbacks travel into the game: reports made on any thread wait in
 * the service and reach listeners between frames, on the thread that steps the engine. The tests
 * play the service's part through ScriptedAdService, ending a video by hand and then stepping
 * frames so that the report arrives. A private Listener records what came and on which thread,
 * while the scene tests watch GameManager, the state machine and the shape bag instead.
 */
using Tilemora.Ads;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Services;
using Tilemora.Startup;
using Tilemora.Tests.Game;

namespace Tilemora.Tests.Flow;

/// <summary>The advertising glue: where and when the service's callbacks reach the game, and across scenes.</summary>
[Collection(GameCollection.Name)]
public sealed class GameFlowAdTests
{
    /// <summary>Writes down each callback with the thread it came on.</summary>
    private sealed class Listener : IAdListener
    {
        public readonly List<(string What, int Thread)> Heard = new();
        public bool Throw;

        private void Hear(string what)
        {
            // The call is recorded before the throw, so a failing listener still shows that it was
            // reached.
            Heard.Add((what, Environment.CurrentManagedThreadId));
            if (Throw) throw new InvalidOperationException("a listener that fails");
        }

        public void OnAdReady(string placementId) => Hear("ready " + placementId);
        public void OnAdStarted(string placementId) => Hear("started");
        public void OnAdFinished(string placementId, AdResult result) => Hear(result.ToString());
        public void OnAdError(string message) => Hear("error");
    }

    [Fact]
    public void Callbacks_reported_on_another_thread_reach_listeners_on_the_frame_thread_between_frames()
    {
        using var game = new GameHarness();
        ScriptedAdService ads = game.Ads();
        var listener = new Listener();
        ads.Initialize(GameFlow.GameId, testMode: true);
        ads.AddListener(listener);
        ads.Show(AdPlacements.Rewarded);

        var service = new Thread(() => ads.End(AdResult.Finished));
        service.Start();
        // Join makes sure that the report has been made before the next check, so an absent
        // "Finished" means it is waiting, not that the thread was slow.
        service.Join();
        Assert.DoesNotContain(listener.Heard, h => h.What == "Finished");
        game.Step();
        // The test's own thread calls Step, so its id is that of the frame thread.
        int frameThread = Environment.CurrentManagedThreadId;
        Assert.Contains(("started", frameThread), listener.Heard);
        Assert.Contains(("Finished", frameThread), listener.Heard);
    }

    [Fact]
    public void A_listener_that_went_away_hears_nothing_and_one_that_fails_is_logged_without_stopping_the_frame()
    {
        using var game = new GameHarness();
        ScriptedAdService ads = game.Ads();
        var gone = new Listener();
        var failing = new Listener { Throw = true };
        ads.AddListener(gone);
        ads.AddListener(failing);
        ads.RemoveListener(gone);
        ads.Initialize(GameFlow.GameId, testMode: true);
        game.Step(3);

        Assert.Empty(gone.Heard);
        // One call in three frames: a callback whose listener threw is not delivered again.
        Assert.Single(failing.Heard);
        Assert.Single(game.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("ScriptedAdService failed between frames", StringComparison.Ordinal));
        Assert.Equal("StatePlay", game.State());
    }

    [Fact]
    public void Each_scene_start_hears_the_video_ready_and_the_last_scenes_manager_stops_listening()
    {
        using var game = GameFlow.WithVideo();
        AdManager first = AdManager.instance!;
        game.Engine.LoadScene(SceneNames.Main);
        game.Step();
        Assert.NotSame(first, AdManager.instance);
        // The reloaded scene has its own GameManager, which starts without the ready flag and must
        // hear of the video itself within the next two frames.
        Assert.False(GameManager.instance!.rewardAdReady);
        game.Step(2);
        Assert.True(GameManager.instance.rewardAdReady);

        // A continue in the new scene is dealt once, by the new scene's manager.
        game.Lose();
        game.UntilShown(nameof(GameOverReward));
        // The click aims at where the text stands at that moment, so these frames let the panel
        // come to rest first.
        game.Step(40);
        game.Click(ObjectNames.ContinueText);
        int bagBefore = game.Shapes.shapeBag.Count;
        Assert.True(bagBefore >= 2, "an empty bag is refilled, which would hide a second deal");
        game.Ads().End(AdResult.Finished);
        game.Step(2);
        Assert.Equal("StatePlay", game.State());
        // One deal takes one shape from the bag; a second listener dealing again would take another.
        Assert.Equal(bagBefore - 1, game.Shapes.shapeBag.Count);
    }

    [Fact]
    public void A_service_error_is_logged_and_changes_nothing()
    {
        using var game = GameFlow.WithVideo();
        // Called on the manager directly, not through the service, so the error needs no frame to
        // arrive; the step shows that the following frame changes nothing either.
        AdManager.instance!.OnAdError("the network is down");
        game.Step();
        Assert.Equal(1, game.Count("Error with ads"));
        Assert.True(GameManager.instance!.rewardAdReady);
        Assert.Equal("StatePlay", game.State());
    }
}
