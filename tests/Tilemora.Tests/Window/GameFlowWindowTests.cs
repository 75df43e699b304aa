using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Tilemora.Tests.Window;

/// <summary>
/// The game flow in the real window, with real X input: a game brought to its end (the
/// developer key "g"), the panels, the window's own rewarded video played to its end, the game
/// going on with the reward shapes, and the pause menu's music switch heard in the recording.
/// </summary>
public sealed class GameFlowWindowTests : WindowTest
{
    private const string VideoShown = "Showing the rewarded video (test mode).";
    private const string VideoFinished = "The rewarded video finished.";

    public GameFlowWindowTests(XvfbDisplay display) : base(display) { }

    /// <summary>The window's size and where the game's camera at rest, or slid to the menu, draws a world point in it.</summary>
    private sealed record View(int Width, int Height)
    {
        private float Size => MathF.Max(3.75f / ((float)Width / Height), 6.75f);

        public (int X, int Y) Pixel(Vector2 world, float cameraX = 0f)
        {
            float ppu = Height / (2f * Size);
            return ((int)MathF.Round(Width * 0.5f + (world.X - cameraX) * ppu), (int)MathF.Round(Height * 0.5f - world.Y * ppu));
        }
    }

    private View Geometry(string window)
    {
        string text = Tools.XDoTool(Display, "getwindowgeometry", window);
        string size = text.Split("Geometry:")[1].Trim().Split('\n')[0];
        string[] wh = size.Split('x');
        return new View(int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
    }

    /// <summary>What the window shows now, through ImageMagick's import.</summary>
    private Screenshot Capture(string window)
    {
        string path = Temp.File($"capture-{Guid.NewGuid():N}.png");
        var start = new ProcessStartInfo(Tools.Find("import", "imagemagick")) { UseShellExecute = false, RedirectStandardError = true };
        start.Environment["DISPLAY"] = Display.Name;
        foreach (string a in new[] { "-window", window, path }) start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        if (!p.WaitForExit(30_000) || p.ExitCode != 0) throw new InvalidOperationException($"import failed: {p.StandardError.ReadToEnd()}");
        Screenshot shot = Screenshot.Load(path);
        File.Delete(path);
        return shot;
    }

    /// <summary>Waits until a pixel has looked right in three captures in a row, so what shows it has come to rest.</summary>
    private void UntilSettled(string window, (int X, int Y) at, Func<(byte R, byte G, byte B), bool> looksRight, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        int inARow = 0;
        while (inARow < 3)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"The window never showed {what} at {at}.");
            inARow = looksRight(Capture(window).Pixel(at.X, at.Y)) ? inARow + 1 : 0;
            Thread.Sleep(150);
        }
    }

    private void Click(string window, (int X, int Y) at) =>
        Tools.XDoTool(Display, "mousemove", "--window", window, at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture),
                      "mousedown", "1", "sleep", "0.2", "mouseup", "1");

    /// <summary>"Main" in the window, the game ended, and its offer pressed: the video is on screen.</summary>
    private (string Window, View View) UntilVideoShows(ProbeProcess game)
    {
        string window = game.WaitForWindow(Display);
        game.WaitForLine("Scene \"Main\" loaded.");
        View view = Geometry(window);

        // The developer key ends the game; the notice comes and goes, then the offer rises with its green plate.
        Tools.XDoTool(Display, "mousemove", "--window", window, "10", "10");
        Tools.XDoTool(Display, "key", "g");
        // The plate's right end, clear of its text.
        (int X, int Y) watch = view.Pixel(new Vector2(2.2f, 0.15f));
        UntilSettled(window, watch, c => c.G > c.R + 60 && c.G > c.B + 60, "the offer's \"Watch a video to continue\"");
        Click(window, watch);
        game.WaitForLine(VideoShown);
        return (window, view);
    }

    [Fact]
    public void A_lost_game_offers_the_video_which_plays_to_its_end_and_the_game_goes_on_where_the_music_switch_is_heard()
    {
        using var audio = AudioOutput.Wave();
        string statePath = Temp.File("flow.json");
        string[] args = { "--seed", "1", "--dev-keys", "--data-dir", Persistence.FinishedTutorial.Folder(Temp.File("data")), "--dump-state", statePath };
        using var game = ProbeProcess.StartProgram("Tilemora.Desktop.dll", Display, audio, args);
        (string window, View view) = UntilVideoShows(game);
        game.WaitForLine(VideoFinished);

        // Back in play: the menu button opens the pause menu, whose music switch starts the music.
        // The menu button's middle bar is white; the music switch's face, beside its note, lit and then dimmed when pressed.
        (int X, int Y) menu = view.Pixel(new Vector2(-3.1f, 5.9f));
        (int X, int Y) music = view.Pixel(new Vector2(-4.75f, -0.9f), cameraX: -2f);
        (int X, int Y) musicFace = view.Pixel(new Vector2(-5.2f, -0.55f), cameraX: -2f);
        UntilSettled(window, menu, c => c.R > 200 && c.G > 200 && c.B > 200, "the menu button");
        Click(window, menu);
        // Either look of the switch will do to start from (a loaded game may have it off); the press flips it.
        UntilSettled(window, musicFace, c => c.B > 90 && c.R < 100, "the music switch");
        byte before = Capture(window).Pixel(musicFace.X, musicFace.Y).B;
        Click(window, music);
        UntilSettled(window, musicFace, c => c.B > 90 && c.R < 100 && Math.Abs(c.B - before) > 12, "the music switch's other look");
        Thread.Sleep(2500);
        X11.RequestClose(Display, window);
        ProbeResult run = game.WaitForExit();
        Assert.True(run.ExitCode == 0, run.ToString());

        JsonElement state = JsonDocument.Parse(File.ReadAllText(statePath)).RootElement;
        Assert.True(state.GetProperty("rewardPlayed").GetBoolean());
        Assert.Equal("StatePaused", state.GetProperty("game").GetString());
        Assert.Equal(2, state.GetProperty("shapes").EnumerateArray().Count(s => s.GetProperty("family").GetInt32() == 6));
        Assert.True(state.GetProperty("playMusic").GetBoolean());
        Assert.Equal(1, run.Count("Gameover Score: 0"));

        // Effects last a fraction of a second; only the music sounds on for seconds, and it runs to the end.
        WaveFile wave = WaveFile.Load(audio.WavePath);
        (double start, double seconds) = LongestBurst(wave);
        Assert.True(seconds > 1.5, $"the longest sound lasts {seconds:0.00} s");
        Assert.True(start + seconds > wave.Samples.Length / (double)wave.Channels / wave.SampleRate - 1.0, "the music stopped before the end");
    }

    [Fact]
    public void A_video_stands_still_while_its_window_is_hidden_and_plays_its_rest_once_the_window_is_back()
    {
        string[] args = { "--seed", "1", "--dev-keys", "--data-dir", Persistence.FinishedTutorial.Folder(Temp.File("data")) };
        using var audio = AudioOutput.Null();
        using var game = ProbeProcess.StartProgram("Tilemora.Desktop.dll", Display, audio, args);
        (string window, _) = UntilVideoShows(game);

        // Taken off the screen, as a minimised window is: longer than the whole video passes unseen.
        Thread.Sleep(1000);
        Tools.XDoTool(Display, "windowunmap", window);
        game.WaitForLine("The rewarded video pauses while the window is hidden.");
        Thread.Sleep((int)(LocalVideoSeconds * 1000) + 1000);
        Assert.Equal(0, game.Count(VideoFinished));

        Tools.XDoTool(Display, "windowmap", window);
        game.WaitForLine("The rewarded video goes on.");
        var rest = Stopwatch.StartNew();
        game.WaitForLine(VideoFinished);
        // What was left of it after the first second, give or take the window's coming back.
        Assert.InRange(rest.Elapsed.TotalSeconds, 2.0, 8.0);
        X11.RequestClose(Display, window);
        ProbeResult run = game.WaitForExit();
        Assert.True(run.ExitCode == 0, run.ToString());
    }

    [Fact]
    public void A_save_that_fails_in_play_shows_its_notice_at_the_foot_of_the_window_and_the_quit_exits_1()
    {
        string data = Persistence.FinishedTutorial.Folder(Temp.File("data"));
        using var audio = AudioOutput.Null();
        using var game = ProbeProcess.StartProgram("Tilemora.Desktop.dll", Display, audio, "--seed", "1", "--dev-keys", "--data-dir", data);
        string window = game.WaitForWindow(Display);
        game.WaitForLine("Scene \"Main\" loaded.");
        Tools.XDoTool(Display, "mousemove", "--window", window, "10", "10");
        // The dealt shapes come to rest and the score's count-up ends.
        Thread.Sleep(2500);
        Screenshot before = Capture(window);

        // A file where the data folder was: the folder cannot be made again, so no save can be written.
        Directory.Delete(data, recursive: true);
        File.WriteAllText(data, "in the way");
        Tools.XDoTool(Display, "key", "s");
        game.WaitForLine(l => l.StartsWith("[Error] The game could not be saved: ", StringComparison.Ordinal), "the failed save");
        Thread.Sleep(500);
        Screenshot shown = Capture(window);
        Thread.Sleep((int)(Tilemora.Flow.SaveFailedNotice.ShownSeconds * 1000) + 1000);
        Screenshot after = Capture(window);

        Assert.True(Changed(before, shown) > 150, $"the foot of the window shows no notice ({Changed(before, shown)} pixels changed)");
        Assert.True(Changed(before, after) < 20, $"the notice stays ({Changed(before, after)} pixels changed)");
        X11.RequestClose(Display, window);
        ProbeResult run = game.WaitForExit();
        Assert.True(run.ExitCode == 1, run.ToString());
        File.Delete(data);
    }

    /// <summary>Pixels of the window's foot, where the notice stands, that differ between two captures.</summary>
    private static int Changed(Screenshot a, Screenshot b)
    {
        int changed = 0;
        for (int y = b.Height * 88 / 100; y < b.Height; y++)
            for (int x = b.Width / 5; x < b.Width * 4 / 5; x++)
            {
                (byte R, byte G, byte B) p = a.Pixel(x, y), q = b.Pixel(x, y);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) changed++;
            }
        return changed;
    }

    private const float LocalVideoSeconds = Tilemora.Desktop.Services.LocalRewardedVideo.VideoSeconds;

    /// <summary>The longest stretch of sound without a tenth of a second of silence in it: its start and length in seconds.</summary>
    private static (double Start, double Seconds) LongestBurst(WaveFile wave)
    {
        int frames = wave.Samples.Length / wave.Channels, gap = wave.SampleRate / 10;
        int start = -1, lastLoud = -gap, bestStart = 0, bestLength = 0;
        for (int f = 0; f < frames; f++)
        {
            bool loud = false;
            for (int ch = 0; ch < wave.Channels; ch++) loud |= MathF.Abs(wave.Samples[f * wave.Channels + ch]) > 1e-3f;
            if (!loud) continue;
            if (f - lastLoud > gap) start = f;
            lastLoud = f;
            if (lastLoud - start > bestLength) (bestStart, bestLength) = (start, lastLoud - start);
        }
        return ((double)bestStart / wave.SampleRate, (double)bestLength / wave.SampleRate);
    }
}
