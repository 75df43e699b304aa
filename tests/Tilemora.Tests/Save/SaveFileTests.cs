/*
 * Tests saving to disk in a real temporary folder. xUnit builds a new instance of the class for
 * each test case, so each case gets its own folder, and Dispose deletes it with whatever the case
 * left there. Most writes go through SaveFile.Write; the failing one calls
 * FileStore.ReplaceAtomically directly, because only there can the test supply a callback that
 * breaks off. Listing the folder afterwards makes a stray temporary file fail the test.
 */
using Tilemora.Core.SaveFormat;
using Tilemora.Platform.Files;
using GameSave = Tilemora.Core.Save;

namespace Tilemora.Tests.SaveFormat;

/// <summary>The save on disk: round trips, a failed write that must not cost the previous save, and files that are not saves.</summary>
public sealed class SaveFileTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tilemora-save-");

    private string SavePath => Path.Combine(_folder.FullName, SaveFile.FileName);

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [MemberData(nameof(SaveSampleCases.Names), MemberType = typeof(SaveSampleCases))]
    public void A_written_save_reads_back_the_same(string sample)
    {
        GameSave save = SaveSamples.ByName(sample);
        SaveFile.Write(SavePath, new GameSave { score = 5 }); // replaced, not appended to

        SaveFile.Write(SavePath, save);

        Assert.Equal(SaveSamples.DescribeRead(save), SaveSamples.Describe(SaveFile.Read(SavePath)));
        Assert.Equal([SavePath], Directory.GetFiles(_folder.FullName));
    }

    [Fact]
    public void A_write_that_fails_halfway_leaves_the_previous_save_and_no_temporary_file()
    {
        SaveFile.Write(SavePath, SaveSamples.Full());
        byte[] before = File.ReadAllBytes(SavePath);
        // Serialized before the replacement starts, so the callback can write a true first half of
        // a different save and then fail with data already in the stream.
        byte[] next = SaveWriter.Write(new GameSave { score = 99 });

        var error = Assert.Throws<IOException>(() => FileStore.ReplaceAtomically(SavePath, stream =>
        {
            stream.Write(next, 0, next.Length / 2);
            throw new IOException("No space left on device.");
        }));

        Assert.Equal("No space left on device.", error.Message);
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.Equal([SavePath], Directory.GetFiles(_folder.FullName));
    }

    [Fact]
    public void A_write_into_a_folder_that_has_gone_makes_it_again()
    {
        string path = Path.Combine(_folder.FullName, "gone", SaveFile.FileName);

        SaveFile.Write(path, SaveSamples.Full());
        Assert.Equal(SaveSamples.Full().score, SaveFile.Read(path).score);
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    public static TheoryData<string> UnreadableFiles => new() { "too large", "damaged", "missing" };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void A_file_that_is_not_a_save_fails_with_the_right_kind_of_error(string kind)
    {
        // Only the chosen arm runs, and running it creates the file as a side effect. The last arm
        // creates nothing, so the folder stays empty and the read meets a missing file.
        Type expected = kind switch
        {
            "too large" => Make(stream => stream.SetLength(SaveReader.MaxInputBytes + 1), typeof(SaveFormatException)),
            "damaged" => Make(stream => stream.Write(SaveWriter.Write(SaveSamples.Full())[..200]), typeof(SaveFormatException)),
            _ => typeof(FileNotFoundException),
        };

        Exception error = Assert.ThrowsAny<Exception>(() => SaveFile.Read(SavePath));

        // ThrowsAny accepts any exception, so this line decides: IsType wants the exact type, and
        // a derived one fails.
        Assert.IsType(expected, error);
    }

    [Fact]
    public void Moving_a_file_aside_replaces_an_older_copy()
    {
        string aside = Path.Combine(_folder.FullName, SaveFile.DamagedFileName);
        File.WriteAllText(aside, "older damaged copy");
        File.WriteAllText(SavePath, "newer damaged copy");

        FileStore.MoveAside(SavePath, aside);

        Assert.False(File.Exists(SavePath));
        Assert.Equal("newer damaged copy", File.ReadAllText(aside));
    }

    /// <summary>
    /// Returns the expected type only so that creating the file fits into a switch arm. The stream
    /// is closed before the read opens the same path.
    /// </summary>
    private Type Make(Action<FileStream> fill, Type expected)
    {
        using (FileStream stream = File.Create(SavePath)) fill(stream);
        return expected;
    }
}
