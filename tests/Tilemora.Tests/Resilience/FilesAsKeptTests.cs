/*
 * Runs the code for the save, the review record, the service settings and the log against real
 * files in awkward forms: links, very long paths, byte order marks, pipes, devices and folders.
 * Each test sets up the file in its own temporary folder, calls the reader or writer directly,
 * then looks at the disk and at the MemoryLog. Several check what was left alone as well as what
 * was written, such as a link's target or the list of files in a folder. The links and devices
 * under /dev tie parts of it to Unix-like systems.
 */
using System.Text;
using Tilemora.Core.SaveFormat;
using Tilemora.Desktop.Services;
using Tilemora.Platform.Files;
using Tilemora.Platform.Services;
using Tilemora.Tests.SaveFormat;
using Tilemora.Tests.Window;

namespace Tilemora.Tests.Resilience;

/// <summary>The game's files as a user keeps them: linked elsewhere, in a deep folder, edited with an editor that adds a byte order mark.</summary>
public sealed class FilesAsKeptTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_save_that_is_a_link_is_written_through_it_and_stays_a_link()
    {
        string elsewhere = Path.Combine(_temp.File("synced"), "my.save");
        Directory.CreateDirectory(Path.GetDirectoryName(elsewhere)!);
        File.WriteAllBytes(elsewhere, SaveWriter.Write(new Tilemora.Core.Save { best = 10 }));
        string save = SaveFile.PathIn(_temp.File("data"));
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        File.CreateSymbolicLink(save, elsewhere);

        SaveFile.Write(save, SaveSamples.Full());

        // LinkTarget is null for a regular file, so this fails if the write put a new file in the
        // link's place.
        Assert.Equal(elsewhere, new FileInfo(save).LinkTarget);
        Assert.Equal(SaveSamples.Full().best, StandardSerializer.Deserialize(File.ReadAllBytes(elsewhere)).best);
        // The real file is alone in its folder: no temporary file was left beside it.
        Assert.Equal([elsewhere], Directory.GetFiles(Path.GetDirectoryName(elsewhere)!));
    }

    [Fact]
    public void A_link_planted_where_the_old_temporary_name_was_is_never_followed()
    {
        string outside = _temp.File("outside.txt");
        File.WriteAllText(outside, "not the game's");
        string record = Path.Combine(_temp.File("data"), ReviewRecord.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(record)!);
        // If Save wrote to this name, the text would go through the link into the outside file.
        File.CreateSymbolicLink(record + ".tmp", outside);

        new ReviewRecord { Launches = 3 }.Save(record, new MemoryLog());

        Assert.Equal("not the game's", File.ReadAllText(outside));
        // The record itself must have been written; otherwise an untouched outside file would
        // prove nothing.
        Assert.Equal(3, ReviewRecord.Load(record, new MemoryLog()).Launches);
    }

    [Fact]
    public void A_save_in_a_folder_near_the_system_s_path_limit_is_written_since_its_temporary_adds_only_a_few_characters()
    {
        // Linux's limit is 4096 bytes with the terminating zero; the save's own path ends 12 short of it.
        const int Limit = 4095;
        // Builds a folder path so that the save's full path has 4083 characters. Each pass adds
        // 200, and the loop stops once folder, separator and file name reach 3883 or more. If they
        // come to 3900, the last name gets 4082 - 3900 = 182 letters. It never needs more than
        // 199, within the 255 bytes Linux file systems commonly allow one name.
        var folder = new StringBuilder(_temp.Path);
        while (folder.Length + 1 + SaveFile.FileName.Length < Limit - 12 - 200) folder.Append('/').Append(new string('d', 199));
        folder.Append('/');
        folder.Append(new string('e', Limit - 12 - 1 - SaveFile.FileName.Length - folder.Length));
        string save = SaveFile.PathIn(folder.ToString());
        // Guards the sum above. It counts characters, which equal bytes only while the temporary
        // path is plain ASCII.
        Assert.Equal(Limit - 12, save.Length);

        SaveFile.Write(save, SaveSamples.Full());

        Assert.Equal(SaveSamples.Full().score, SaveFile.Read(save).score);
    }

    [Fact]
    public void Settings_and_records_with_a_byte_order_mark_are_read()
    {
        string record = _temp.File(ReviewRecord.FileName), settings = _temp.File(ServiceSettings.FileName);
        File.WriteAllText(record, "{\"launches\": 5, \"rated\": true}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        File.WriteAllText(settings, "{\"ads\": {\"gameId\": \"1234\", \"testMode\": false}}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var log = new MemoryLog();

        ReviewRecord back = ReviewRecord.Load(record, log);
        // The lookup answers null to every name, so the values checked below can come only from
        // the file.
        ServiceSettings read = ServiceSettings.Load(settings, _ => null, log);

        Assert.Equal((5, true), (back.Launches, back.Rated));
        Assert.Equal(("1234", false), (read.AdGameId, read.AdTestMode));
        Assert.Empty(log.Lines);
    }

    public static TheoryData<string, string> OddSettingsFiles()
    {
        // Pairs each kind with both files, so a kind added to OddFiles.Kinds is tested on both
        // without a change here.
        var cases = new TheoryData<string, string>();
        foreach (string kind in OddFiles.Kinds)
            foreach (string file in new[] { ReviewRecord.FileName, ServiceSettings.FileName })
                cases.Add(file, kind);
        return cases;
    }

    [Theory]
    [MemberData(nameof(OddSettingsFiles))]
    public async Task A_settings_file_that_is_not_a_regular_one_is_refused_at_once_and_its_defaults_hold(string file, string kind)
    {
        string path = _temp.File(file);
        OddFiles.Make(kind, path);
        var log = new MemoryLog();

        // Runs on another thread because a read of a pipe without a writer, or of an endless
        // device, may never return. Each branch fills the other half of the pair with its default,
        // so (0, "") is the expected result for both files.
        Task<(int, string)> read = Task.Run(() => file == ReviewRecord.FileName
            ? (ReviewRecord.Load(path, log).Launches, "")
            : (0, ServiceSettings.Load(path, _ => null, log).AdGameId));
        // WhenAny gives back whichever task ends first, so a stuck read fails here after 20
        // seconds instead of hanging the test run.
        Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(20))) == read, $"{file} as a {kind}: the read waited on it");

        Assert.Equal((0, ""), await read);
        // A folder named like the review record is no record at all: there is none to read, and nothing to say.
        if (!(kind == "folder" && file == ReviewRecord.FileName))
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(path));
        if (kind == "device")
        {
            // Saving over the device must leave the link as it is, neither replaced by a regular
            // file nor pointed elsewhere.
            new ReviewRecord { Launches = 2 }.Save(path, log);
            Assert.Equal("/dev/zero", new FileInfo(path).LinkTarget);
        }
    }

    [Fact]
    public void The_log_keeps_to_its_size_with_one_previous_file()
    {
        string path = _temp.File("game.log");
        string line = new('x', 1000);
        // 2600 lines of over 1000 characters come to more than 2.6 million, enough to make the log
        // start a new file. The log is disposed before its files are measured.
        using (var log = new ConsoleFileLog(path, TextWriter.Null))
            for (int i = 0; i < 2600; i++) log.Info($"{i} {line}");

        long limit = ConsoleFileLog.MaxFileBytes;
        Assert.InRange(new FileInfo(path).Length, 1, limit);
        // The file set aside had reached the limit, and may pass it by no more than 2000
        // characters, about two lines.
        Assert.InRange(new FileInfo(ConsoleFileLog.PreviousFile(path)).Length, limit, limit + 2 * line.Length);
        Assert.EndsWith($"2599 {line}", File.ReadLines(path).Last());
        Assert.Equal([path, ConsoleFileLog.PreviousFile(path)], Directory.GetFiles(_temp.Path).Order().ToArray());
    }

    /// <summary>
    /// The time and the space after it take 24 characters, so 231 and 232 make an Info line of 255
    /// and 256. The other two lengths lie far to either side.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(231)]
    [InlineData(232)]
    [InlineData(5000)]
    public void Each_line_of_the_log_file_is_its_time_and_its_text_whatever_its_length(int length)
    {
        string path = _temp.File("game.log");
        string text = new('y', length);
        using (var log = new ConsoleFileLog(path, TextWriter.Null))
        {
            log.Info(text);
            log.Warning(text);
        }

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        // The text is only the letter y, so it can stand in the pattern unescaped. An Info line
        // carries no level, while a warning names its own.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} " + text + "$", lines[0]);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[Warning\] " + text + "$", lines[1]);
    }
}
