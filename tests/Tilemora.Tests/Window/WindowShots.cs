using System.Globalization;
using System.Numerics;
using Tilemora.Art;
using Tilemora.Board;
using Tilemora.Platform.Mathematics;

namespace Tilemora.Tests.Window;

/// <summary>
/// Screenshots of the game's window as the X server holds it, each kept under a folder of its
/// own, numbered in the order taken, for a person to look at. A settled one is taken once two in
/// a row show the same pixels; a ready one once it shows what the step waits for.
/// </summary>
internal sealed class WindowShots
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private int _taken;

    /// <param name="name">The folder's name under the test run's screenshots, or, with <paramref name="under"/>, under that folder.</param>
    public WindowShots(string name, string? under = null)
    {
        Folder = Path.Combine(under ?? Path.Combine(AppContext.BaseDirectory, "screenshots"), name);
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    /// <summary>
    /// The window once nothing in it moves any more and <paramref name="check"/> passes on it;
    /// past the limit the last one is kept and the check fails with what it found.
    /// </summary>
    public WindowShot Settled(GameAtWindow game, string step, Action<WindowShot> check, float cameraX = 0f) =>
        Wait(game, step, cameraX, settle: true, check);

    /// <summary>The window once <paramref name="check"/> passes on it, moving or not.</summary>
    public WindowShot When(GameAtWindow game, string step, Action<WindowShot> check, float cameraX = 0f) =>
        Wait(game, step, cameraX, settle: false, check);

    /// <summary>Waits, keeping nothing, until <paramref name="check"/> passes or, without it, until the window is still.</summary>
    public void Watch(GameAtWindow game, Action<WindowShot>? check, float cameraX = 0f) =>
        Wait(game, null, cameraX, settle: check is null, check);

    private WindowShot Wait(GameAtWindow game, string? step, float cameraX, bool settle, Action<WindowShot>? check)
    {
        string scratch = Path.Combine(Folder, "taking.png");
        DateTime deadline = DateTime.UtcNow + Limit;
        WindowShot? last = null;
        while (true)
        {
            game.Import(scratch);
            var shot = new WindowShot(Screenshot.Load(scratch), cameraX, scratch);
            bool still = !settle || (last is not null && last.Image.SameAs(shot.Image));
            if (still && Passes(check, shot)) return step is null ? shot : Keep(shot, step);
            if (DateTime.UtcNow > deadline)
            {
                shot = Keep(shot, (step ?? "watched") + "-never");
                check?.Invoke(shot);
                throw new Xunit.Sdk.XunitException($"Step \"{step ?? "a wait"}\": the window never settled in {Limit.TotalSeconds} s; see {shot.Path}.");
            }
            last = shot;
            TestDeadline.Check();
            Thread.Sleep(120);
        }
    }

    private static bool Passes(Action<WindowShot>? check, WindowShot shot)
    {
        if (check is null) return true;
        try
        {
            check(shot);
            return true;
        }
        catch (Xunit.Sdk.XunitException)
        {
            return false;
        }
    }

    private WindowShot Keep(WindowShot shot, string step)
    {
        string path = Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"{++_taken:D2}-{step}.png"));
        File.Move(shot.Path, path, overwrite: true);
        return shot with { Path = path };
    }
}

/// <summary>One screenshot of the window, read through the game's camera rule: where the board's tiles, the holders and the buttons are.</summary>
internal sealed record WindowShot(Screenshot Image, float CameraX, string Path)
{
    private const int Close = 6;

    public (int X, int Y) At(Vector2 world) => GameAtWindow.InWindow(world, Image.Width, Image.Height, CameraX);

    public bool Shows(Color color, Vector2 world)
    {
        (int x, int y) = At(world);
        (byte r, byte g, byte b) = Image.Pixel(x, y);
        return Math.Abs(r - Color.ToByte(color.R)) <= Close && Math.Abs(g - Color.ToByte(color.G)) <= Close && Math.Abs(b - Color.ToByte(color.B)) <= Close;
    }

    /// <summary>Pixels near a colour within a world box.</summary>
    public int Count(Color color, Vector2 center, Vector2 halfSize)
    {
        (int x0, int y0) = At(center + new Vector2(-halfSize.X, halfSize.Y));
        (int x1, int y1) = At(center + new Vector2(halfSize.X, -halfSize.Y));
        return Image.CountNear(color, x0, y0, x1, y1);
    }

    /// <summary>Every tile's middle in its block's colour, or the plain tile's where it has none (8).</summary>
    public void AssertTiles(int[] tiles, string step)
    {
        var wrong = new List<string>();
        for (int i = 0; i < tiles.Length; i++)
        {
            Vector2 world = WindowPlay.Tile(i);
            Color expected = tiles[i] == 8 ? Palette.Tile : Palette.Block(tiles[i]);
            if (!Shows(expected, world)) wrong.Add($"({i / 7}, {i % 7}) should show {(tiles[i] == 8 ? "no block" : (BlockTypes)tiles[i])}: {Image.Pixel(At(world).X, At(world).Y)}");
        }
        Assert.True(wrong.Count == 0, $"Step \"{step}\", {Path}: tiles not as the game holds them:\n{string.Join("\n", wrong)}");
    }

    /// <summary>Filled tiles in some block's colour, the others plain.</summary>
    public void AssertFilled(bool[] filled, string step)
    {
        var wrong = new List<string>();
        for (int i = 0; i < filled.Length; i++)
        {
            Vector2 world = WindowPlay.Tile(i);
            bool block = Enumerable.Range(0, Palette.BlockTypeCount).Any(t => Shows(Palette.Block(t), world));
            if (block != filled[i] || (!filled[i] && !Shows(Palette.Tile, world))) wrong.Add($"({i / 7}, {i % 7}) should {(filled[i] ? "" : "not ")}hold a block");
        }
        Assert.True(wrong.Count == 0, $"Step \"{step}\", {Path}:\n{string.Join("\n", wrong)}");
    }

    /// <summary>Each holder shows its shape: a good many pixels of its blocks' colour around the holder.</summary>
    public void AssertOffered(ShapeTypes[] families, string step) => AssertOffered(families.Select(f => (ShapeTypes?)f).ToArray(), step);

    /// <summary>As above, for the holders named; a holder left as none is not looked at.</summary>
    public void AssertOffered(IReadOnlyList<ShapeTypes?> families, string step)
    {
        for (int h = 0; h < families.Count; h++)
        {
            if (families[h] is not ShapeTypes family) continue;
            Vector3 holder = ShapeManager.HolderPosition(h);
            int n = Count(Palette.Block((int)family), new Vector2(holder.X, holder.Y), new Vector2(1f, 1f));
            Assert.True(n >= 200, $"Step \"{step}\", {Path}: holder {h} should show a {families[h]}; {n} pixels of its colour.");
        }
    }

    /// <summary>The board and the offered shapes as the game holds them at rest.</summary>
    public void AssertRest(JourneyRest rest, string step)
    {
        AssertTiles(rest.Tiles, step);
        AssertOffered(rest.Offered, step);
    }

    /// <summary>Pixels within a world box that differ between this screenshot and another of the same view.</summary>
    public int Differing(WindowShot other, Vector2 center, Vector2 halfSize)
    {
        (int x0, int y0) = At(center + new Vector2(-halfSize.X, halfSize.Y));
        (int x1, int y1) = At(center + new Vector2(halfSize.X, -halfSize.Y));
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Image.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Image.Width, x1); x++)
                if (Image.Pixel(x, y) != other.Image.Pixel(x, y)) n++;
        return n;
    }

    /// <summary>Bright pixels, every channel above 200 (text, glyphs, the hand), within a world box.</summary>
    public int Bright(Vector2 center, Vector2 halfSize) => CountWhere(center, halfSize, c => c.R > 200 && c.G > 200 && c.B > 200);

    /// <summary>Pixels of the green that carries the game on (the play button, the panels' plates), shaded or not, within a world box.</summary>
    public int Green(Vector2 center, Vector2 halfSize) => CountWhere(center, halfSize, c => c.G > c.R + 60 && c.G > c.B + 60);

    private int CountWhere(Vector2 center, Vector2 halfSize, Func<(byte R, byte G, byte B), bool> match)
    {
        (int x0, int y0) = At(center + new Vector2(-halfSize.X, halfSize.Y));
        (int x1, int y1) = At(center + new Vector2(halfSize.X, -halfSize.Y));
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Image.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Image.Width, x1); x++)
                if (match(Image.Pixel(x, y))) n++;
        return n;
    }
}
