using System.Formats.Nrbf;
using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Tilemora.Core.SaveFormat;
using GameSave = Tilemora.Core.Save;

namespace Tilemora.Bench;

/// <summary>
/// Writing and reading a full save (49 board entries, 3 shapes) with the game's codec, side by
/// side with the standard binary serializer and the standard decoder of the same format. The
/// Target column holds the codec to its figures: a read in at most a tenth of the standard
/// serializer's time with at most 512 bytes allocated, a write into a kept buffer or a stream
/// with nothing allocated.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[Config(typeof(Targets))]
public class SaveCodecBenchmarks
{
    private sealed class Targets : ManualConfig
    {
        public Targets() => AddColumn(new TargetColumn(
            new Target(nameof(WriteCodecToBuffer), MaxBytes: 0),
            new Target(nameof(WriteCodecToStream), MaxBytes: 0),
            new Target(nameof(ReadCodec), MaxRatio: 0.1, MaxBytes: 512)));
    }

    private GameSave _save = null!;
    private Save _standardSave = null!;
    private byte[] _codecBytes = null!;
    private byte[] _standardBytes = null!;
    private readonly byte[] _buffer = new byte[4096];
    private readonly MemoryStream _stream = new(4096);

    [GlobalSetup]
    public void Setup()
    {
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        _save = new GameSave
        {
            score = 1234, best = 98765, playMusic = 1, playedTime = 3723.25f, launchCount = 17, rewardPlayed = 1,
            boardState = Enumerable.Range(0, 49).Select(i => i % 6 - 1).ToList(),
            shapeState = [12, 0, 27],
            shapeRotationState = [3, 0, 1],
        };
        _standardSave = ReferenceSaves.From(_save);
        _codecBytes = SaveWriter.Write(_save);
        _standardBytes = WriteStandard();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Write")]
    public byte[] WriteStandard()
    {
        using var stream = new MemoryStream();
#pragma warning disable SYSLIB0011 // the obsolete serializer is what is measured against
        new BinaryFormatter().Serialize(stream, _standardSave);
#pragma warning restore SYSLIB0011
        return stream.ToArray();
    }

    /// <summary>Into a buffer the caller keeps from one save to the next.</summary>
    [Benchmark, BenchmarkCategory("Write")]
    public int WriteCodecToBuffer() => SaveWriter.Write(_save, _buffer);

    /// <summary>Straight into a stream, as into the save file.</summary>
    [Benchmark, BenchmarkCategory("Write")]
    public long WriteCodecToStream()
    {
        _stream.Position = 0;
        SaveWriter.Write(_save, _stream);
        return _stream.Position;
    }

    /// <summary>Into a new array of the exact size.</summary>
    [Benchmark, BenchmarkCategory("Write")]
    public byte[] WriteCodecToArray() => SaveWriter.Write(_save);

    [Benchmark(Baseline = true), BenchmarkCategory("Read")]
    public object ReadStandard()
    {
#pragma warning disable SYSLIB0011
        return new BinaryFormatter().Deserialize(new MemoryStream(_standardBytes));
#pragma warning restore SYSLIB0011
    }

    [Benchmark, BenchmarkCategory("Read")]
    public GameSave ReadNrbfDecoder()
    {
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(_codecBytes));
        return new GameSave
        {
            score = root.GetInt32(nameof(GameSave.score)),
            best = root.GetInt32(nameof(GameSave.best)),
            playMusic = root.GetInt32(nameof(GameSave.playMusic)),
            playSFX = root.GetInt32(nameof(GameSave.playSFX)),
            playedTime = root.GetSingle(nameof(GameSave.playedTime)),
            launchCount = root.GetInt32(nameof(GameSave.launchCount)),
            isTutorial = root.GetInt32(nameof(GameSave.isTutorial)),
            gameOverCount = root.GetInt32(nameof(GameSave.gameOverCount)),
            restartCount = root.GetInt32(nameof(GameSave.restartCount)),
            lastAdTime = root.GetSingle(nameof(GameSave.lastAdTime)),
            lastRewardTime = root.GetSingle(nameof(GameSave.lastRewardTime)),
            rewardPlayed = root.GetInt32(nameof(GameSave.rewardPlayed)),
            boardState = DecodedList(root, nameof(GameSave.boardState)),
            shapeState = DecodedList(root, nameof(GameSave.shapeState)),
            shapeRotationState = DecodedList(root, nameof(GameSave.shapeRotationState)),
        };
    }

    [Benchmark, BenchmarkCategory("Read")]
    public GameSave ReadCodec() => SaveReader.Read(_codecBytes);

    /// <summary>The general path the codec falls back to for any other layout, on the same bytes.</summary>
    [Benchmark, BenchmarkCategory("Read")]
    public GameSave ReadCodecAnyLayout() => SaveReader.ReadAnyLayout(_codecBytes);

    private static List<int> DecodedList(ClassRecord root, string member)
    {
        ClassRecord list = root.GetClassRecord(member)!;
        int[] items = ((SZArrayRecord<int>)list.GetArrayRecord("_items")!).GetArray();
        return items.AsSpan(0, list.GetInt32("_size")).ToArray().ToList();
    }
}
