using System.Globalization;
using System.Numerics;
using Tilemora.Board;
using Tilemora.Platform.Services;
using Tilemora.Tests.Game;

namespace Tilemora.Tests.Timing;

/// <summary>Dealing a shape: which random numbers it draws, in which order, and where the new shape starts.</summary>
[Collection(GameCollection.Name)]
public sealed class DealTimelineTests
{
    /// <summary>Answers each real draw from a list in turn and each whole-number draw with its lower end, writing every draw down.</summary>
    private sealed class ScriptedRandom(params float[] reals) : IRandom
    {
        private int _next;
        public List<string> Draws { get; } = new();

        public int Range(int minInclusive, int maxExclusive)
        {
            Draws.Add($"int {minInclusive}..{maxExclusive}");
            return minInclusive;
        }

        public float Range(float min, float max)
        {
            Draws.Add(string.Create(CultureInfo.InvariantCulture, $"real {min}..{max}"));
            return reals[_next++ % reals.Length];
        }
    }

    [Fact]
    public void Each_holder_draws_its_sideways_start_then_its_turn_and_the_shape_starts_five_below_it()
    {
        var random = new ScriptedRandom(-2f, 0.75f, 2f);
        using var game = new GameHarness(random: random);

        // A fresh bag of eight is shuffled first (k = 7 down to 1), then each holder in turn.
        string[] shuffle = Enumerable.Range(1, 7).Reverse().Select(k => $"int 0..{k}").ToArray();
        string[] perHolder = { "real -2..2", "int 0..3" };
        Assert.Equal(shuffle.Concat(perHolder).Concat(perHolder).Concat(perHolder), random.Draws);

        // Dealt again in a frame's update: at the end of that frame, before the shapes' first frames start their flights up.
        game.Step(30);
        foreach (Node holder in game.Shapes.shapeHolders) holder.GetChild(0).Owner.Destroy();
        game.Step();
        random.Draws.Clear();
        game.Step();
        Assert.Equal(perHolder.Concat(perHolder).Concat(perHolder), random.Draws);
        float[] sideways = { -2f, 0.75f, 2f };
        for (int h = 0; h < 3; h++)
        {
            Node shape = game.Shapes.shapeHolders[h].GetChild(0);
            Assert.Equal(new Vector3(sideways[h], -5f, 0f), shape.LocalPosition);
            Assert.Equal(game.Shapes.shapeHolders[h].Position + new Vector3(sideways[h], -5f, 0f), shape.Position);
        }
    }

    [Fact]
    public void A_deal_that_empties_the_bag_refills_and_shuffles_it_between_the_sideways_start_and_the_turn()
    {
        var random = new ScriptedRandom(1f);
        using var game = new GameHarness(random: random);
        game.Step(30);
        game.Shapes.shapes = game.Shapes.shapes.Take(2).ToArray();
        game.Shapes.shapeBag.RemoveRange(1, game.Shapes.shapeBag.Count - 1);
        Node holder = game.Shapes.shapeHolders[1];
        holder.GetChild(0).Owner.Destroy();
        game.Step();
        random.Draws.Clear();

        game.Step();

        Assert.Equal(new[] { "real -2..2", "int 0..1", "int 0..3" }, random.Draws);
        Assert.Equal(2, game.Shapes.shapeBag.Count);
        Assert.Equal(new Vector3(1f, -5f, 0f), holder.GetChild(0).LocalPosition);
    }
}
