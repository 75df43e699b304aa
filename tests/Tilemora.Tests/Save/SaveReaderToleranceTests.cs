using System.Formats.Nrbf;
using Tilemora.Core.SaveFormat;
using GameSave = Tilemora.Core.Save;

namespace Tilemora.Tests.SaveFormat;

/// <summary>Layouts other conforming writers produce for the same record, and what the reader makes of them.</summary>
public sealed class SaveReaderToleranceTests
{
    private static readonly Dictionary<string, (SaveLayoutVariant Variant, Func<GameSave> Expected)> Cases = new()
    {
        ["the usual layout under another library"] = (new(), SaveSamples.Full),
        ["list type from another assembly"] = (new() { ListTypeName = typeof(List<int>).FullName! }, SaveSamples.Full),
        ["members in reverse order"] = (new() { Arrange = m => m.Reverse() }, SaveSamples.Full),
        ["arrays before lists, other ids"] = (new() { ArraysFirst = true, RootId = 500 }, SaveSamples.Full),
        ["full list layout for every list"] = (new() { FullListLayoutEachTime = true }, SaveSamples.Full),
        ["lists written in place of their members"] = (new() { ListsInPlace = true }, SaveSamples.Full),
        ["arrays longer than their lists"] = (new() { SpareCapacity = 5 }, SaveSamples.Full),
        ["null record for an empty list"] = (new() { EmptyListAsNull = true }, SaveSamples.Partial),
        ["null record for an empty list's array"] = (new() { EmptyArrayAsNull = true }, SaveSamples.Partial),
        ["only some members"] = (
            new() { Arrange = m => m.Where(x => x.Name is "best" or "shapeState") },
            () => new GameSave { best = 40, shapeState = [5] }),
        ["unknown members of other types around the known ones"] = (
            new() { Arrange = m => UnknownMembers(1).Concat(m).Concat(UnknownMembers(2)) },
            SaveSamples.Full),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Reads_the_record_from_other_layouts(string name)
    {
        (SaveLayoutVariant variant, Func<GameSave> expected) = Cases[name];
        byte[] data = HandMadeSave.Write(expected(), variant);
        NrbfDecoder.Decode(new MemoryStream(data)); // the standard decoder takes the stream too: it is a conforming one

        GameSave read = SaveReader.Read(data);

        Assert.Equal(SaveSamples.Describe(expected()), SaveSamples.Describe(read));
    }

    /// <summary>
    /// The reader walks no tree of its own: objects nested far deeper than any save, in a member
    /// it does not know, are passed over like any unknown member, and the known ones are read.
    /// </summary>
    [Fact]
    public void Objects_nested_deep_in_an_unknown_member_are_passed_over()
    {
        byte[] data = new NrbfBuilder().Header().Library(2, SaveWriter.DefaultLibraryName)
            .Class(1, "Save", 2, Member.Int32("score", 5), Nested(depth: 2000), Member.Int32("best", 9)).End().ToArray();

        GameSave read = SaveReader.Read(data);

        Assert.Equal((5, 9), (read.score, read.best));
    }

    // A member of type Object holding an object of a class whose one member is again such a member.
    private static Member Nested(int depth) =>
        Member.Object("inner", b =>
        {
            if (depth == 0) b.Null();
            else b.Class(100 + depth, "Deep", null, Nested(depth - 1));
        });

    // One of each primitive size, a multi-byte character, a decimal, a boxed value and a string object.
    private static IEnumerable<Member> UnknownMembers(int n) =>
    [
        Member.Primitive($"flag{n}", PrimitiveType.Boolean, 1),
        Member.Primitive($"small{n}", PrimitiveType.Int16, 1, 2),
        Member.Primitive($"letter{n}", PrimitiveType.Char, 0xE2, 0x82, 0xAC),
        Member.Primitive($"ticks{n}", PrimitiveType.Int64, 1, 2, 3, 4, 5, 6, 7, 8),
        Member.Primitive($"ratio{n}", PrimitiveType.Double, 0, 0, 0, 0, 0, 0, 0xF0, 0x3F),
        Member.Primitive($"amount{n}", PrimitiveType.Decimal, 4, (byte)'1', (byte)'2', (byte)'.', (byte)'5'),
        Member.Object($"boxed{n}", b => b.Bytes(0x08, (byte)PrimitiveType.UInt32, 1, 2, 3, 4)),
        Member.Object($"note{n}", b => b.Bytes(0x06).Int32(900 + n).String("hello")),
    ];
}
