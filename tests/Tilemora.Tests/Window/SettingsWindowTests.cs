/*
 * Each test starts the game or the probe as a separate process on a virtual X display, sends it
 * input from outside, and judges it by what it leaves behind. Log lines tell a test when a scene,
 * a screen or a change has arrived; where no line is waited for, a sleep gives the window time to
 * settle. The results are read from screenshots, the window's geometry, the JSON state returned or
 * dumped at the end, and the settings file in the data folder. That file is loaded after the
 * process has closed, and the tests of the window's place start further processes on the same
 * folder to see it read back.
 */
using System.Numerics;
using System.Text.Json;
using Tilemora.Core.Settings;
using Tilemora.Platform.Mathematics;
using Tilemora.Platform.Services;

namespace Tilemora.Tests.Window;

/// <summary>
/// The settings in the real window, worked by xdotool's keys and pointer: the screen opened and a
/// volume changed with keys, an icon button's label seen on hover, and the window's size, place and
/// full screen kept from one start to the next.
/// </summary>
[Trait("Needs", "Display")]
public sealed class SettingsWindowTests : WindowTest
{
    /// <summary>
    /// The button's centre in scene units, with y pointing up. OnScreen turns it into display
    /// pixels for the pointer, and InWindow into pixels of a screenshot.
    /// </summary>
    private static readonly Vector2 MenuButton = new(-3.1f, 5.9f);

    public SettingsWindowTests(XvfbDisplay display) : base(display) { }

    [Fact]
    public void The_keys_open_the_settings_and_raise_the_music_which_switches_it_on_and_is_kept()
    {
        using var game = GameAtWindow.Start(Display, Temp, NoSound, "settings-keys");
        game.Keys("o");
        game.Process.WaitForLine("Settings opened.");
        // Each press adds 10 points from a start of 0, so three end at 30 %, as two taps end at 20
        // % in the controller test.
        game.Keys("Right", "Right", "Right");
        game.Process.WaitForLine("Setting changed: Music is now 30 %.");
        game.Import(Temp.File("settings-open.png"));
        game.Keys("Escape");
        game.Process.WaitForLine("Settings closed.");
        JsonElement state = game.Close();

        Assert.True(state.GetProperty("playMusic").GetBoolean());
        // Shows that Escape went back to play and did not leave the game in the settings.
        Assert.Equal("StatePlay", state.GetProperty("game").GetString());
        // The folder's name is the one given to Start with "-data" added, so the two strings must
        // change together.
        string data = Path.Combine(Temp.Path, "settings-keys-data");
        Assert.Equal(30, SettingsFile.Load(data, new MemoryLog()).musicVolume);
    }

    [Fact]
    public void An_icon_button_under_the_pointer_grows_and_shows_its_name_beside_it()
    {
        using var game = GameAtWindow.Start(Display, Temp, NoSound, "hover");
        (int x, int y, _, _) = game.Geometry();
        // Parks the pointer near the left edge, well below the button, so that the first picture
        // shows it at rest wherever the pointer was before.
        Tools.XDoTool(Display, "mousemove", (x + 20).ToString(), (y + 500).ToString());
        Thread.Sleep(700);
        string away = Temp.File("hover-away.png"), over = Temp.File("hover-over.png");
        game.Import(away);
        (int bx, int by) = game.OnScreen(MenuButton);
        Tools.XDoTool(Display, "mousemove", bx.ToString(), by.ToString());
        Thread.Sleep(700);
        game.Import(over);
        game.Close();

        // Positions now count from the screenshot's own corner, so InWindow takes the place of
        // OnScreen, which the pointer needed. Because scene y points up, the corner with the
        // larger y is the top one and gives the smaller pixel row.
        Screenshot before = Screenshot.Load(away), after = Screenshot.Load(over);
        (int x0, int y0) = GameAtWindow.InWindow(MenuButton + new Vector2(0.5f, 0.2f), after.Width, after.Height);
        (int x1, int y1) = GameAtWindow.InWindow(MenuButton + new Vector2(1.9f, -0.2f), after.Width, after.Height);
        // The strip beside the button must hold no white beforehand, or the white counted
        // afterwards could not be put down to the label.
        Assert.Equal(0, before.CountNear(Color.White, x0, y0, x1, y1));
        int label = after.CountNear(Color.White, x0, y0, x1, y1);
        Assert.True(label > 40, $"The label beside the menu button shows {label} white pixels.");
        // The button itself answers: grown, its edge covers pixels the resting button leaves bare.
        (int ex0, int ey0) = GameAtWindow.InWindow(MenuButton + new Vector2(-0.5f, 0.5f), after.Width, after.Height);
        (int ex1, int ey1) = GameAtWindow.InWindow(MenuButton + new Vector2(0.5f, -0.5f), after.Width, after.Height);
        int changed = 0;
        for (int py = ey0; py < ey1; py++)
            for (int px = ex0; px < ex1; px++)
                if (before.Pixel(px, py) != after.Pixel(px, py)) changed++;
        Assert.True(changed > 100, $"Only {changed} pixels of the menu button changed under the pointer.");
    }

    [Fact]
    public void The_window_opens_where_and_as_large_as_it_was_closed_and_full_screen_is_kept_whether_F11_or_the_settings_set_it()
    {
        // The data folder holds a finished tutorial, so the game goes straight to "Main"; with an
        // empty one it would load the tutorial and the line waited for below would not come.
        string data = Persistence.FinishedTutorial.Folder(Temp.File("remember-data"));
        using (var first = GameAtWindow.Open(Display, NoSound, data, Temp.File("first.json")))
        {
            first.Process.WaitForLine("Scene \"Main\" loaded.");
            Assert.Equal((540, 960), (first.Geometry().Width, first.Geometry().Height));
            // Moving and resizing are separate requests that the X server carries out in its own
            // time, hence a pause after each before the geometry is read. The new size keeps the
            // window's shape: 450 / 800 and 540 / 960 are both 0.5625.
            Tools.XDoTool(Display, "windowmove", first.Window, "70", "30");
            Thread.Sleep(500);
            Tools.XDoTool(Display, "windowsize", first.Window, "450", "800");
            Thread.Sleep(800);
            Assert.Equal((70, 30, 450, 800), first.Geometry());
            first.Close();
        }
        // The place must come from the window just closed, since the next start has nothing else
        // to go by.
        Assert.Equal(new WindowPlace(70, 30, 450, 800), SettingsFile.Load(data, new MemoryLog()).window);

        using (var second = GameAtWindow.Open(Display, NoSound, data, Temp.File("second.json")))
        {
            second.Process.WaitForLine("Scene \"Main\" loaded.");
            Thread.Sleep(500);
            Assert.Equal((70, 30, 450, 800), second.Geometry());
            second.Keys("F11");
            Thread.Sleep(1000);
            Assert.Equal((0, 0, Display.Width, Display.Height), second.Geometry());
            second.Close();
        }
        PlayerSettings kept = SettingsFile.Load(data, new MemoryLog());
        // What is kept beside the full screen flag is the window's rectangle from before F11, not
        // the display's size; without it there would be no window to go back to.
        Assert.Equal((true, new WindowPlace(70, 30, 450, 800)), (kept.fullScreen, kept.window!.Value));

        using (var third = GameAtWindow.Open(Display, NoSound, data, Temp.File("third.json")))
        {
            third.Process.WaitForLine("Scene \"Main\" loaded.");
            Thread.Sleep(1000);
            Assert.Equal((0, 0, Display.Width, Display.Height), third.Geometry());
            // Back to the window it was, through the settings screen's row this time.
            third.Keys("o", "Down", "Down", "Down", "Down", "Down", "Down", "Return");
            third.Process.WaitForLine("Setting changed: FullScreen is now off.");
            Thread.Sleep(1000);
            // This process has been full screen since it started, so the rectangle it returns to
            // can only come from the settings file.
            Assert.Equal((70, 30, 450, 800), third.Geometry());
            third.Close();
        }
        Assert.False(SettingsFile.Load(data, new MemoryLog()).fullScreen);
    }

    [Fact]
    public void Under_a_window_manager_a_window_reopened_again_and_again_stays_where_it_was()
    {
        // A display of its own keeps the window manager's frames away from the fixture's display,
        // where other tests compare exact geometry.
        using var display = XvfbDisplay.Start(1280, 1200);
        var start = new System.Diagnostics.ProcessStartInfo(Tools.Find("openbox", "openbox")) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.Environment["DISPLAY"] = display.Name;
        using var windowManager = System.Diagnostics.Process.Start(start)!;
        try
        {
            // The window manager needs time to take charge of the display; a game window opened
            // earlier might not be framed, and the test would prove nothing.
            Thread.Sleep(1000);
            string data = Persistence.FinishedTutorial.Folder(Temp.File("framed-data"));
            // Saved before the first run, so that all three runs have the same known place to
            // keep.
            SettingsFile.Save(data, new PlayerSettings { window = new WindowPlace(70, 60, 450, 800) }, new MemoryLog());
            // Each run starts from what the last one saved, so an error adds up: with a title bar
            // of 20 pixels counted in, y would go from 60 to 80, 100 and 120.
            for (int run = 0; run < 3; run++)
            {
                using ProbeProcess game = ProbeProcess.StartProgram("Tilemora.Desktop.dll", display, NoSound, "--seed", "1", "--data-dir", data, "--frames", "120");
                ProbeResult result = game.WaitForExit();
                Assert.True(result.ExitCode == 0, result.ToString());
                // The frame's title bar is not added to the place on every start.
                Assert.Equal(new WindowPlace(70, 60, 450, 800), SettingsFile.Load(data, new MemoryLog()).window);
            }
        }
        finally
        {
            // Disposing a Process does not end it, so it is killed here even when an assertion
            // fails, and before the display it runs on is disposed.
            windowManager.Kill();
            windowManager.WaitForExit();
        }
    }

    [Fact]
    public void A_game_controller_opens_the_settings_with_Back_raises_the_music_with_the_d_pad_and_closes_them_with_B()
    {
        (int Frame, string Button)[] taps = { (160, "back"), (190, "dpright"), (215, "dpright"), (240, "dpdown"), (265, "dpdown"), (290, "dpdown"), (315, "a"), (345, "b") };
        string plan = Temp.File("settings-pad.txt");
        // Each tap becomes two lines, a press and a release four frames later: (160, "back") gives
        // "160 back 1" and "164 back 0". The last release, at frame 349, still falls within the
        // 400 frames of the run.
        File.WriteAllLines(plan, taps.SelectMany(t => new[] { $"{t.Frame} {t.Button} 1", $"{t.Frame + 4} {t.Button} 0" }));
        string data = Persistence.FinishedTutorial.Folder(Temp.File("settings-pad-data"));
        string statePath = Temp.File("settings-pad.json");
        using var game = ProbeProcess.StartProgram("Tilemora.WindowProbe.dll", Display, NoSound, "--game-with-pad", plan,
            "--seed", "1", "--frames", "400", "--data-dir", data, "--dump-state", statePath);
        string window = game.WaitForWindow(Display);
        // SDL hears a controller only while its window has the keyboard.
        Tools.XDoTool(Display, "windowfocus", "--sync", window);
        ProbeResult run = game.WaitForExit();
        Assert.True(run.ExitCode == 0, run.ToString());

        string[] once = { "Settings opened.", "Setting changed: Music is now 20 %.", "Setting changed: ReducedMotion is now on.", "Settings closed." };
        // Exactly one of each: none means a tap was missed, and two mean that one was taken twice,
        // which for a switch would also undo it.
        foreach (string line in once) Assert.True(run.Count(line) == 1, $"\"{line}\" logged {run.Count(line)} times.");
        JsonElement state = GameAtWindow.ReadState(statePath);
        Assert.Equal(("StatePlay", true), (state.GetProperty("game").GetString(), state.GetProperty("playMusic").GetBoolean()));
        PlayerSettings kept = SettingsFile.Load(data, new MemoryLog());
        Assert.Equal((20, true), (kept.musicVolume, kept.reducedMotion));
    }
}
