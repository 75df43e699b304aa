using System.Text.Json;
using Tilemora.Board;

namespace Tilemora.Tests.Window;

/// <summary>A first start in the real window, played with the X pointer as the hand shows it.</summary>
public sealed class TutorialWindowTests : WindowTest
{
    private readonly ITestOutputHelper _output;

    public TutorialWindowTests(XvfbDisplay display, ITestOutputHelper output) : base(display) => _output = output;

    [Fact]
    public void A_first_start_shows_the_tutorial_with_its_hand_and_the_drags_it_shows_lead_on_to_Main()
    {
        using var deadline = TestDeadline.Start(TimeSpan.FromMinutes(3), "the tutorial at the window (seed 1)");
        var shots = new WindowShots("tutorial");
        _output.WriteLine($"Screenshots: {shots.Folder}");
        using var game = GameAtWindow.Open(Display, NoSound, Temp.File("data"), Temp.File("state.json"));
        game.Process.WaitForLine("No saved game was found on startup. Loading tutorial.");

        game.PlayTutorial(shots);

        WindowShot main = shots.Settled(game, "main", s =>
        {
            s.AssertTiles(Enumerable.Repeat(8, 49).ToArray(), "main");
            Assert.True(s.Bright(new(0f, -3f), new(1.5f, 3f)) < 200, $"The hand still shows over the board in \"Main\": {s.Path}");
        });
        JsonElement state = game.Close();
        Assert.Equal("Main", state.GetProperty("scene").GetString());
        Assert.False(state.GetProperty("isTutorial").GetBoolean());
        // The shapes "Main" dealt, as the game saw them when it quit, are the ones the window showed.
        main.AssertOffered(state.GetProperty("shapes").EnumerateArray().Select(s => (ShapeTypes)s.GetProperty("family").GetInt32()).ToArray(), "main");
    }
}
