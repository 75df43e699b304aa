using Tilemora.Core.SaveFormat;

namespace Tilemora.TestKit;

/// <summary>The ways an input is made from a valid stream; each run of an input lists the ones it took.</summary>
internal enum SaveMutation
{
    FlipBit,
    SetByte,
    SetInt32,
    InsertBytes,
    DeleteBytes,
    Truncate,
    DuplicateBytes,
    SpliceTail,
    DuplicateRecords,
    DeleteRecord,
    SwapRecords,
    SpliceRecord,
    RepeatRecord,
    SetCount,
    SetLengthPrefix,
    SetString,
    SetRecordType,
    SetTypeByte,
    SetId,
    SetValue,
    GrowArray,
    PadToLimit,
}

/// <summary>
/// One mutation applied to one stream. Byte mutations go anywhere; the others aim at the
/// fields the map found, and answer null when the stream has none of that kind, so the
/// caller falls back to a byte mutation.
/// </summary>
internal static class SaveMutator
{
    // Streams grow by insertions; past this they are refused for their size alone and teach nothing more.
    private const int MaxLength = SaveReader.MaxInputBytes + 64;

    private static readonly byte[] InterestingBytes = [0x00, 0xFF, 0x7F, 0x80, 0x01, 0x0B, 0x09, 0x0A, 0x0C, 0x0F];

    private static readonly int[] InterestingInt32s =
    [
        0, 1, -1, -2, int.MinValue, int.MinValue + 1, int.MaxValue, int.MaxValue - 1,
        0x7F, 0x80, 0xFF, 0x100, 0x101, 0x7FFF, 0x8000, 0xFFFF, 0x10000,
        4096, 4097, 9_999, 10_000, 10_001, 1 << 18, 1 << 20, (1 << 20) + 1,
        0x3FFFFFFF, 0x40000000, 0x40000001, int.MaxValue / 4 + 1,
    ];

    // NaN (quiet and signalling), the infinities, negative zero, the smallest subnormal, the largest finite.
    private static readonly int[] InterestingSingles =
        [0x7FC00000, 0x7F800001, 0x7F800000, unchecked((int)0xFF800000), unchecked((int)0x80000000), 1, 0x7F7FFFFF];

    // Record types the format has, with ones a save never holds among them.
    private static readonly byte[] RecordTypeBytes =
        [0x00, 0x01, 0x02, 0x03, 0x04, 0x05, 0x06, 0x07, 0x08, 0x09, 0x0A, 0x0B, 0x0C, 0x0D, 0x0E, 0x0F, 0x10, 0x11, 0x12, 0x15, 0xFF];

    private static readonly byte[][] LengthPrefixes =
    [
        [0x00], [0x7F], [0x80], [0xFF],
        [0x80, 0x20],              // 4096: the most a name may hold
        [0x81, 0x20],              // 4097
        [0xFF, 0xFF, 0xFF, 0xFF, 0x07], // int.MaxValue
        [0xFF, 0xFF, 0xFF, 0xFF, 0x0F], // above Int32
        [0x80, 0x80, 0x80, 0x80, 0x80, 0x00], // a sixth byte
        [0x80, 0x80, 0x80, 0x80, 0x08], // negative as an Int32
    ];

    public static byte[]? Apply(SaveMutation mutation, byte[] data, SaveStreamMap map, IReadOnlyList<FuzzSeed> corpus, ref FuzzRandom random)
    {
        byte[]? result = mutation switch
        {
            SaveMutation.FlipBit => FlipBit(data, ref random),
            SaveMutation.SetByte => data.Length == 0 ? null : SetByte(data, random.Next(data.Length), random.Pick(InterestingBytes)),
            SaveMutation.SetInt32 => data.Length < 4 ? null : SetInt32(data, random.Next(data.Length - 3), random.Pick(InterestingInt32s)),
            SaveMutation.InsertBytes => Replace(data, random.Next(data.Length + 1), 0, RandomBytes(random.Next(1, 17), ref random)),
            SaveMutation.DeleteBytes => DeleteBytes(data, ref random),
            SaveMutation.Truncate => data.Length == 0 ? null : data[..random.Next(data.Length)],
            SaveMutation.DuplicateBytes => DuplicateBytes(data, ref random),
            SaveMutation.SpliceTail => SpliceTail(data, map, corpus, ref random),
            SaveMutation.DuplicateRecords => DuplicateRecords(data, map, ref random),
            SaveMutation.DeleteRecord => map.Records.Count == 0 ? null : Cut(data, random.Pick(map.Records)),
            SaveMutation.SwapRecords => SwapRecords(data, map, ref random),
            SaveMutation.SpliceRecord => SpliceRecord(data, map, corpus, ref random),
            SaveMutation.RepeatRecord => RepeatRecord(data, map, ref random),
            SaveMutation.SetCount => map.Counts.Count == 0 ? null : SetCount(data, random.Pick(map.Counts), ref random),
            SaveMutation.SetLengthPrefix => SetLengthPrefix(data, map, ref random),
            SaveMutation.SetString => SetString(data, map, ref random),
            SaveMutation.SetRecordType => map.RecordTypes.Count == 0 ? null : SetByte(data, random.Pick(map.RecordTypes), random.Pick(RecordTypeBytes)),
            SaveMutation.SetTypeByte => map.TypeBytes.Count == 0 ? null : SetByte(data, random.Pick(map.TypeBytes), (byte)(random.Chance(8) ? 0xFF : random.Next(0x13))),
            SaveMutation.SetId => SetId(data, map, ref random),
            SaveMutation.SetValue => SetValue(data, map, ref random),
            SaveMutation.GrowArray => GrowArray(data, map, ref random),
            SaveMutation.PadToLimit => Replace(data, data.Length, 0, new byte[Math.Max(0, SaveReader.MaxInputBytes + random.Next(2) - data.Length)]),
            _ => throw new ArgumentOutOfRangeException(nameof(mutation)),
        };
        return result is { Length: > MaxLength } ? null : result;
    }

    private static byte[]? FlipBit(byte[] data, ref FuzzRandom random)
    {
        if (data.Length == 0) return null;
        int at = random.Next(data.Length);
        return SetByte(data, at, (byte)(data[at] ^ (1 << random.Next(8))));
    }

    private static byte[]? DeleteBytes(byte[] data, ref FuzzRandom random)
    {
        if (data.Length == 0) return null;
        int count = random.Chance(4) ? random.Next(1, data.Length / 4 + 2) : random.Next(1, 17);
        int at = random.Next(data.Length);
        return Cut(data, new Extent(at, Math.Min(count, data.Length - at)));
    }

    private static byte[]? DuplicateBytes(byte[] data, ref FuzzRandom random)
    {
        if (data.Length == 0) return null;
        int start = random.Next(data.Length);
        var range = new Extent(start, random.Next(1, Math.Min(64, data.Length - start) + 1));
        return Replace(data, random.Next(data.Length + 1), 0, data.AsSpan(range.Start, range.Length));
    }

    /// <summary>This stream up to a cut, then another one from a cut; record boundaries when both have them.</summary>
    private static byte[] SpliceTail(byte[] data, SaveStreamMap map, IReadOnlyList<FuzzSeed> corpus, ref FuzzRandom random)
    {
        FuzzSeed other = random.Pick(corpus);
        bool onRecords = map.Records.Count > 0 && random.Chance(2);
        int cut = onRecords ? random.Pick(map.Records).Start : random.Next(data.Length + 1);
        int otherCut = onRecords ? random.Pick(other.Map.Records).Start : random.Next(other.Data.Length + 1);
        return [.. data.AsSpan(0, cut), .. other.Data.AsSpan(otherCut)];
    }

    /// <summary>One record or a few in a row, written again at a record boundary.</summary>
    private static byte[]? DuplicateRecords(byte[] data, SaveStreamMap map, ref FuzzRandom random)
    {
        if (map.Records.Count == 0) return null;
        int first = random.Next(map.Records.Count);
        int last = Math.Min(map.Records.Count - 1, first + random.Next(3));
        var range = new Extent(map.Records[first].Start, map.Records[last].End - map.Records[first].Start);
        return Replace(data, Boundary(map, ref random), 0, data.AsSpan(range.Start, range.Length));
    }

    private static byte[]? SwapRecords(byte[] data, SaveStreamMap map, ref FuzzRandom random)
    {
        if (map.Records.Count < 2) return null;
        int a = random.Next(map.Records.Count);
        int b = random.Next(map.Records.Count - 1);
        if (b >= a) b++;
        (Extent first, Extent second) = a < b ? (map.Records[a], map.Records[b]) : (map.Records[b], map.Records[a]);
        return
        [
            .. data.AsSpan(0, first.Start), .. data.AsSpan(second.Start, second.Length),
            .. data.AsSpan(first.End, second.Start - first.End), .. data.AsSpan(first.Start, first.Length),
            .. data.AsSpan(second.End),
        ];
    }

    /// <summary>A record of another stream put in at a boundary, or in place of one of this stream's.</summary>
    private static byte[]? SpliceRecord(byte[] data, SaveStreamMap map, IReadOnlyList<FuzzSeed> corpus, ref FuzzRandom random)
    {
        FuzzSeed other = random.Pick(corpus);
        if (map.Records.Count == 0 || other.Map.Records.Count == 0) return null;
        Extent donor = random.Pick(other.Map.Records);
        ReadOnlySpan<byte> record = other.Data.AsSpan(donor.Start, donor.Length);
        if (random.Chance(2)) return Replace(data, Boundary(map, ref random), 0, record);
        Extent replaced = random.Pick(map.Records);
        return Replace(data, replaced.Start, replaced.Length, record);
    }

    /// <summary>
    /// A record repeated many times over, the way to reach the size and count limits; as often
    /// each copy gets an id of its own, so a reader takes them all in rather than refusing the
    /// second for its id.
    /// </summary>
    private static byte[]? RepeatRecord(byte[] data, SaveStreamMap map, ref FuzzRandom random)
    {
        if (map.Records.Count == 0) return null;
        Extent record = random.Pick(map.Records);
        int most = (SaveReader.MaxInputBytes - data.Length) / Math.Max(1, record.Length);
        int times = Math.Min(most, random.Pick<int>([2, 16, 256, 4096, 65536]));
        if (times < 1) return null;
        bool ownIds = record.Length >= 5 && IdFollowsType(data[record.Start]) && random.Chance(2);
        var copies = new byte[record.Length * times];
        for (int i = 0; i < times; i++)
        {
            Span<byte> copy = copies.AsSpan(i * record.Length, record.Length);
            data.AsSpan(record.Start, record.Length).CopyTo(copy);
            if (ownIds) BitConverter.TryWriteBytes(copy[1..], 1_000_000 + i);
        }
        return Replace(data, record.End, 0, copies);
    }

    // The records whose id comes right after their type byte: classes, strings, arrays and libraries.
    private static bool IdFollowsType(byte recordType) => recordType is 0x01 or 0x04 or 0x05 or 0x06 or 0x0C or 0x0F;

    private static byte[] SetCount(byte[] data, int at, ref FuzzRandom random)
    {
        int original = BitConverter.ToInt32(data, at);
        int value = random.Next(5) switch
        {
            0 => original + 1,
            1 => original - 1,
            2 => unchecked(original * 2 + 1),
            3 => random.Pick<int>([9_999, 10_000]), // the most entries an array may claim
            _ => random.Pick(InterestingInt32s),
        };
        return SetInt32(data, at, value);
    }

    /// <summary>A string's length prefix replaced by an odd one, of any width; the text stays where it was.</summary>
    private static byte[]? SetLengthPrefix(byte[] data, SaveStreamMap map, ref FuzzRandom random)
    {
        if (map.Strings.Count == 0) return null;
        StringField field = random.Pick(map.Strings);
        byte[] prefix = random.Chance(3)
            ? [(byte)Math.Clamp(field.Length + random.Next(-2, 3), 0, 0x7F)]
            : random.Pick(LengthPrefixes);
        return Replace(data, field.PrefixAt, field.PrefixBytes, prefix);
    }

    /// <summary>
    /// How long a replaced string that is not UTF-8 may be: up to the name limit and one past it,
    /// so the reader's refusal of such names is tried at every length.
    /// </summary>
    private const int InvalidTextAtMost = 4097;

    private static byte[]? SetString(byte[] data, SaveStreamMap map, ref FuzzRandom random)
    {
        if (map.Strings.Count == 0) return null;
        StringField field = random.Pick(map.Strings);
        bool invalid = random.Chance(2);
        int length = invalid ? random.Next(1, InvalidTextAtMost + 1) : random.Pick<int>([0, 1, 255, 4095, 4096, 4097]);
        byte[] text = new byte[length];
        int fill = random.Next(3);
        for (int i = 0; i < length; i++)
        {
            text[i] = (invalid, fill) switch
            {
                (true, 0) => 0xFF,
                (true, 1) => 0xC3, // a lead byte never followed by its continuation
                (true, _) => (byte)random.Next(256),
                (false, 0) => (byte)'A',
                (false, _) => i % 2 == 0 ? (byte)0xC3 : (byte)0xA9, // é, cut in half when the length is odd
            };
        }
        var prefix = new List<byte>();
        for (uint rest = (uint)length; ; rest >>= 7)
        {
            prefix.Add((byte)(rest < 0x80 ? rest : (rest & 0x7F) | 0x80));
            if (rest < 0x80) break;
        }
        return Replace(data, field.PrefixAt, field.PrefixBytes + field.Length, [.. prefix, .. text]);
    }

    /// <summary>An id or reference set to another id of the stream, or to one nothing has.</summary>
    private static byte[]? SetId(byte[] data, SaveStreamMap map, ref FuzzRandom random)
    {
        if (map.Ids.Count == 0) return null;
        int value = random.Chance(2)
            ? BitConverter.ToInt32(data, random.Pick(map.Ids))
            : random.Pick(InterestingInt32s);
        return SetInt32(data, random.Pick(map.Ids), value);
    }

    private static byte[]? SetValue(byte[] data, SaveStreamMap map, ref FuzzRandom random)
    {
        if (map.Values.Count == 0) return null;
        int value = random.Chance(2) ? random.Pick(InterestingSingles) : random.Pick(InterestingInt32s);
        return SetInt32(data, random.Pick(map.Values), value);
    }

    /// <summary>
    /// An array made longer or shorter with the items to match, up to and past the list limit,
    /// and as often the list counts set to the new length, so a read gets that far.
    /// </summary>
    private static byte[]? GrowArray(byte[] data, SaveStreamMap map, ref FuzzRandom random)
    {
        if (map.Arrays.Count == 0) return null;
        ArrayField array = random.Pick(map.Arrays);
        int length = random.Pick<int>([0, 1, 49, 4_999, 9_999, 10_000, 10_001, 20_000]);
        byte[] items = new byte[length * array.ItemSize];
        int filler = random.Next(3) switch { 0 => 0, 1 => 8, _ => -1 };
        for (int i = 0; i + 4 <= items.Length; i += 4) BitConverter.TryWriteBytes(items.AsSpan(i), filler);
        byte[] grown = SetInt32(data, array.LengthAt, length);
        grown = Replace(grown, array.ItemsAt, array.Length * array.ItemSize, items);
        if (random.Chance(2)) return grown;
        int shift = items.Length - array.Length * array.ItemSize;
        foreach (int at in map.ListCounts) grown = SetInt32(grown, at > array.ItemsAt ? at + shift : at, length);
        return grown;
    }

    private static int Boundary(SaveStreamMap map, ref FuzzRandom random)
    {
        int i = random.Next(map.Records.Count + 1);
        return i == map.Records.Count ? map.Records[^1].End : map.Records[i].Start;
    }

    private static byte[] RandomBytes(int count, ref FuzzRandom random)
    {
        var bytes = new byte[count];
        bool same = random.Chance(2);
        byte one = random.Pick(InterestingBytes);
        for (int i = 0; i < count; i++) bytes[i] = same ? one : (byte)random.Next(256);
        return bytes;
    }

    private static byte[] SetByte(byte[] data, int at, byte value)
    {
        byte[] copy = (byte[])data.Clone();
        copy[at] = value;
        return copy;
    }

    private static byte[] SetInt32(byte[] data, int at, int value)
    {
        byte[] copy = (byte[])data.Clone();
        BitConverter.TryWriteBytes(copy.AsSpan(at), value);
        return copy;
    }

    private static byte[] Cut(byte[] data, Extent range) => Replace(data, range.Start, range.Length, []);

    private static byte[] Replace(byte[] data, int at, int removed, ReadOnlySpan<byte> inserted) =>
        [.. data.AsSpan(0, at), .. inserted, .. data.AsSpan(at + removed)];
}
