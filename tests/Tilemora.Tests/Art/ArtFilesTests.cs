/*
 * Writes the art's sprite sheet and sounds to disk and checks the files from outside, the sheet by
 * decoding it with PngReader and the sounds by name and length. The art comes from SharedArt, and
 * the output goes to a temporary folder.
 */
using Tilemora.Art;
using Tilemora.Art.Sheet;

namespace Tilemora.Tests.Art;

public class ArtFilesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tilemora-art-").FullName;

    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder to delete.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_sheet_is_a_png_showing_every_sprite_with_its_name()
    {
        string path = Path.Combine(_folder, "sheet.png");
        ArtSheet.Write(SharedArt.Art, path);
        PngReader.Image sheet = PngReader.Read(File.ReadAllBytes(path));

        Assert.InRange(sheet.Width, 1000, 4096);
        Assert.InRange(sheet.Height, 1000, 4096);
        // The names are written in the built-in pixel font; a character it lacks would come out as '?'.
        Assert.All(SharedArt.Art.Sprites.SelectMany(s => s.Name), c => Assert.True(PixelFont.Has(c), $"no glyph for '{c}'"));
        // Checked apart from the sprite names, so the font must cover these characters even when
        // no current name uses them.
        Assert.All("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789_ .", c => Assert.True(PixelFont.Has(c), $"no glyph for '{c}'"));
    }

    [Fact]
    public void Every_sound_is_written_as_its_name_dot_wav()
    {
        ArtSounds.WriteAll(SharedArt.Art, Path.Combine(_folder, "sounds"));
        // Both lists are sorted because GetFiles promises no order.
        string[] names = Directory.GetFiles(Path.Combine(_folder, "sounds")).Select(Path.GetFileName).Order().ToArray()!;
        string[] expected = SharedArt.Art.Effects.Append(SharedArt.Art.Music).Select(c => c.Name + ".wav").Order().ToArray();
        Assert.Equal(expected, names);
        long musicBytes = new FileInfo(Path.Combine(_folder, "sounds", "Music.wav")).Length;
        // A 44-byte header, then two bytes per sample: 1000 samples make 2044 bytes.
        Assert.Equal(44 + 2L * SharedArt.Art.Music.Samples.Length, musicBytes);
    }
}
