using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Tilemora.Core.SaveFormat;

/// <summary>
/// Reads a stream laid out exactly as <see cref="SaveWriter"/> lays it out under its usual library
/// name: the fixed parts are compared in one go and only the values are read, with no object
/// table in between. Anything else, damage included, is left to the general reader, so this
/// path accepts nothing the general one refuses and reads the same record from what it takes.
/// </summary>
internal static class OwnLayoutReader
{
    private const int NumbersSize = 12 * sizeof(int);
    private const int ListValuesSize = 1 + 3 * sizeof(int);

    /// <summary>The record, or null when the bytes are not exactly the writer's layout.</summary>
    public static Save? TryRead(ReadOnlySpan<byte> data)
    {
        ReadOnlySpan<byte> prefix = SaveWriter.DefaultPrefix;
        if (!data.StartsWith(prefix) || data.Length < prefix.Length + NumbersSize) return null;
        ReadOnlySpan<byte> numbers = data.Slice(prefix.Length, NumbersSize);
        int at = prefix.Length + NumbersSize;

        Span<int> counts = stackalloc int[SaveWriter.ListCount];
        if (!ReadListReferences(data, ref at, counts)) return null;
        Span<int> arrayIds = stackalloc int[SaveWriter.ListCount];
        if (!ReadLists(data, ref at, counts, arrayIds)) return null;

        // The writer numbers the arrays from the counts alone; any other numbering is not its layout.
        Span<int> expectedIds = stackalloc int[SaveWriter.ListCount];
        int arrayRecords = SaveWriter.NumberArrays(counts, expectedIds);
        for (int i = 0; i < counts.Length; i++)
        {
            if (counts[i] >= 0 && arrayIds[i] != expectedIds[i]) return null;
        }

        Span<int> itemsAt = stackalloc int[SaveWriter.ListCount];
        if (!ReadArrays(data, ref at, counts, arrayIds, arrayRecords, itemsAt)) return null;
        if (at != data.Length - 1 || data[at] != (byte)RecordType.MessageEnd) return null;

        var save = new Save();
        ReadNumbers(numbers, save);
        Fill(save.boardState, data, itemsAt[0], counts[0]);
        Fill(save.shapeState, data, itemsAt[1], counts[1]);
        Fill(save.shapeRotationState, data, itemsAt[2], counts[2]);
        return save;
    }

    /// <summary>The root's three list members: a null record (count -1) or a reference to the next list id.</summary>
    private static bool ReadListReferences(ReadOnlySpan<byte> data, ref int at, Span<int> counts)
    {
        int nextId = SaveWriter.FirstListId;
        for (int i = 0; i < counts.Length; i++)
        {
            if (at >= data.Length) return false;
            if (data[at] == (byte)RecordType.ObjectNull)
            {
                counts[i] = -1;
                at++;
                continue;
            }
            if (data.Length - at < 5 || data[at] != (byte)RecordType.MemberReference || Int32At(data, at + 1) != nextId++) return false;
            counts[i] = 0;
            at += 5;
        }
        return true;
    }

    /// <summary>The list records: the first with the full list layout, the others reusing it; each refers to its array.</summary>
    private static bool ReadLists(ReadOnlySpan<byte> data, ref int at, Span<int> counts, Span<int> arrayIds)
    {
        int listId = SaveWriter.FirstListId;
        for (int i = 0; i < counts.Length; i++)
        {
            if (counts[i] < 0) continue;
            if (listId == SaveWriter.FirstListId)
            {
                ReadOnlySpan<byte> layout = SaveWriter.ListClassLayout;
                if (data.Length - at < 5 + layout.Length || data[at] != (byte)RecordType.SystemClassWithMembersAndTypes
                    || Int32At(data, at + 1) != listId || !data.Slice(at + 5, layout.Length).SequenceEqual(layout)) return false;
                at += 5 + layout.Length;
            }
            else
            {
                if (data.Length - at < 9 || data[at] != (byte)RecordType.ClassWithId
                    || Int32At(data, at + 1) != listId || Int32At(data, at + 5) != SaveWriter.FirstListId) return false;
                at += 9;
            }
            if (data.Length - at < ListValuesSize || data[at] != (byte)RecordType.MemberReference) return false;
            arrayIds[i] = Int32At(data, at + 1);
            int size = Int32At(data, at + 5); // the _version after it is not read by anyone
            if (size < 0 || size > SaveReader.MaxListLength) return false;
            counts[i] = size;
            at += ListValuesSize;
            listId++;
        }
        return true;
    }

    /// <summary>The array records the writer puts after the lists, each exactly as long as its list.</summary>
    private static bool ReadArrays(ReadOnlySpan<byte> data, ref int at, ReadOnlySpan<int> counts, ReadOnlySpan<int> arrayIds,
                                   int arrayRecords, Span<int> itemsAt)
    {
        for (int i = 0; i < counts.Length; i++)
        {
            if (counts[i] < 0) continue;
            if ((arrayRecords & (1 << i)) == 0)
            {
                itemsAt[i] = 0; // an empty list sharing an earlier empty array: nothing to copy
                continue;
            }
            int bytes = counts[i] * sizeof(int);
            if (data.Length - at < 10 + bytes || data[at] != (byte)RecordType.ArraySinglePrimitive
                || Int32At(data, at + 1) != arrayIds[i] || Int32At(data, at + 5) != counts[i]
                || data[at + 9] != (byte)PrimitiveType.Int32) return false;
            itemsAt[i] = at + 10;
            at += 10 + bytes;
        }
        return true;
    }

    private static void ReadNumbers(ReadOnlySpan<byte> n, Save save)
    {
        save.score = Int32At(n, 0);
        save.best = Int32At(n, 4);
        save.playMusic = Int32At(n, 8);
        save.playSFX = Int32At(n, 12);
        save.playedTime = BinaryPrimitives.ReadSingleLittleEndian(n[16..]);
        save.launchCount = Int32At(n, 20);
        save.isTutorial = Int32At(n, 24);
        save.gameOverCount = Int32At(n, 28);
        save.restartCount = Int32At(n, 32);
        save.lastAdTime = BinaryPrimitives.ReadSingleLittleEndian(n[36..]);
        save.lastRewardTime = BinaryPrimitives.ReadSingleLittleEndian(n[40..]);
        save.rewardPlayed = Int32At(n, 44);
    }

    /// <summary>Fills the record's own empty list, sized exactly, as the general reader sizes its lists.</summary>
    private static void Fill(List<int> list, ReadOnlySpan<byte> data, int at, int count)
    {
        if (count <= 0) return;
        list.Capacity = count;
        CollectionsMarshal.SetCount(list, count);
        Span<int> items = CollectionsMarshal.AsSpan(list);
        ReadOnlySpan<byte> source = data.Slice(at, count * sizeof(int));
        if (BitConverter.IsLittleEndian)
        {
            source.CopyTo(MemoryMarshal.AsBytes(items));
            return;
        }
        for (int i = 0; i < count; i++) items[i] = Int32At(source, i * sizeof(int));
    }

    private static int Int32At(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
}
