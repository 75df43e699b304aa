/*
 * Feeds SaveReader broken streams in three ways: named cases with an expected message, a valid
 * save cut at each length, and thousands of randomly damaged saves. The named cases are mostly
 * assembled with NrbfBuilder, where object ids tie the records together, or made by altering the
 * shared valid save. The truncation and random tests also run OwnLayoutReader, the short path,
 * which must return null for input that the general path refuses.
 */
using Tilemora.Core.SaveFormat;

namespace Tilemora.Tests.SaveFormat;

/// <summary>Damaged and foreign input: each ends in a <see cref="SaveFormatException"/> that says what is wrong.</summary>
public sealed class SaveReaderBadInputTests
{
    private const string Lib = SaveWriter.DefaultLibraryName;

    /// <summary>
    /// Shared by many tests, so it must stay unchanged; Patched therefore works on a clone. It has
    /// to be declared above Cases, whose initializer reads its length.
    /// </summary>
    private static readonly byte[] Valid = SaveWriter.Write(SaveSamples.Full());

    // A Save root with the given members, up to its values; the caller adds the rest.
    private static NrbfBuilder Root(params Member[] members) =>
        new NrbfBuilder().Header().Library(2, Lib).Class(1, "Save", 2, members);

    /// <summary>
    /// The default id 3 is the one List gives its record, so the two helpers join up without
    /// further arguments.
    /// </summary>
    private static Member BoardList(int id = 3) => Member.List("boardState", b => b.Reference(id));

    /// <summary>
    /// Writes the list record with id 3, pointing at array 6 by default. The caller must still add
    /// that array, and can give it a length that disagrees with the size.
    /// </summary>
    private static NrbfBuilder List(NrbfBuilder b, int size, int arrayId = 6) =>
        b.Class(3, SaveLayout.ListTypeName, null, Member.ListMembers(x => x.Reference(arrayId), size));

    private static byte[] Patched(byte[] data, int offset, params byte[] bytes)
    {
        byte[] copy = (byte[])data.Clone();
        bytes.CopyTo(copy, offset);
        return copy;
    }

    private const string NotReadable = "The save file is not a readable binary stream";

    /// <summary>
    /// Where the class record starts, right after the header and the library record. The case that
    /// patches this byte turns the record into an array, and the decoder then takes the name's
    /// length prefix, 4 for "Save", as the kind of array. It stops after 1 type byte, 4 id bytes
    /// and that 1 byte, hence the offset plus 6. Static fields initialize in textual order, so this
    /// must stay above Cases.
    /// </summary>
    private static readonly int ClassRecordOffset = new NrbfBuilder().Header().Library(2, Lib).ToArray().Length;

    /// <summary>
    /// Each message is a fragment that the error must contain, and each stream is built only when
    /// its test runs. Offsets can be worked out by hand: the header takes 17 bytes, a library
    /// record's type and id 5 more, and a five-byte string length ends at 27. That is the offset
    /// expected when the length decodes to int.MaxValue and no text follows.
    /// </summary>
    internal static readonly Dictionary<string, (Func<byte[]> Data, string Message)> Cases = new()
    {
        ["empty file"] = (() => [], "truncated at offset 0"),
        ["header only"] = (() => Valid[..17], "truncated at offset 17"),
        ["not a save at all"] = (() => "hello"u8.ToArray(), $"{NotReadable} near offset 1: Invalid value: `104`."),
        ["format version 2.0"] = (() => new NrbfBuilder().Header(major: 2).End().ToArray(), $"{NotReadable} near offset 17: Invalid value: `2`."),
        ["wrong record type"] = (() => Patched(Valid, ClassRecordOffset, 0x07), $"{NotReadable} near offset {ClassRecordOffset + 6}: Only arrays with zero offsets are supported."),
        ["wrong member type"] = (() => Root(Member.Single("score", 1f)).End().ToArray(), "Member 'score' holds a Single, expected an Int32."),
        ["list for a number"] = (() => Root(Member.List("score", b => b.Null())).End().ToArray(), "Member 'score' holds null, expected an Int32."),
        ["list count above its array length"] = (
            () => List(Root(BoardList()), size: 12).IntArray(6, [1, 2, 3, 4]).End().ToArray(),
            "List count 12 of 'boardState' exceeds its array length 4."),
        ["negative list count"] = (() => List(Root(BoardList()), size: -1).IntArray(6, [1]).End().ToArray(), "List count -1 of 'boardState' is negative."),
        ["list without a count"] = (
            () => Root(BoardList()).Class(3, SaveLayout.ListTypeName, null, Member.ListMembers(x => x.Null(), 0)[..1]).End().ToArray(),
            "The list 'boardState' has no _size."),
        ["negative array length"] = (() => Root().IntArray(6, [], length: -1).End().ToArray(), "Invalid value: `-1`."),
        ["array length above the limit"] = (
            () => List(Root(BoardList()), size: 1).IntArray(6, new int[10_001]).End().ToArray(),
            "Array length 10001 of 'boardState' is out of range (0 to 10000)."),
        ["array length beyond the bytes left"] = (() => Root().IntArray(6, [7], length: 10_000).End().ToArray(), "truncated"),
        ["array of Int64"] = (
            () => List(Root(BoardList()), size: 0).Bytes(0x0F).Int32(6).Int32(1).Bytes((byte)PrimitiveType.Int64).Int32(0).Int32(0).End().ToArray(),
            "is an array of type System.Int64[], not an Int32 array."),
        // Nothing is sized from the count: the reading runs out of bytes first.
        ["negative member count"] = (() => new NrbfBuilder().Header().Library(2, Lib).Bytes(0x05).Int32(1).String("Save").Int32(-1).ToArray(), "truncated at offset"),
        ["huge member count"] = (() => new NrbfBuilder().Header().Library(2, Lib).Bytes(0x05).Int32(1).String("Save").Int32(int.MaxValue).ToArray(), "truncated at offset"),
        ["string longer than the limit"] = (() => new NrbfBuilder().Header().Bytes(0x0C).Int32(2).Bytes(0xFF, 0xFF, 0xFF, 0xFF, 0x07).ToArray(), "truncated at offset 27."),
        ["string longer than the bytes left"] = (() => new NrbfBuilder().Header().Bytes(0x0C).Int32(2).Bytes(0x7F, 0x41).ToArray(), "truncated"),
        ["string length above Int32"] = (() => new NrbfBuilder().Header().Bytes(0x0C).Int32(2).Bytes(0xFF, 0xFF, 0xFF, 0xFF, 0x0F).ToArray(), "invalid string length"),
        ["string length prefix of six bytes"] = (() => new NrbfBuilder().Header().Bytes(0x0C).Int32(2).Bytes(0x80, 0x80, 0x80, 0x80, 0x80, 0x00).ToArray(), $"{NotReadable} near offset 27: Invalid format."),
        ["extra bytes after the end"] = (() => [.. Valid, 0x00, 0x0B], $"2 bytes follow the end of the save at offset {Valid.Length}."),
        ["unknown member type"] = (() => Root(new Member("odd", 0x09, _ => { }, _ => { })).End().ToArray(), "Invalid value: `9`."),
        ["unknown primitive type"] = (() => Root(Member.Primitive("odd", (PrimitiveType)4)).End().ToArray(), "Invalid value: `4`."),
        ["reference to a missing object"] = (() => Root(BoardList(77)).End().ToArray(), $"{NotReadable} near offset"),
        ["object id taken twice"] = (() => Root().IntArray(6, []).IntArray(6, []).End().ToArray(), "Duplicate Serialization Record Id: `6`."),
        ["root of another class"] = (() => new NrbfBuilder().Header().Library(2, Lib).Class(1, "Other", 2).End().ToArray(), "holds an object of class Other, not a Save."),
        ["root missing"] = (() => new NrbfBuilder().Header(rootId: 9).Library(2, Lib).Class(1, "Save", 2).End().ToArray(), "Invalid member reference."),
        ["list member refers to an array"] = (() => Root(BoardList(6)).IntArray(6, [1]).End().ToArray(), "'boardState' refers to an Int32 array, not a list of Int32."),
        ["list of strings"] = (
            () => Root(BoardList()).Class(3, "System.Collections.Generic.List`1[[System.String, mscorlib]]", null, Member.ListMembers(x => x.Null(), 0)).End().ToArray(),
            "'boardState' refers to an object of class System.Collections.Generic.List`1[[System.String, mscorlib]], not a list of Int32."),
        ["layout reused before it is declared"] = (() => Root(BoardList()).ClassWithId(3, 99).End().ToArray(), "Invalid member reference."),
        ["library never declared"] = (() => new NrbfBuilder().Header().Class(1, "Save", 7).End().ToArray(), "Invalid member reference."),
        ["member twice"] = (() => Root(Member.Int32("score", 1), Member.Int32("score", 2)).End().ToArray(), "Duplicate member name."),
        ["larger than 1 MiB"] = (() => new byte[(1 << 20) + 1], "above the limit of 1048576"),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Bad_input_fails_with_a_clear_message(string name)
    {
        (Func<byte[]> data, string message) = Cases[name];

        var error = Assert.Throws<SaveFormatException>(() => SaveReader.Read(data()));

        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// Runs from 0 to one less than the full length, since the full length is a valid save.
    /// </summary>
    public static TheoryData<int> TruncatedLengths => new(Enumerable.Range(0, Valid.Length));

    [Theory]
    [MemberData(nameof(TruncatedLengths))]
    public void A_save_cut_short_anywhere_is_truncated(int length)
    {
        var error = Assert.Throws<SaveFormatException>(() => SaveReader.Read(Valid.AsSpan(0, length)));

        Assert.Contains("truncated", error.Message);
        Assert.Null(OwnLayoutReader.TryRead(Valid.AsSpan(0, length)));
    }

    [Fact]
    public void Random_damage_reads_or_fails_with_the_format_error_only()
    {
        byte[][] originals =
        [
            Valid,
            SaveWriter.Write(new Tilemora.Core.Save()),
            HandMadeSave.Write(SaveSamples.Full(), new SaveLayoutVariant { ListsInPlace = true, SpareCapacity = 3 }),
        ];
        // The fixed seed repeats the same damage on each run, so a reported variant can be
        // reproduced.
        var random = new Random(20_261_222);
        int read = 0, readShort = 0;
        for (int variant = 0; variant < 6000; variant++)
        {
            byte[] damaged = Damage(originals[variant % originals.Length], random);
            // The short path for the game's own layout must take only what the general path takes, and read it alike.
            Tilemora.Core.Save? fast = OwnLayoutReader.TryRead(damaged);
            // An assertion that fails inside this block is caught by the last handler and reported
            // again with the variant's number and bytes. A SaveFormatException is a proper outcome
            // only if the short path returned null.
            try
            {
                Tilemora.Core.Save general = SaveReader.ReadAnyLayout(damaged);
                if (fast is not null)
                {
                    Assert.Equal(SaveSamples.Describe(general), SaveSamples.Describe(fast));
                    readShort++;
                }
                // Counted last, so read holds only variants that both the general path and the
                // public entry point accepted.
                SaveReader.Read(damaged);
                read++;
            }
            catch (SaveFormatException refused)
            {
                Assert.True(fast is null, $"Variant {variant} ({Convert.ToHexString(damaged)}) is refused ({refused.Message}) but the short path read it");
            }
            catch (Exception other)
            {
                Assert.Fail($"Variant {variant} ({Convert.ToHexString(damaged)}) threw {other}");
            }
        }
        Assert.InRange(read, 1, 5999); // some damage lands in values and reads, most does not
        // The upper bound demands at least one variant that reads although the short path declined
        // it, so the general path is shown to be needed.
        Assert.InRange(readShort, 1, read - 1); // values changed in place keep the layout; other damage leaves it
    }

    // One to three flips, insertions, deletions or large Int32s at random places.
    private static byte[] Damage(byte[] original, Random random)
    {
        var bytes = new List<byte>(original);
        // Next excludes its upper bound, so this makes 1 to 3 edits. The count check stops the
        // loop once deletions have emptied the list, where no index would be valid.
        for (int edits = random.Next(1, 4); edits > 0 && bytes.Count > 0; edits--)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(4))
            {
                // Flips exactly one bit, so this edit always changes the byte.
                case 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: bytes.Insert(at, (byte)random.Next(256)); break;
                case 2: bytes.RemoveAt(at); break;
                default:
                    byte[] large = BitConverter.GetBytes(random.Next(3) switch { 0 => int.MaxValue, 1 => -1, _ => int.MinValue });
                    // Overwrites in place and stops at the end: starting two bytes before it, only
                    // two of the four are written and the length stays the same.
                    for (int i = 0; i < large.Length && at + i < bytes.Count; i++) bytes[at + i] = large[i];
                    break;
            }
        }
        return bytes.ToArray();
    }
}
