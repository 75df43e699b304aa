using System.Diagnostics;

namespace Tilemora.Core.SaveFormat;

/// <summary>
/// Writes a <see cref="Save"/> as a binary remoting stream, byte for byte as the standard
/// serializer lays out the same record, so any reader of the format takes the file.
/// Hand-written for this one record: the layout never changes, so all but the values is
/// prepared once and copied, and a write allocates only the bytes it returns.
/// </summary>
public static class SaveWriter
{
    public const string DefaultLibraryName = "Tilemora, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int FirstListId = 3;
    private const int HeaderSize = 17;
    private const int ListReferenceSize = 5;
    private const int ListValuesSize = ListReferenceSize + 2 * sizeof(int);
    private const int ClassWithIdSize = 1 + 2 * sizeof(int) + ListValuesSize;
    private const int ArrayHeaderSize = 1 + 2 * sizeof(int) + 1;

    // Everything of the root's class record after the library: name, members, their types.
    private static readonly byte[] SaveClassRecord = BuildSaveClassRecord();

    // The first list's record between its object id and its values.
    private static readonly byte[] ListClassLayout = BuildListClassLayout();

    /// <summary>The stream for <paramref name="save"/>; a null list is written as the null record, which reads back empty.</summary>
    public static byte[] Write(Save save, string libraryName = DefaultLibraryName)
    {
        ArgumentNullException.ThrowIfNull(save);
        ArgumentException.ThrowIfNullOrEmpty(libraryName);
        ReadOnlySpan<List<int>?> lists = [save.boardState, save.shapeState, save.shapeRotationState];
        Span<int> arrayIds = stackalloc int[lists.Length];
        int arrayRecords = NumberArrays(lists, arrayIds);
        var bytes = new byte[GetByteCount(lists, arrayRecords, libraryName)];
        var writer = new NrbfSpanWriter(bytes);
        WriteRecord(ref writer, save, lists, arrayIds, arrayRecords, libraryName);
        Debug.Assert(writer.Position == bytes.Length, "the size worked out beforehand is what was written");
        return bytes;
    }

    /// <summary>
    /// Ids as the standard serializer hands them out: to the lists as the root refers to them,
    /// then to each list's array as that list is written. Every empty list holds the one shared
    /// empty array, so that array has one id and one record. Returns a bit a list whose array
    /// record is written.
    /// </summary>
    private static int NumberArrays(ReadOnlySpan<List<int>?> lists, Span<int> arrayIds)
    {
        int nextId = FirstListId;
        foreach (List<int>? list in lists)
        {
            if (list is not null) nextId++;
        }
        int emptyArrayId = 0;
        int arrayRecords = 0;
        for (int i = 0; i < lists.Length; i++)
        {
            if (lists[i] is not { } list) continue;
            if (list.Count == 0 && emptyArrayId != 0)
            {
                arrayIds[i] = emptyArrayId;
                continue;
            }
            arrayIds[i] = nextId++;
            if (list.Count == 0) emptyArrayId = arrayIds[i];
            arrayRecords |= 1 << i;
        }
        return arrayRecords;
    }

    private static int GetByteCount(ReadOnlySpan<List<int>?> lists, int arrayRecords, string libraryName)
    {
        int size = HeaderSize + 1 + sizeof(int) + NrbfSpanWriter.StringSize(libraryName)
                 + SaveClassRecord.Length + SaveLayout.NumberCount * sizeof(int) + 1;
        bool first = true;
        for (int i = 0; i < lists.Length; i++)
        {
            if (lists[i] is not { } list)
            {
                size += 1;
                continue;
            }
            size += ListReferenceSize + (first ? 1 + sizeof(int) + ListClassLayout.Length + ListValuesSize : ClassWithIdSize);
            if ((arrayRecords & (1 << i)) != 0) size += ArrayHeaderSize + list.Count * sizeof(int);
            first = false;
        }
        return size;
    }

    private static void WriteRecord(ref NrbfSpanWriter writer, Save save, scoped ReadOnlySpan<List<int>?> lists,
                                    scoped ReadOnlySpan<int> arrayIds, int arrayRecords, string libraryName)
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
        WriteNumbers(ref writer, save);

        int listId = FirstListId;
        foreach (List<int>? list in lists)
        {
            if (list is null)
            {
                writer.WriteRecordType(RecordType.ObjectNull);
                continue;
            }
            writer.WriteRecordType(RecordType.MemberReference);
            writer.WriteInt32(listId++);
        }

        listId = FirstListId;
        for (int i = 0; i < lists.Length; i++)
        {
            if (lists[i] is not { } list) continue;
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

        for (int i = 0; i < lists.Length; i++)
        {
            if ((arrayRecords & (1 << i)) == 0) continue;
            List<int> list = lists[i]!;
            writer.WriteRecordType(RecordType.ArraySinglePrimitive);
            writer.WriteInt32(arrayIds[i]);
            writer.WriteInt32(list.Count);
            writer.WriteByte((byte)PrimitiveType.Int32);
            writer.WriteInt32s(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list));
        }

        writer.WriteRecordType(RecordType.MessageEnd);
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
