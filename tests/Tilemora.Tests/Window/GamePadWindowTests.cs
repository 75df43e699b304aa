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

    /// <summary>Taps (down, and up 4 frames later) and one hold, from frame 160, when the dealt shapes rest.</summary>
    private static readonly (int Frame, string Button, int Hold)[] Plan =
    {
        (160, "rightshoulder", 4), (185, "a", 4), (215, "dpdown", 4), (240, "dpdown", 4), (270, "a", 4),
        (310, "leftshoulder", 4), (335, "a", 4), (365, "dpleft", 40), (430, "b", 4),
        (480, "start", 4), (525, "dpdown", 4), (550, "dpdown", 4), (575, "a", 4), (610, "b", 4),
        (670, "start", 4),
    };

    private const int Frames = 720;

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
        File.WriteAllLines(script, new[] { "160 key Right", "185 key Enter", "215 key Down", "240 key Down", "270 key Enter", $"{Frames} quit" });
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
