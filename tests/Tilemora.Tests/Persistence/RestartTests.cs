/*
 * Starts the program through GameProgram.Run with a frame limit and, where needed, scripted
 * pointer input, then compares the state dump in GameRun with the save left in the data folder and
 * with the dump of a later run on it. The tests read the file through the standard serializer
 * rather than the game's reader. A run saves when it quits, so the file has to be read before the
 * next run starts. Board lists hold 49 entries at index column * 7 + row, with 8 for an empty
 * tile.
 */
using Tilemora.Core.SaveFormat;
using Tilemora.Tests.SaveFormat;
using Tilemora.Tests.Window;
using ReferenceSave = global::Save;

namespace Tilemora.Tests.Persistence;

/// <summary>The real program started twice on one data folder: what the first run saved at quit is what the second shows.</summary>
public sealed class RestartTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private string SavePath(string dir) => SaveFile.PathIn(dir);

    /// <summary>The save as the standard serializer reads it, so the check does not rest on the game's own reader.</summary>
    private static ReferenceSave Saved(string dir) => StandardSerializer.Deserialize(File.ReadAllBytes(SaveFile.PathIn(dir)));

    [Fact]
    public void A_game_saved_mid_play_comes_back_with_its_board_shapes_scores_and_one_more_launch()
    {
        string dir = FinishedTutorial.Folder(_temp.File("data"));
        // Two placements from the first and the middle holder ("Main" opens about frame 50).
        GameRun first = GameProgram.Run(dir, 300,
            "110 down -2.5 -5", "112 move 0 -1", "150 up 0 -1",
            "200 down 0 -5", "202 move -2 2", "240 up -2 2");
        // Guards the comparisons below: had the script placed nothing, two untouched games would
        // agree without proving anything.
        Assert.True(first.Number("score") > 0, first.ToString());
        Assert.Contains(first.Tiles, t => t != 8);

        ReferenceSave save = Saved(dir);
        Assert.Equal((first.Number("score"), first.Number("best"), 0), (save.score, save.best, save.isTutorial));
        Assert.Equal(first.Tiles, save.boardState!);
        // The file keeps families and rotations as two parallel lists in holder order, so each is
        // compared with its own projection of the dump.
        Assert.Equal(first.Shapes.Select(s => s.Family), save.shapeState!);
        Assert.Equal(first.Shapes.Select(s => s.Rotation), save.shapeRotationState!);

        GameRun second = GameProgram.Run(dir, 100);

        Assert.Equal(["Startup", "Main"], second.ScenesLoaded);
        Assert.Equal(first.Tiles, second.Tiles);
        Assert.Equal(first.Shapes, second.Shapes);
        Assert.Equal(first.Number("score"), second.Number("score"));
        Assert.Equal(first.Number("best"), second.Number("best"));
        Assert.Equal(first.Number("score"), second.Number("shownScore"));
        Assert.Equal(first.Number("launchCount") + 1, second.Number("launchCount"));
        // The second run has only 100 frames against 300, so its total can be larger only if it
        // counts on from the saved time.
        Assert.True(second.State.GetProperty("playedTime").GetDouble() > first.State.GetProperty("playedTime").GetDouble());
        Assert.Contains("Game Loaded!", second.Log);
    }

    /// <summary>
    /// One switch is on and the other off in each case, so exchanging the two fields on the way
    /// would show.
    /// </summary>
    public static TheoryData<int, int> Switches => new() { { 1, 0 }, { 0, 1 } };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_save_from_the_standard_serializer_loads_and_its_switches_survive_the_games_own_save(int playMusic, int playSFX)
    {
        string dir = _temp.File("data");
        Directory.CreateDirectory(dir);
        // Every eighth index lies on the diagonal, and i % 7 gives it its own block type: 0, 8, 16
        // up to 48 become 0, 1, 2 up to 6. No row or column is full, so no line clears and the
        // board stays comparable.
        var written = new ReferenceSave
        {
            score = 120, best = 300, playMusic = playMusic, playSFX = playSFX, playedTime = 50f, launchCount = 4, rewardPlayed = 1,
            boardState = Enumerable.Repeat(8, 49).Select((t, i) => i % 8 == 0 ? i % 7 : t).ToList(),
            shapeState = [5, 0], shapeRotationState = [1, 2],
        };
        File.WriteAllBytes(SavePath(dir), StandardSerializer.Serialize(written));

        // Launch 5 loads the standard serializer's file with its count of 4; launch 6 loads what
        // the game itself saved at the end of launch 5.
        foreach (int launch in new[] { 5, 6 })
        {
            GameRun run = GameProgram.Run(dir, 100);

            Assert.Equal(["Startup", "Main"], run.ScenesLoaded);
            Assert.Equal(written.boardState, run.Tiles);
            Assert.Equal([(0, 5, 1), (1, 0, 2)], run.Shapes[..2]);
            Assert.Equal(2, run.Shapes[2].Holder); // dealt afresh into the holder the save left empty
            Assert.Equal((120, 300, launch), (run.Number("score"), run.Number("best"), run.Number("launchCount")));
            Assert.Equal(playMusic == 1, run.State.GetProperty("playMusic").GetBoolean());
            Assert.Equal(playSFX == 1, run.State.GetProperty("playSFX").GetBoolean());
            Assert.True(run.State.GetProperty("rewardPlayed").GetBoolean());
            Assert.Equal(playMusic == 0, OffLook(run, "Music Button"));
            Assert.Equal(playSFX == 0, OffLook(run, "Sound Button"));
        }
    }

    /// <summary>
    /// GetProperty throws on a missing name, so an absent button fails the test instead of passing
    /// as "not off".
    /// </summary>
    private static bool OffLook(GameRun run, string button) =>
        run.State.GetProperty("objects").GetProperty(button).GetProperty("offLook").GetBoolean();

    [Fact]
    public void A_block_that_is_clearing_at_quit_is_saved_as_none_as_the_state_dump_shows_it()
    {
        string dir = _temp.File("data");
        Directory.CreateDirectory(dir);
        // Row 0 full but for its last tile, and a one-block shape in the first holder.
        var board = Enumerable.Repeat(8, 49).ToList();
        // Row 0 of each column is at column * 7, so this fills 0, 7, 14, 21, 28 and 35 and leaves
        // 42 open.
        for (int column = 0; column < 6; column++) board[column * 7] = 1;
        SaveFile.Write(SavePath(dir), new Tilemora.Core.Save { score = 10, boardState = board, shapeState = [6], shapeRotationState = [0] });

        // The shape goes onto tile (6, 0) at (3, -3); the run quits while the row shrinks away.
        GameRun run = GameProgram.Run(dir, 156, "110 down -2.5 -5", "112 move 3 -4", "150 up 3 -4");

        var clearing = run.State.GetProperty("blocks").EnumerateArray()
            .Where(b => b.GetProperty("state").GetString() == "StateDestroy")
            .Select(b => b.GetProperty("column").GetInt32() * 7 + b.GetProperty("row").GetInt32()).ToArray();
        // Finding all seven tiles proves that the quit at frame 156 fell inside the clearing; a
        // finished one would leave no such blocks. Sorting removes any dependence on the order of
        // the dump.
        Assert.Equal(Enumerable.Range(0, 7).Select(c => c * 7), clearing.Order());
        Assert.All(clearing, tile => Assert.Equal(8, run.Tiles[tile]));
        ReferenceSave save = Saved(dir);
        Assert.Equal(run.Tiles, save.boardState!);
        Assert.All(save.boardState!, t => Assert.Equal(8, t));
        // 10 from the loaded save, 10 for the one block placed and 70 for the row, already counted
        // although its blocks are still shrinking.
        Assert.Equal(10 + 10 + 70, save.score);
    }
}
