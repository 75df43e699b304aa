using System.Numerics;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Core.SaveFormat;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;
using Tilemora.Tests.Flow;
using Tilemora.Tests.Game;
using static Tilemora.Tests.Persistence.SavedGames;

namespace Tilemora.Tests.Persistence;

/// <summary>
/// A quit in the frames between a placement's blocks landing and its line check: the save
/// carries the placement whole, its points and the lines it cleared, so the game started from it
/// is the game that went on. A file written by an earlier version, with the blocks on the board
/// and the points not yet given, still has its line check run when it is loaded.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SaveBeforeLineCheckTests
{
    public enum Last { CompletesARow, LeavesNoMove, Ordinary }

    /// <summary>Frames after the release at which the quit comes: the blocks have landed; the shape waits to leave, or has left.</summary>
    public static TheoryData<Last, int> Quits => new()
    {
        { Last.CompletesARow, 1 }, { Last.CompletesARow, 2 },
        { Last.LeavesNoMove, 1 }, { Last.LeavesNoMove, 2 },
        { Last.Ordinary, 1 }, { Last.Ordinary, 2 },
    };

    private static GameHarness Placed(Last last, int framesAfterRelease)
    {
        GameHarness game = Running();
        if (last == Last.LeavesNoMove) game.SetUpLastMove();
        else game.Fill(last == Last.CompletesARow ? Enumerable.Range(0, 6).Select(c => (c, 0)) : [(0, 0)]);
        game.Score.SetScoreHard(120, 0);
        if (last == Last.LeavesNoMove) game.Drag(game.Shapes.shapeHolders[0].GetChild(0).Owner.GetComponent<ShapeController>()!, new Vector2(-2.5f, -2.5f));
        else game.Drag(game.Offer(0, ShapeTypes.Shape_X), new Vector2(3f, last == Last.CompletesARow ? -3f : 3f));
        game.Step(framesAfterRelease);
        return game;
    }

    [Theory]
    [MemberData(nameof(Quits))]
    public void A_game_saved_before_its_line_check_holds_the_placement_whole(Last last, int framesAfterRelease)
    {
        (int Score, int Best, int Occupied, string State) went;
        using (GameHarness on = Placed(last, framesAfterRelease))
        {
            on.Step(60);
            went = (on.Score._newScore, on.Score._newBest, on.Occupied, on.State());
        }
        Assert.True(went.Score > 120, $"the placement scored nothing: {went}");

        byte[] file;
        using (GameHarness game = Placed(last, framesAfterRelease))
        {
            game.Engine.NotifyQuit();
            file = File.ReadAllBytes(SavePath(game));
        }
        using GameHarness again = StartedOn(file);
        again.Step();
        Assert.Empty(again.Scene.Objects.Where(o => o.GetComponent<VisualScoreIncrease>() is not null));
        again.Step(60);

        // A game that ended with the placement starts afresh, its best kept; any other goes on exactly as it would have.
        bool over = last == Last.LeavesNoMove;
        Assert.Equal(over ? StateNames.Gameover : StateNames.Play, went.State);
        Assert.Equal(over ? (0, went.Best, 0, StateNames.Play) : went, (again.Score._newScore, again.Score._newBest, again.Occupied, again.State()));
        Assert.Equal(0, again.Count("Gameover!"));
    }

    /// <summary>The shape the bag deals after the last move, the frame after the release the pause comes in, and whether the game ends.</summary>
    public static TheoryData<ShapeTypes, int, bool> PausesBeforeTheDeal => new()
    {
        { ShapeTypes.Shape_X, 1, false }, { ShapeTypes.Shape_X, 2, false },
        { ShapeTypes.Shape_O, 1, true }, { ShapeTypes.Shape_O, 2, true },
    };

    /// <summary>
    /// A pause that carries the line check through before the emptied holder is dealt: the shape
    /// about to be dealt is the only one that can fit in the checkerboard's gaps, and it counts.
    /// </summary>
    [Theory]
    [MemberData(nameof(PausesBeforeTheDeal))]
    public void A_pause_before_the_deal_ends_the_game_only_when_the_shape_being_dealt_fits_nowhere(ShapeTypes next, int framesAfterRelease, bool over)
    {
        using GameHarness game = Running();
        game.SetUpLastMove(next);
        game.Drag(game.Shapes.shapeHolders[0].GetChild(0).Owner.GetComponent<ShapeController>()!, new Vector2(-2.5f, -2.5f));
        game.Step(framesAfterRelease);
        game.Engine.NotifyPause(true);
        int scored = game.Score._newScore;
        Tilemora.Core.Save saved = SaveFile.Load(SavePath(game)).Save!;
        game.Step(3);
        game.Engine.NotifyPause(false);
        game.Step(60);

        Assert.Equal(40, scored);
        Assert.Equal(over ? 0 : 40, saved.score);
        Assert.Equal(over ? StateNames.Gameover : StateNames.Play, game.State());
        Assert.Equal(over ? 1 : 0, game.Count("Gameover!"));
        Assert.Equal(next, game.Shapes.shapeHolders[0].GetChild(0).Owner.GetComponent<ShapeController>()!.shapeType);
    }

    [Fact]
    public void A_save_of_an_earlier_version_with_a_full_row_and_its_points_not_given_gets_its_line_check_when_loaded()
    {
        byte[] file;
        using (GameHarness game = Running())
        {
            game.Fill(Enumerable.Range(0, 7).Select(c => (c, 0)));
            game.Score.SetScoreHard(120, 0);
            game.Engine.NotifyQuit();
            file = File.ReadAllBytes(SavePath(game));
        }

        using GameHarness again = StartedOn(file);
        again.Step();
        string[] popups = again.Scene.Objects.Where(o => o.GetComponent<VisualScoreIncrease>() is not null)
            .Select(o => o.GetComponentInChildren<TextLabel>()!.Text).ToArray();
        Assert.Equal(["+70"], popups);
        again.Step(60);
        Assert.Equal((190, 0), (again.Score._newScore, again.Occupied));
    }
}
