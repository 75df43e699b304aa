using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Services;
using Tilemora.Tests.Game;

namespace Tilemora.Tests.Resilience;

/// <summary>A hand-written script is input like any other, and a pointer is never down twice.</summary>
[Collection(GameCollection.Name)]
public sealed class ScriptPressTests
{
    [Fact]
    public void A_second_press_with_no_release_between_releases_the_first_and_leaves_no_shape_held()
    {
        using var game = new GameHarness();
        game.Step(60);
        // Two presses on the first holder's shape, the second while the first still holds it; then a press and release elsewhere.
        var player = new ScriptPlayer(InputScript.Parse("61 down -2.5 -5\n63 move 0 -1\n70 down -2.5 -5\n72 move 1 -1\n90 down 5 5\n91 up 5 5\n"));
        for (int i = 0; i < 120; i++)
        {
            player.BeforeFrame(game.Engine);
            game.Step();
        }

        Assert.Single(game.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("The script presses again on frame 70 ", StringComparison.Ordinal));
        ShapeController[] shapes = game.Shapes.shapeHolders.SelectMany(h => Enumerable.Range(0, h.ChildCount).Select(c => h.GetChild(c).Owner.GetComponent<ShapeController>()!)).ToArray();
        Assert.NotEmpty(shapes);
        Assert.All(shapes, s => Assert.NotEqual(StateNames.Grabbed, s.fsm!.stateName));
    }
}
