using Tilemora.Core.SaveFormat;
using Tilemora.Tests.SaveFormat;
using Tilemora.Tests.Window;

namespace Tilemora.Tests.Persistence;

/// <summary>The real program choosing its first scene: the tutorial on a first start and after a start that quit inside it, "Main" once it is done.</summary>
public sealed class FirstStartTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_first_start_plays_both_tutorial_scenes_as_their_shapes_are_placed_and_ends_the_tutorial_in_Main()
    {
        string dir = _temp.File("empty");

        GameRun run = GameProgram.Run(dir, FinishedTutorial.Frames, FinishedTutorial.Script);

        Assert.Equal(["Startup", "Tutorial 1", "Tutorial 2", "Main"], run.ScenesLoaded);
        Assert.Contains("No saved game was found on startup. Loading tutorial.", run.Log);
        Assert.Contains("No saved game was found!", run.Log);
        Assert.DoesNotContain(run.Log, l => l.StartsWith("[Error]", StringComparison.Ordinal) || l.StartsWith("[Warning]", StringComparison.Ordinal));
        Assert.Equal(0, StandardSerializer.Deserialize(File.ReadAllBytes(SaveFile.PathIn(dir))).isTutorial);
    }

    [Fact]
    public void A_first_start_without_input_stays_in_the_first_tutorial_scene_and_saves_it_as_unfinished()
    {
        string dir = _temp.File("empty");

        GameRun run = GameProgram.Run(dir, 400);

        Assert.Equal(["Startup", "Tutorial 1"], run.ScenesLoaded);
        global::Save save = StandardSerializer.Deserialize(File.ReadAllBytes(SaveFile.PathIn(dir)));
        Assert.Equal(1, save.isTutorial);
        Assert.Equal(run.Tiles, save.boardState!);
        Assert.Equal([0], save.shapeState!); // the straight three, waiting in the middle holder
    }

    public static TheoryData<string, int, string> Quits => new()
    {
        // Quit while "Tutorial 2" runs: the tutorial starts over.
        { "Tutorial 2", 250, "Tutorial 1" },
        // Quit in "Main": the next start goes straight there.
        { "Main", FinishedTutorial.Frames, "Main" },
    };

    [Theory]
    [MemberData(nameof(Quits))]
    public void The_next_start_follows_the_scene_the_last_one_quit_in(string quitIn, int frames, string nextFirst)
    {
        string dir = _temp.File("data");
        GameRun first = GameProgram.Run(dir, frames, FinishedTutorial.Script);
        Assert.Equal(quitIn, first.Scene);

        GameRun next = GameProgram.Run(dir, 100);

        Assert.Equal(["Startup", nextFirst], next.ScenesLoaded);
    }
}
