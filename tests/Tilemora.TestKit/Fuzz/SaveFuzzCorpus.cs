using System.Text;
using Tilemora.Core.SaveFormat;
using GameSave = Tilemora.Core.Save;

namespace Tilemora.TestKit;

/// <summary>A valid stream the fuzzer starts from, with its map.</summary>
internal sealed record FuzzSeed(string Name, byte[] Data)
{
    public SaveStreamMap Map { get; } = SaveStreamMap.Of(Data);
}

/// <summary>
/// The valid streams mutations start from: the game's writer on records of every shape, the
/// standard serializer under other library names, and the layouts other conforming writers
/// choose. The list is the same wherever it is built, so a seed and an index name the same
/// input in the tests and in the long run.
/// </summary>
internal static class SaveFuzzCorpus
{
    private const string OtherLibrary = "Save.Data, Version=2.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static IReadOnlyList<FuzzSeed> Build()
    {
        string[] samples = ["Empty", "Full", "Extremes", "Partial"];
        var seeds = new List<FuzzSeed>();
        foreach (string name in samples) seeds.Add(new($"writer {name}", SaveWriter.Write(SaveSamples.ByName(name))));
        seeds.Add(new("writer full board", SaveWriter.Write(FullBoard())));
        seeds.Add(new("writer full board, one-letter library", SaveWriter.Write(FullBoard(), "L")));

        // The serializer names its own assembly; a fixed name keeps the stream the same in every host.
        foreach (string name in samples[1..])
        {
            byte[] data = StandardSerializer.Serialize(SaveSamples.ToReference(SaveSamples.ByName(name), spareCapacity: true));
            seeds.Add(new($"standard serializer {name}", Renamed(data, OtherLibrary)));
        }
        seeds.Add(new("standard serializer full board",
            Renamed(StandardSerializer.Serialize(SaveSamples.ToReference(FullBoard())), "Ünïcødé.Library")));

        foreach ((string name, SaveLayoutVariant variant, GameSave save) in Variants())
            seeds.Add(new($"hand-made {name}", HandMadeSave.Write(save, variant)));
        return seeds;
    }

    /// <summary>What a game in progress writes: every tile filled, three shapes in three turns.</summary>
    public static GameSave FullBoard() => new()
    {
        score = 5230,
        best = 5230,
        playMusic = 1,
        playSFX = 1,
        playedTime = 0.1f,
        launchCount = 3,
        boardState = Enumerable.Range(0, 49).Select(i => i % 8).ToList(),
        shapeState = [0, 6, 7],
        shapeRotationState = [0, 1, 2],
    };

    private static IEnumerable<(string, SaveLayoutVariant, GameSave)> Variants()
    {
        GameSave full = SaveSamples.Full();
        GameSave partial = SaveSamples.Partial();
        yield return ("arrays first, other ids", new() { ArraysFirst = true, RootId = 500 }, full);
        yield return ("full list layout each time", new() { FullListLayoutEachTime = true }, full);
        yield return ("lists in place", new() { ListsInPlace = true }, FullBoard());
        yield return ("list type of another assembly", new() { ListTypeName = typeof(List<int>).FullName! }, full);
        yield return ("members reversed, spare capacity", new() { Arrange = m => m.Reverse(), SpareCapacity = 3 }, full);
        yield return ("null empty lists", new() { EmptyListAsNull = true }, partial);
        yield return ("null empty arrays", new() { EmptyArrayAsNull = true }, partial);
        yield return ("members of other types", new() { Arrange = m => m.Concat(OtherMembers()) }, partial);
    }

    // Members a save does not have, one of each kind a reader must step over.
    private static IEnumerable<Member> OtherMembers() =>
    [
        Member.Primitive("ok", PrimitiveType.Boolean, 1),
        Member.Primitive("initial", PrimitiveType.Char, 0xC3, 0xA9),
        Member.Primitive("price", PrimitiveType.Decimal, 3, (byte)'0', (byte)'.', (byte)'5'),
        Member.Primitive("when", PrimitiveType.DateTime, 0, 0, 0, 0, 0, 0, 0, 0x40),
        Member.Object("boxed", b => b.Bytes(0x08, (byte)PrimitiveType.Int16, 7, 0)),
        Member.Object("label", b => b.Bytes(0x06).Int32(77).String("label")),
    ];

    /// <summary>The stream with its library named <paramref name="library"/>.</summary>
    private static byte[] Renamed(byte[] data, string library)
    {
        StringField name = SaveStreamMap.Of(data).LibraryNames.Single();
        var prefixed = new MemoryStream();
        using (var writer = new BinaryWriter(prefixed, Encoding.UTF8, leaveOpen: true)) writer.Write(library);
        return [.. data.AsSpan(0, name.PrefixAt), .. prefixed.ToArray(), .. data.AsSpan(name.PrefixAt + name.PrefixBytes + name.Length)];
    }
}
