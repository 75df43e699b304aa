using System.Numerics;
using System.Text.Json;
using Tilemora.Platform.Mathematics;

namespace Tilemora.Tests.Window;

/// <summary>The game itself in a real window under Xvfb: the board where the camera puts it, a scripted drag, its sounds.</summary>
public sealed class GameWindowTests : WindowTest
{
    private static readonly Color TileColor = Color.FromHex("#2A3350");

    public GameWindowTests(XvfbDisplay display) : base(display) { }

    /// <summary>A start after the tutorial, so every run here opens "Main" with a fresh board.</summary>
    private string DataDir => Tilemora.Tests.Persistence.FinishedTutorial.Folder(Temp.File("data"));

    private ProbeResult RunGame(AudioOutput audio, params string[] args)
    {
        string[] all = new[] { "--seed", "1", "--data-dir", DataDir }.Concat(args).ToArray();
        using var game = ProbeProcess.StartProgram("Tilemora.Desktop.dll", Display, audio, all);
        ProbeResult run = game.WaitForExit();
        Assert.True(run.ExitCode == 0, run.ToString());
        return run;
    }

    private static JsonElement State(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;

    /// <summary>Where the game's camera, as the state dump reports it, draws a world point.</summary>
    private static (int X, int Y) ToPixel(Screenshot shot, JsonElement state, Vector2 world)
    {
        float size = (float)state.GetProperty("cameraSize").GetDouble(), camX = (float)state.GetProperty("cameraX").GetDouble();
        float ppu = shot.Height / (2f * size);
        return ((int)MathF.Floor(shot.Width * 0.5f + (world.X - camX) * ppu), (int)MathF.Floor(shot.Height * 0.5f - world.Y * ppu));
    }

    [Fact]
    public void The_main_scene_shows_the_board_centred_with_its_labels_under_few_draw_calls()
    {
        string shotPath = Temp.File("main.png"), statePath = Temp.File("main.json");
        ProbeResult run = RunGame(NoSound, "--frames", "180", "--screenshot", shotPath, "--dump-state", statePath);
        Screenshot shot = Screenshot.Load(shotPath);
        JsonElement state = State(statePath);

        Assert.Equal("Main", state.GetProperty("scene").GetString());
        for (int c = 0; c < 7; c++)
            for (int r = 0; r < 7; r++)
                shot.AssertColor(TileColor, ToPixel(shot, state, new Vector2(c - 3, r - 3)), $"tile ({c}, {r})");
        // The score reads 0 in white near the top centre; the backdrop shows between the tiles' rows.
        (int sx, int sy) = ToPixel(shot, state, new Vector2(0f, 5.4f));
        Assert.True(shot.CountNear(Color.White, sx - 40, sy - 40, sx + 40, sy + 40) > 20, "no white score digits near the top");
        Assert.InRange(state.GetProperty("drawCalls").GetDouble(), 1, 4);
        Assert.DoesNotContain(run.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1080, 1920, 6.75)]
    [InlineData(1080, 2340, 8.125)]
    public void A_tall_window_shows_the_whole_design_area(int width, int height, double size)
    {
        string shotPath = Temp.File($"tall-{height}.png"), statePath = Temp.File($"tall-{height}.json");
        string[] args = { "--seed", "1", "--data-dir", DataDir, "--screenshot", shotPath, "--dump-state", statePath };
        using (var game = ProbeProcess.StartProgram("Tilemora.Desktop.dll", Display, NoSound, args))
        {
            string window = game.WaitForWindow(Display);
            Tools.XDoTool(Display, "windowsize", window, width.ToString(), height.ToString());
            // The start-up scene fades into "Main"; then "Main" opens with its own fade.
            game.WaitForLine("Scene \"Main\" loaded.");
            Thread.Sleep(1500);
            X11.RequestClose(Display, window);
            ProbeResult run = game.WaitForExit();
            Assert.True(run.ExitCode == 0, run.ToString());
        }
        Screenshot shot = Screenshot.Load(shotPath);
        JsonElement state = State(statePath);
        Assert.Equal((width, height), (shot.Width, shot.Height));
        Assert.Equal(size, state.GetProperty("cameraSize").GetDouble(), 3);
        for (int c = 0; c < 7; c++)
            for (int r = 0; r < 7; r++)
                shot.AssertColor(TileColor, ToPixel(shot, state, new Vector2(c - 3, r - 3)), $"tile ({c}, {r})");
        // The design area's corners (a hair inside them, clear of rounding at the picture's edge) lie inside the picture.
        foreach (Vector2 corner in new[] { new Vector2(-3.74f, 6.74f), new Vector2(3.74f, -6.74f) })
        {
            (int x, int y) = ToPixel(shot, state, corner);
            Assert.True(x >= 0 && x <= shot.Width && y >= 0 && y <= shot.Height, $"the corner {corner} falls at ({x}, {y}), outside {shot.Width}x{shot.Height}");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scripted_drag_places_the_shape_and_only_its_grab_and_drop_are_heard(bool drag)
    {
        // "Main" opens about frame 50, after the start-up scene. The first holder's shape is lifted
        // at frame 100 and let go over the middle of the board at frame 160.
        string script = Temp.File("drag.txt");
        File.WriteAllText(script, drag ? "100 down -2.5 -5\n102 move 0 -1\n160 up 0 -1\n" : "# nothing\n");
        string shotPath = Temp.File("drag.png"), statePath = Temp.File("drag.json");
        using var audio = AudioOutput.Wave();
        RunGame(audio, "--frames", "260", "--script", script, "--screenshot", shotPath, "--dump-state", statePath);

        JsonElement state = State(statePath);
        int[] tiles = state.GetProperty("tiles").EnumerateArray().Select(t => t.GetInt32()).ToArray();
        int placed = tiles.Count(t => t != 8);
        WaveFile wave = WaveFile.Load(audio.WavePath);
        if (!drag)
        {
            Assert.Equal(0, placed);
            Assert.Equal(0f, wave.Peak);
            // Nothing played, yet every clip (nine effects and the music) has its sound made, ready for its first play.
            Assert.Equal(10, state.GetProperty("soundInstances").GetInt32());
            return;
        }
        Assert.InRange(placed, 1, 5);
        Assert.Equal(10 * placed, state.GetProperty("score").GetInt32());

        // The screenshot shows a block's colour on every tile the state says is taken.
        Screenshot shot = Screenshot.Load(shotPath);
        for (int i = 0; i < tiles.Length; i++)
        {
            if (tiles[i] == 8) continue;
            (int x, int y) = ToPixel(shot, state, new Vector2(i / 7 - 3, i % 7 - 3));
            (byte r, byte g, byte b) = shot.Pixel(x, y);
            Assert.True(Math.Abs(r - 0x2A) + Math.Abs(g - 0x33) + Math.Abs(b - 0x50) > 60, $"tile {i} at ({x}, {y}) still looks empty: ({r}, {g}, {b})");
        }

        // Two sounds, grab then drop, with silence around and between them: music is off in a fresh game.
        var bursts = Bursts(wave);
        Assert.Equal(2, bursts.Count);
        Assert.InRange(bursts[0].Seconds, 0.1, 0.3);
        Assert.InRange(bursts[1].Seconds, 0.1, 0.35);
        Assert.InRange(bursts[1].Start - bursts[0].Start, 0.8, 1.3);
    }

    /// <summary>Stretches of sound separated by at least a tenth of a second of silence.</summary>
    private static List<(double Start, double Seconds)> Bursts(WaveFile wave)
    {
        var bursts = new List<(double, double)>();
        int frames = wave.Samples.Length / wave.Channels, gap = wave.SampleRate / 10;
        int start = -1, lastLoud = -gap;
        for (int f = 0; f < frames; f++)
        {
            bool loud = false;
            for (int ch = 0; ch < wave.Channels; ch++) loud |= MathF.Abs(wave.Samples[f * wave.Channels + ch]) > 1e-3f;
            if (!loud) continue;
            if (f - lastLoud > gap)
            {
                if (start >= 0) bursts.Add(((double)start / wave.SampleRate, (double)(lastLoud - start) / wave.SampleRate));
                start = f;
            }
            lastLoud = f;
        }
        if (start >= 0) bursts.Add(((double)start / wave.SampleRate, (double)(lastLoud - start) / wave.SampleRate));
        return bursts;
    }
}
