using System.Numerics;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;
using Tilemora.Tests.Flow;
using Tilemora.Tests.Game;
using static Tilemora.Tests.Persistence.SavedGames;

namespace Tilemora.Tests.Persistence;

/// <summary>
/// A quit in the two frames between a placement's blocks landing and its line check saves those
/// blocks with the score from before them. The game started from that save clears the lines they
/// completed and scores them, and is over when the placement left no move.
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
        { Last.Ordinary, 1 },
    };

    [Theory]
    [MemberData(nameof(Quits))]
    public void A_game_saved_before_its_line_check_runs_it_when_it_starts_again(Last last, int framesAfterRelease)
    {
        byte[] file;
        using (GameHarness game = Running())
        {
            if (last == Last.LeavesNoMove) game.SetUpLastMove();
            else game.Fill(last == Last.CompletesARow ? Enumerable.Range(0, 6).Select(c => (c, 0)) : [(0, 0)]);
            game.Score.SetScoreHard(120, 0);
            if (last == Last.LeavesNoMove) game.Drag(game.Shapes.shapeHolders[0].GetChild(0).Owner.GetComponent<ShapeController>()!, new Vector2(-2.5f, -2.5f));
            else game.Drag(game.Offer(0, ShapeTypes.Shape_X), new Vector2(3f, last == Last.CompletesARow ? -3f : 3f));
            game.Step(framesAfterRelease);
            Assert.Equal(120, game.Score._newScore);
            game.Engine.NotifyQuit();
            file = File.ReadAllBytes(SavePath(game));
        }

        using GameHarness again = StartedOn(file);
        again.Step();
        // The check runs on the second frame; a "+70" rises only for the row.
        string[] popups = again.Scene.Objects.Where(o => o.GetComponent<VisualScoreIncrease>() is not null)
            .Select(o => o.GetComponentInChildren<TextLabel>()!.Text).ToArray();
        Assert.Equal(last == Last.CompletesARow ? ["+70"] : [], popups);
        again.Step(60);

        // The placement's own ten points a block went with the quit; the lines it completed are counted now.
        Assert.Equal(last == Last.CompletesARow ? 190 : 120, again.Score._newScore);
        Assert.Equal(last == Last.CompletesARow ? 0 : last == Last.LeavesNoMove ? 27 : 2, again.Occupied);
        bool over = last == Last.LeavesNoMove;
        Assert.Equal(over ? StateNames.Gameover : StateNames.Play, again.State());
        Assert.Equal(over ? 1 : 0, again.Count("Gameover!"));
    }
}
