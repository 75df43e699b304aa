using System.Globalization;
using System.Text.Json;
using Tilemora.Core;

namespace Tilemora.Tests.Window;

/// <summary>
/// A game controller at the real window: SDL's virtual joystick, plugged in as the game runs and
/// played frame by frame (tests/Tilemora.WindowProbe's VirtualPad). It chooses, picks up, moves
/// and places a shape, puts another back, and works the pause menu; the same moves by keys in a
/// headless run are the measure of where the shape lands.
/// </summary>
[Trait("Needs", "Display")]
public sealed class GamePadWindowTests : WindowTest
{
    public GamePadWindowTests(XvfbDisplay display) : base(display) { }

    /// <summary>Taps (down, and up 6 frames later) and one hold, from frame 200, when the dealt shapes rest.</summary>
    private static readonly (int Frame, string Button, int Hold)[] Plan =
    {
        (200, "rightshoulder", 6), (240, "a", 6), (290, "dpdown", 6), (330, "dpdown", 6), (380, "a", 6),
        (440, "leftshoulder", 6), (480, "a", 6), (520, "dpleft", 50), (620, "b", 6),
        (700, "start", 6), (760, "dpdown", 6), (790, "dpdown", 6), (830, "a", 6), (880, "b", 6),
        (960, "start", 6),
    };

    private const int Frames = 1080;

    [Fact]
    public void A_virtual_controller_plugged_in_while_the_game_runs_chooses_picks_up_moves_places_puts_back_and_works_the_pause_menu()
    {
        string plan = Temp.File("pad.txt");
        File.WriteAllLines(plan, Plan.SelectMany(p => new[] { $"{p.Frame} {p.Button} 1", $"{p.Frame + p.Hold} {p.Button} 0" }));
        string statePath = Temp.File("pad.json");
        using var game = ProbeProcess.StartProgram("Tilemora.WindowProbe.dll", Display, NoSound, "--game-with-pad", plan,
            "--seed", "1", "--frames", S(Frames), "--data-dir", Persistence.FinishedTutorial.Folder(Temp.File("pad-data")), "--dump-state", statePath);
        string window = game.WaitForWindow(Display);
        // SDL hears a controller only while its window has the keyboard.
        Tools.XDoTool(Display, "windowfocus", "--sync", window);
        ProbeResult run = game.WaitForExit();
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains(run.Lines, l => l.StartsWith("pad plugged in at frame", StringComparison.Ordinal));
        JsonElement played = GameAtWindow.ReadState(statePath);

        // The same choice, pick-up, two steps down and placing, by keys.
        string script = Temp.File("keys.txt");
        File.WriteAllLines(script, new[] { "200 key Right", "240 key Enter", "290 key Down", "330 key Down", "380 key Enter", $"{Frames} quit" });
        string measuredPath = Temp.File("keys.json");
        using (var replay = ProbeProcess.StartWithoutDisplay("--headless", "--seed", "1", "--script", script,
                   "--data-dir", Persistence.FinishedTutorial.Folder(Temp.File("keys-data")), "--dump-state", measuredPath))
            Assert.Equal(0, replay.WaitForExit().ExitCode);
        JsonElement measured = GameAtWindow.ReadState(measuredPath);

        int placed = GameAtWindow.Tiles(played).Count(t => t != 8);
        Assert.InRange(placed, 1, 5);
        Assert.Equal(GameAtWindow.Tiles(measured), GameAtWindow.Tiles(played));
        Assert.Equal(10 * placed, played.GetProperty("score").GetInt32());
        // The left shape, held out over the board and led left, went back to its holder on B.
        JsonElement left = played.GetProperty("shapes").EnumerateArray().Single(s => s.GetProperty("holder").GetInt32() == 0);
        Assert.Equal(StateNames.Idle, left.GetProperty("state").GetString());
        Assert.Equal(-2.5, left.GetProperty("x").GetDouble(), 3);
        // Start opened the menu, the d-pad took the focus down to the music switch, A switched it, B closed, Start opened again.
        Assert.NotEqual(measured.GetProperty("playMusic").GetBoolean(), played.GetProperty("playMusic").GetBoolean());
        Assert.Equal(StateNames.Paused, played.GetProperty("game").GetString());
    }

    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);
}
