using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Tilemora.Tests.Window;

/// <summary>
/// The game in its real window, driven as a person drives it: the X pointer and keyboard moved
/// by xdotool, in screen pixels worked out from the window's place and size on the display.
/// </summary>
internal sealed class GameAtWindow : IDisposable
{
    private readonly XvfbDisplay _display;

    private GameAtWindow(XvfbDisplay display, ProbeProcess process, string window, string statePath)
    {
        _display = display;
        Process = process;
        Window = window;
        StatePath = statePath;
    }

    public XvfbDisplay Display => _display;
    public ProbeProcess Process { get; }
    public string Window { get; }
    public string StatePath { get; }

    /// <summary>Starts the game with seed 1 and its own data folder, and waits until the dealt shapes rest in their holders.</summary>
    public static GameAtWindow Start(XvfbDisplay display, TempFolder temp, AudioOutput audio, string name, params string[] extra)
    {
        GameAtWindow game = Open(display, audio, Persistence.FinishedTutorial.Folder(temp.File(name + "-data")), temp.File(name + ".json"), extra);
        game.Process.WaitForLine("Scene \"Main\" loaded.");
        // The dealt shapes fly into their holders; once they rest there the window stops changing.
        new WindowShots(name + "-shots", temp.Path).Watch(game, null);
        return game;
    }

    /// <summary>Starts the game with seed 1 on <paramref name="dataDir"/> as it stands, and waits for its first frame in the window.</summary>
    public static GameAtWindow Open(XvfbDisplay display, AudioOutput audio, string dataDir, string statePath, params string[] extra)
    {
        string[] args = new[] { "--seed", "1", "--data-dir", dataDir, "--dump-state", statePath }.Concat(extra).ToArray();
        ProbeProcess process = ProbeProcess.StartProgram("Tilemora.Desktop.dll", display, audio, args);
        string window = process.WaitForWindow(display);
        return new GameAtWindow(display, process, window, statePath);
    }

    public (int X, int Y, int Width, int Height) Geometry()
    {
        var values = new Dictionary<string, int>();
        foreach (string line in Tools.XDoTool(_display, "getwindowgeometry", "--shell", Window).Split('\n'))
        {
            string[] kv = line.Split('=');
            if (kv.Length == 2 && int.TryParse(kv[1], CultureInfo.InvariantCulture, out int v)) values[kv[0]] = v;
        }
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>Where a world point shows on the display, by the game's own camera rule (the camera at rest at x 0, or at <paramref name="cameraX"/>).</summary>
    public (int X, int Y) OnScreen(Vector2 world, float cameraX = 0f)
    {
        (int x, int y, int w, int h) = Geometry();
        (int px, int py) = InWindow(world, w, h, cameraX);
        return (x + px, y + py);
    }

    /// <summary>Where a world point shows in a window of that size.</summary>
    public static (int X, int Y) InWindow(Vector2 world, int width, int height, float cameraX = 0f)
    {
        float size = MathF.Max(3.75f / ((float)width / height), 6.75f), ppu = height / (2f * size);
        return ((int)MathF.Round(width * 0.5f + (world.X - cameraX) * ppu), (int)MathF.Round(height * 0.5f - world.Y * ppu));
    }

    /// <summary>Presses at the first point, moves through the others a little at a time, rests, and lets go at the last.</summary>
    public void Drag(params (int X, int Y)[] path)
    {
        var args = new List<string> { "mousemove", S(path[0].X), S(path[0].Y), "sleep", "0.2", "mousedown", "1", "sleep", "0.2" };
        for (int i = 1; i < path.Length; i++)
            args.AddRange(new[] { "mousemove", S(path[i].X), S(path[i].Y), "sleep", "0.25" });
        args.AddRange(new[] { "sleep", "0.6", "mouseup", "1", "sleep", "0.3" });
        Tools.XDoTool(_display, args.ToArray());
    }

    public void Keys(params string[] keys)
    {
        foreach (string key in keys)
        {
            Tools.XDoTool(_display, "key", key);
            Thread.Sleep(400);
        }
    }

    /// <summary>Closes the window as its close button does, and reads the state the game left.</summary>
    public JsonElement Close()
    {
        Thread.Sleep(1000);
        X11.RequestClose(_display, Window);
        ProbeResult run = Process.WaitForExit();
        Assert.True(run.ExitCode == 0, run.ToString());
        return ReadState(StatePath);
    }

    public static JsonElement ReadState(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement.Clone();

    /// <summary>
    /// Replays <paramref name="record"/> headless with seed 1 on a finished tutorial's folder of its own
    /// and holds its end to the window's <paramref name="played"/>: the same tiles, offered shapes,
    /// score, game state and frame, after a session that placed at least <paramref name="placed"/> blocks.
    /// </summary>
    public static void AssertReplaysTo(TempFolder temp, string record, JsonElement played, int placed, string name)
    {
        string replayPath = temp.File(name + "-replayed.json");
        using (var replay = ProbeProcess.StartWithoutDisplay("--headless", "--seed", "1", "--script", record,
                   "--data-dir", Persistence.FinishedTutorial.Folder(temp.File(name + "-replay-data")), "--dump-state", replayPath))
        {
            ProbeResult run = replay.WaitForExit();
            Assert.True(run.ExitCode == 0, run.ToString());
        }
        JsonElement replayed = ReadState(replayPath);

        Assert.True(Tiles(played).Count(t => t != 8) >= placed, "the session placed too little to compare");
        Assert.Equal(Tiles(played), Tiles(replayed));
        Assert.Equal(Offered(played), Offered(replayed));
        Assert.Equal(played.GetProperty("score").GetInt32(), replayed.GetProperty("score").GetInt32());
        Assert.Equal(played.GetProperty("game").GetString(), replayed.GetProperty("game").GetString());
        Assert.Equal(played.GetProperty("frame").GetInt64(), replayed.GetProperty("frame").GetInt64());
    }

    public static int[] Tiles(JsonElement state) => state.GetProperty("tiles").EnumerateArray().Select(t => t.GetInt32()).ToArray();

    /// <summary>The offered shapes as family, turn and holder: what a replay must offer too.</summary>
    public static string Offered(JsonElement state) => string.Join(" ", state.GetProperty("shapes").EnumerateArray()
        .Select(s => $"{s.GetProperty("holder").GetInt32()}:{s.GetProperty("family").GetInt32()}/{s.GetProperty("rotation").GetInt32()}"));

    /// <summary>A screenshot of the window as the X server holds it, taken by ImageMagick, not by the game.</summary>
    public void Import(string path) => Import(_display, Window, path);

    /// <summary>A screenshot of any window on the display as the X server holds it.</summary>
    public static void Import(XvfbDisplay display, string window, string path)
    {
        var start = new ProcessStartInfo(Tools.Find("import", "imagemagick")) { UseShellExecute = false, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display.Name;
        foreach (string a in new[] { "-window", window, path }) start.ArgumentList.Add(a);
        using Process p = System.Diagnostics.Process.Start(start)!;
        Task<string> errors = p.StandardError.ReadToEndAsync();
        // A screenshot takes well under a second; one that does not come is a window gone wrong.
        if (!p.WaitForExit(TestDeadline.Cap(TimeSpan.FromSeconds(30))))
        {
            p.Kill();
            TestDeadline.Check();
            throw new TimeoutException($"import -window {window} did not finish.");
        }
        Assert.True(p.ExitCode == 0, $"import failed: {errors.Result}");
    }

    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void Dispose() => Process.Dispose();
}
