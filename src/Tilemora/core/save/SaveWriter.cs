using System.Buffers;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tilemora.Core.SaveFormat;

/// <summary>
/// Writes a <see cref="Save"/> as a binary remoting stream, byte for byte as the standard
/// serializer lays out the same record, so any reader of the format takes the file.
/// Hand-written for this one record: the layout never changes, so all but the values is
/// prepared once and copied. Writing into a span or a stream allocates nothing.
/// </summary>
public static class SaveWriter
{
    public const string DefaultLibraryName = "Tilemora, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    internal const int ListCount = 3;

    private const int RootId = 1;
    private const int LibraryId = 2;
    internal const int FirstListId = 3;
    private const int HeaderSize = 17;
    private const int ListReferenceSize = 5;
    private const int ListValuesSize = ListReferenceSize + 2 * sizeof(int);
    private const int ClassWithIdSize = 1 + 2 * sizeof(int) + ListValuesSize;
    private const int ArrayHeaderSize = 1 + 2 * sizeof(int) + 1;

    // A larger save goes through a rented buffer on its way to a stream; a full one of the game's is about 1.2 KB.
    private const int MaxStackBytes = 4096;

    // Everything of the root's class record after the library: name, members, their types.
    private static readonly byte[] SaveClassRecord = BuildSaveClassRecord();

    // The first list's record between its object id and its values.
    internal static readonly byte[] ListClassLayout = BuildListClassLayout();

    /// <summary>The stream's start up to the first value when the library has its usual name.</summary>
    internal static readonly byte[] DefaultPrefix = BuildPrefix(DefaultLibraryName);

    /// <summary>The stream for <paramref name="save"/>; a null list is written as the null record, which reads back empty.</summary>
    public static byte[] Write(Save save, string libraryName = DefaultLibraryName)
    {
        var bytes = new byte[GetByteCount(save, libraryName)];
        Write(save, bytes, libraryName);
        return bytes;
    }

    /// <summary>How many bytes <see cref="Write(Save, Span{byte}, string)"/> will write for <paramref name="save"/>.</summary>
    public static int GetByteCount(Save save, string libraryName = DefaultLibraryName)
    {
        ArgumentNullException.ThrowIfNull(save);
        ArgumentException.ThrowIfNullOrEmpty(libraryName);
        Span<int> counts = stackalloc int[ListCount];
        Span<int> arrayIds = stackalloc int[ListCount];
        int arrayRecords = NumberArrays(Counts(save, counts), arrayIds);
        return GetByteCount(counts, arrayRecords, libraryName);
    }

    /// <summary>Writes the stream into <paramref name="destination"/> (a buffer kept from one save to the next) and returns its length.</summary>
    /// <exception cref="ArgumentException"><paramref name="destination"/> is shorter than <see cref="GetByteCount"/>.</exception>
    public static int Write(Save save, Span<byte> destination, string libraryName = DefaultLibraryName)
    {
        ArgumentNullException.ThrowIfNull(save);
        ArgumentException.ThrowIfNullOrEmpty(libraryName);
        Span<int> counts = stackalloc int[ListCount];
        Span<int> arrayIds = stackalloc int[ListCount];
        int arrayRecords = NumberArrays(Counts(save, counts), arrayIds);
        int size = GetByteCount(counts, arrayRecords, libraryName);
        if (destination.Length < size)
            throw new ArgumentException($"The save takes {size} bytes; the buffer holds {destination.Length}.", nameof(destination));
        var writer = new NrbfSpanWriter(destination[..size]);
        WriteRecord(ref writer, save, arrayIds, arrayRecords, libraryName);
        Debug.Assert(writer.Position == size, "the size worked out beforehand is what was written");
        return size;
    }

    /// <summary>Writes the stream to <paramref name="stream"/> (the save file itself) in one piece.</summary>
    public static void Write(Save save, Stream stream, string libraryName = DefaultLibraryName)
    {
        ArgumentNullException.ThrowIfNull(stream);
        int size = GetByteCount(save, libraryName);
        byte[]? rented = size > MaxStackBytes ? ArrayPool<byte>.Shared.Rent(size) : null;
        try
        {
            Span<byte> buffer = rented ?? stackalloc byte[size];
            stream.Write(buffer[..Write(save, buffer, libraryName)]);
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>Each list's length in the record's order, -1 for a null list.</summary>
    private static ReadOnlySpan<int> Counts(Save save, Span<int> counts)
    {
        counts[0] = save.boardState?.Count ?? -1;
        counts[1] = save.shapeState?.Count ?? -1;
        counts[2] = save.shapeRotationState?.Count ?? -1;
        return counts;
    }

    private static List<int>? List(Save save, int index) => index switch
    {
        0 => save.boardState,
        1 => save.shapeState,
        _ => save.shapeRotationState,
    };

    /// <summary>
    /// Ids as the standard serializer hands them out: to the lists as the root refers to them,
    /// then to each list's array as that list is written. Every empty list holds the one shared
    /// empty array, so that array has one id and one record. Returns a bit a list whose array
    /// record is written. <paramref name="counts"/> holds -1 for a null list.
    /// </summary>
    internal static int NumberArrays(ReadOnlySpan<int> counts, Span<int> arrayIds)
    {
        int nextId = FirstListId;
        foreach (int count in counts)
        {
            if (count >= 0) nextId++;
        }
        int emptyArrayId = 0;
        int arrayRecords = 0;
        for (int i = 0; i < counts.Length; i++)
        {
            if (counts[i] < 0) continue;
            if (counts[i] == 0 && emptyArrayId != 0)
            {
                arrayIds[i] = emptyArrayId;
                continue;
            }
            arrayIds[i] = nextId++;
            if (counts[i] == 0) emptyArrayId = arrayIds[i];
            arrayRecords |= 1 << i;
        }
        return arrayRecords;
    }

    private static int GetByteCount(ReadOnlySpan<int> counts, int arrayRecords, string libraryName)
    {
        int size = PrefixSize(libraryName) + SaveLayout.NumberCount * sizeof(int) + 1;
        bool first = true;
        for (int i = 0; i < counts.Length; i++)
        {
            if (counts[i] < 0)
            {
                size += 1;
                continue;
            }
            size += ListReferenceSize + (first ? 1 + sizeof(int) + ListClassLayout.Length + ListValuesSize : ClassWithIdSize);
            if ((arrayRecords & (1 << i)) != 0) size += ArrayHeaderSize + counts[i] * sizeof(int);
            first = false;
        }
        return size;
    }

    private static int PrefixSize(string libraryName) =>
        libraryName == DefaultLibraryName ? DefaultPrefix.Length : BuiltPrefixSize(libraryName);

    private static int BuiltPrefixSize(string libraryName) =>
        HeaderSize + 1 + sizeof(int) + NrbfSpanWriter.StringSize(libraryName) + SaveClassRecord.Length;

    private static void WriteRecord(ref NrbfSpanWriter writer, Save save, scoped ReadOnlySpan<int> arrayIds,
                                    int arrayRecords, string libraryName)
    {
        if (libraryName == DefaultLibraryName) writer.WriteBytes(DefaultPrefix);
        else WritePrefix(ref writer, libraryName);
        WriteNumbers(ref writer, save);

        int listId = FirstListId;
        for (int i = 0; i < ListCount; i++)
        {
            if (List(save, i) is null)
            {
                writer.WriteRecordType(RecordType.ObjectNull);
                continue;
            }
            writer.WriteRecordType(RecordType.MemberReference);
            writer.WriteInt32(listId++);
        }

        listId = FirstListId;
        for (int i = 0; i < ListCount; i++)
        {
            if (List(save, i) is not { } list) continue;
            if (listId == FirstListId)
            {
                writer.WriteRecordType(RecordType.SystemClassWithMembersAndTypes);
                writer.WriteInt32(listId);
                writer.WriteBytes(ListClassLayout);
            }
            else
            {
                writer.WriteRecordType(RecordType.ClassWithId);
                writer.WriteInt32(listId);
                writer.WriteInt32(FirstListId);
            }
            writer.WriteRecordType(RecordType.MemberReference);
            writer.WriteInt32(arrayIds[i]);
            writer.WriteInt32(list.Count);
            writer.WriteInt32(list.Count); // _version: what a list filled by one Add per entry holds
            listId++;
        }

        for (int i = 0; i < ListCount; i++)
        {
            if ((arrayRecords & (1 << i)) == 0) continue;
            List<int> list = List(save, i)!;
            writer.WriteRecordType(RecordType.ArraySinglePrimitive);
            writer.WriteInt32(arrayIds[i]);
            writer.WriteInt32(list.Count);
            writer.WriteByte((byte)PrimitiveType.Int32);
            writer.WriteInt32s(CollectionsMarshal.AsSpan(list));
        }

        writer.WriteRecordType(RecordType.MessageEnd);
    }

    /// <summary>The header, the library and the root's class record: all that comes before the values.</summary>
    private static void WritePrefix(ref NrbfSpanWriter writer, string libraryName)
    {
        writer.WriteRecordType(RecordType.SerializedStreamHeader);
        writer.WriteInt32(RootId);
        writer.WriteInt32(-1);
        writer.WriteInt32(1);
        writer.WriteInt32(0);

        writer.WriteRecordType(RecordType.BinaryLibrary);
        writer.WriteInt32(LibraryId);
        writer.WriteString(libraryName);
        writer.WriteBytes(SaveClassRecord);
    }

    private static byte[] BuildPrefix(string libraryName)
    {
        var prefix = new byte[BuiltPrefixSize(libraryName)];
        var writer = new NrbfSpanWriter(prefix);
        WritePrefix(ref writer, libraryName);
        return prefix;
    }

    private static void WriteNumbers(ref NrbfSpanWriter writer, Save save)
    {
        writer.WriteInt32(save.score);
        writer.WriteInt32(save.best);
        writer.WriteInt32(save.playMusic);
        writer.WriteInt32(save.playSFX);
        writer.WriteSingle(save.playedTime);
        writer.WriteInt32(save.launchCount);
        writer.WriteInt32(save.isTutorial);
        writer.WriteInt32(save.gameOverCount);
        writer.WriteInt32(save.restartCount);
        writer.WriteSingle(save.lastAdTime);
        writer.WriteSingle(save.lastRewardTime);
        writer.WriteInt32(save.rewardPlayed);
    }

    private static byte[] BuildSaveClassRecord()
    {
        Span<byte> scratch = stackalloc byte[1024];
        var writer = new NrbfSpanWriter(scratch);
        writer.WriteRecordType(RecordType.ClassWithMembersAndTypes);
        writer.WriteInt32(RootId);
        writer.WriteString(SaveLayout.ClassName);
        writer.WriteInt32(SaveLayout.MemberNames.Length);
        foreach (string name in SaveLayout.MemberNames) writer.WriteString(name);
        for (int i = 0; i < SaveLayout.MemberNames.Length; i++)
            writer.WriteByte((byte)(i < SaveLayout.NumberCount ? BinaryType.Primitive : BinaryType.SystemClass));
        foreach (PrimitiveType type in SaveLayout.NumberTypes) writer.WriteByte((byte)type);
        for (int i = SaveLayout.NumberCount; i < SaveLayout.MemberNames.Length; i++)
            writer.WriteString(SaveLayout.ListTypeName);
        writer.WriteInt32(LibraryId);
        return writer.Written.ToArray();
    }

    private static byte[] BuildListClassLayout()
    {
        Span<byte> scratch = stackalloc byte[256];
        var writer = new NrbfSpanWriter(scratch);
        writer.WriteString(SaveLayout.ListTypeName);
        writer.WriteInt32(3);
        writer.WriteString(SaveLayout.ItemsMember);
        writer.WriteString(SaveLayout.SizeMember);
        writer.WriteString(SaveLayout.VersionMember);
        writer.WriteByte((byte)BinaryType.PrimitiveArray);
        writer.WriteByte((byte)BinaryType.Primitive);
        writer.WriteByte((byte)BinaryType.Primitive);
        writer.WriteByte((byte)PrimitiveType.Int32);
        writer.WriteByte((byte)PrimitiveType.Int32);
        writer.WriteByte((byte)PrimitiveType.Int32);
        return writer.Written.ToArray();
    }
}
