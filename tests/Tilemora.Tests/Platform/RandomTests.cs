/*
 * Checks the bounds and the repeatability of the seeded random numbers. The range tests draw many
 * values from a fixed seed, so a run gives the same outcome each time, and the last test compares
 * whole sequences, including the one an engine gives for its seed.
 */
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Services;

namespace Tilemora.Tests.Platform;

public class RandomTests
{
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    [InlineData(-2, -7)]
    public void AnEmptyWholeRangeYieldsItsLowerEnd(int min, int max)
    {
        var random = new SeededRandom(7);
        // An upper end at or below the lower one counts as empty, so (-2, -7) gives -2 on every
        // draw.
        for (int i = 0; i < 10; i++) Assert.Equal(min, random.Range(min, max));
    }

    [Theory]
    [InlineData(0, 7)]
    [InlineData(-3, 3)]
    [InlineData(10, 11)]
    public void AWholeRangeIncludesItsLowerEndAndExcludesItsUpperEnd(int min, int max)
    {
        var random = new SeededRandom(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(random.Range(min, max));
        // The widest of these ranges has seven values, so 2000 draws are plenty to meet each one.
        // For (0, 7) the set must be exactly 0 to 6.
        Assert.Equal(Enumerable.Range(min, max - min), seen.Order());
    }

    [Fact]
    public void TheWidestWholeRangeStaysInBounds()
    {
        var random = new SeededRandom(3);
        bool negative = false, positive = false;
        for (int i = 0; i < 1000; i++)
        {
            // The width of this range does not fit in an int: the plain difference wraps to -1.
            // Seeing both signs shows that the range has not collapsed.
            int v = random.Range(int.MinValue, int.MaxValue);
            Assert.True(v < int.MaxValue);
            negative |= v < 0;
            positive |= v > 0;
        }
        Assert.True(negative && positive);
    }

    [Fact]
    public void ARealRangeStaysWithinBothBounds()
    {
        var random = new SeededRandom(9);
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 5000; i++)
        {
            float v = random.Range(-1.5f, 2.5f);
            Assert.InRange(v, -1.5f, 2.5f);
            low = MathF.Min(low, v);
            high = MathF.Max(high, v);
        }
        Assert.True(low < -1.4f && high > 2.4f, $"draws only spanned {low} to {high}");
        // Equal bounds give that value.
        Assert.Equal(0.75f, random.Range(0.75f, 0.75f));
    }

    [Fact]
    public void TheSameSeedGivesTheSameSequence()
    {
        static int[] Draws(IRandom random) => Enumerable.Range(0, 50).Select(_ => random.Range(0, 1000)).ToArray();
        using var engine = new Engine(new EngineOptions { Seed = 123 });

        Assert.Equal(Draws(new SeededRandom(123)), Draws(new SeededRandom(123)));
        Assert.Equal(Draws(new SeededRandom(123)), Draws(engine.Random));
        Assert.NotEqual(Draws(new SeededRandom(123)), Draws(new SeededRandom(124)));
    }
}
