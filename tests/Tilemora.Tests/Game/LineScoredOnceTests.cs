using Tilemora.Board;

namespace Tilemora.Tests.Game;

/// <summary>
/// A cleared line keeps its shrinking blocks on their tiles for up to 0.8 s, and the line check
/// counts a tile with a clearing block as filled. A placement released in that time must not
/// score the line again; a new line through one of those blocks still counts.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class LineScoredOnceTests
{
    public sealed record Case(string Name, (int, int)[] Extra, (int, int) Second, int Gain, int Sounds, int StillClearing);

    public static TheoryData<Case> Cases => new()
    {
        // Row 0 is still shrinking when the single block lands elsewhere: ten points, no sound, row 0 untouched.
        new Case("row 0 again", Array.Empty<(int, int)>(), (3, 4), 10, 1, 6),
        // Column 3 is full with (3, 0) still shrinking: a new line, 10 + 70, its own sound, its six others clear too.
        new Case("column through row 0", new[] { (3, 2), (3, 3), (3, 4), (3, 5), (3, 6) }, (3, 1), 80, 2, 6 + 6),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_placement_released_while_a_cleared_line_still_shrinks_scores_only_its_own_lines(Case test)
    {
        using var game = new GameHarness();
        game.Fill(Enumerable.Range(1, 6).Select(c => (c, 0)).Concat(test.Extra));
        ShapeController first = game.Offer(0, ShapeTypes.Shape_X);
        ShapeController second = game.Offer(1, ShapeTypes.Shape_X);

        game.Drag(first, game.TileWorld(0, 0));
        // Released 25 frames after the first: the last frame in which (0, 0) still holds its shrinking block at the check.
        game.Drag(second, game.TileWorld(test.Second.Item1, test.Second.Item2), holdFrames: 23);
        game.Step(2);
        Assert.Equal(80, game.Score._newScore);
        Assert.NotNull(game.Tile(0, 0).FindChild("Block_X"));

        game.Step();

        Assert.Equal(80 + test.Gain, game.Score._newScore);
        Assert.Equal(test.Sounds, game.Audio.Started.Count(n => n.StartsWith("LineClear", StringComparison.Ordinal)));
        Assert.Equal(test.StillClearing, Clearing(game));
        Assert.Equal("+" + test.Gain, game.Scene.Objects.Last(o => o.Name == "Score Popup").GetComponent<Tilemora.Platform.Drawing.TextLabel>()!.Text);
    }

    private static int Clearing(GameHarness game)
    {
        int n = 0;
        for (int c = 0; c < 7; c++)
            for (int r = 0; r < 7; r++)
            {
                Node tile = game.Tile(c, r);
                if (tile.ChildCount == 1 && tile.GetChild(0).Owner.GetComponent<BlockController>()!.fsm!.stateName == "StateDestroy") n++;
            }
        return n;
    }
}
