using Tilemora.Core.SaveFormat;
using Tilemora.Tests.SaveFormat;
using Tilemora.Tests.Window;

namespace Tilemora.Tests.Persistence;

/// <summary>The game in a real window under Xvfb: the window losing the focus, getting it back and being closed each write the save.</summary>
public sealed class WindowSaveTests : WindowTest
{
    public WindowSaveTests(XvfbDisplay display) : base(display) { }

    [Fact]
    public void Focus_lost_focus_back_and_closing_the_window_each_write_the_save()
    {
        string dir = FinishedTutorial.Folder(Temp.File("data"));
        string save = SaveFile.PathIn(dir);
        byte[] before = File.ReadAllBytes(save);
        using var game = ProbeProcess.StartProgram("Tilemora.Desktop.dll", Display, NoSound, "--seed", "1", "--data-dir", dir);
        string window = game.WaitForWindow(Display);
        string root = Tools.RootWindow(Display);
        // Saving is allowed once "Main" has started; it loads the save as it does.
        game.WaitForLine("Game Loaded!");

        Tools.XDoTool(Display, "windowfocus", root);
        game.WaitForLine("Game Saved!");
        global::Save paused = StandardSerializer.Deserialize(File.ReadAllBytes(save));
        Assert.NotEqual(before, File.ReadAllBytes(save));
        Assert.Equal((0, 1), (paused.isTutorial, paused.launchCount));

        Tools.XDoTool(Display, "windowfocus", window);
        game.WaitForLine("Game Saved!", times: 2);
        X11.RequestClose(Display, window);
        ProbeResult run = game.WaitForExit();

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(3, run.Count("Game Saved!"));
        Assert.True(StandardSerializer.Deserialize(File.ReadAllBytes(save)).playedTime > paused.playedTime);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }
}
