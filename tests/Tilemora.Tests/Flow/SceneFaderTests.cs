/*
 * Steps a game frame by frame to check the SceneFader's image: its fade when a scene opens, the
 * fade before a scene change, and a restart when the component is enabled again. The timing is
 * counted in frames, so a change to the fade's step size moves the numbers in all three tests.
 */
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;
using Tilemora.Startup;
using Tilemora.Tests.Game;

namespace Tilemora.Tests.Flow;

[Collection(GameCollection.Name)]
public sealed class SceneFaderTests
{
    [Fact]
    public void A_scene_opens_with_49_fade_steps_from_opaque_down_to_the_last_value_not_below_zero()
    {
        using var game = new GameHarness(startRunning: false);
        var alphas = new List<float>();
        Image? image = null;
        for (int frame = 0; frame < 80; frame++)
        {
            game.Step();
            // The image is looked up once, after the first step, and kept for later frames.
            image ??= game.Scene.Find(ObjectNames.GameManager)!.GetComponent<SceneFader>()!.fadeOutUIImage!;
            // Leaves before recording, so the frame that switches the image off adds no alpha.
            if (!image.Enabled) break;
            alphas.Add(image.Color.A);
        }
        // 48 steps of 1/48 make 49 values, counting both the opaque start and the final one near
        // zero.
        Assert.Equal(49, alphas.Count);
        Assert.Equal(1f, alphas[0]);
        for (int i = 1; i < alphas.Count; i++) Assert.Equal(1f / 48f, alphas[i - 1] - alphas[i], 4);
        Assert.InRange(alphas[^1], 0f, 1e-4f);
        Assert.False(image!.Enabled);
    }

    [Fact]
    public void A_scene_change_sets_its_flag_at_once_fades_then_loads_the_next_scene()
    {
        using var game = new GameHarness();
        var managers = game.Scene.Find(ObjectNames.GameManager)!;
        SceneFader fader = managers.GetComponent<SceneFader>()!;
        GameController controller = managers.GetComponent<GameController>()!;
        controller.StartRoutine(fader.FadeAndLoadScene(FadeDirection.Out, SceneNames.Main));
        // True before any frame is stepped, so the routine runs up to its first yield as soon as
        // it is started.
        Assert.True(fader._coroutineRunning);
        var first = game.Scene;
        game.Step(48);
        Assert.Same(first, game.Scene);
        // The new scene has to arrive within frames 49 to 51, once the fade has run.
        game.Step(3);
        Assert.NotSame(first, game.Scene);
        Assert.False(managers.IsAlive);
        Assert.True(GameManager.instance.IsAlive());
    }

    [Fact]
    public void Enabling_the_fader_again_starts_a_new_fade_from_opaque()
    {
        using var game = new GameHarness();
        // Lets the opening fade finish, so the opaque value seen below can only come from the
        // restart.
        game.Step(60);
        SceneFader fader = game.Scene.Find(ObjectNames.GameManager)!.GetComponent<SceneFader>()!;
        fader.Enabled = false;
        fader.fadeOutUIImage!.Enabled = true;
        fader.Enabled = true;
        Assert.Equal(1f, fader.fadeOutUIImage.Color.A);
        game.Step();
        Assert.Equal(47f / 48f, fader.fadeOutUIImage.Color.A, 4);
    }
}
