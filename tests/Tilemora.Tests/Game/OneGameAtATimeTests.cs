namespace Tilemora.Tests.Game;

/// <summary>
/// A test class left out of the whole-game collection once ran beside the others and lost its
/// saves to a game made in parallel; the harness now says so at the first step of the older game.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class OneGameAtATimeTests
{
    [Fact]
    public void An_older_game_stepped_after_a_newer_one_was_made_fails_with_the_reason()
    {
        using var older = new GameHarness();
        using var newer = new GameHarness();

        var thrown = Assert.Throws<InvalidOperationException>(() => older.Step());
        Assert.Contains("whole-game collection", thrown.Message);
        newer.Step();
    }
}
