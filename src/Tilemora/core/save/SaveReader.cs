using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Tilemora.Core.SaveFormat;

/// <summary>
/// Reads a <see cref="Save"/> from any binary remoting stream that holds the record, however
/// the writer ordered, numbered or named things; members are found by name, missing ones
/// keep their default and unknown ones are passed over. Anything else is a
/// <see cref="SaveFormatException"/>, and nothing else gets out. The layout this game writes
/// itself is read on a short path first (<see cref="OwnLayoutReader"/>); every other stream
/// goes through the standard decoder, which loads no types, does not recurse and sizes
/// nothing from what the file claims, with the game's own bounds and messages around it.
/// </summary>
public static class SaveReader
{
    /// <summary>A full save is under a kilobyte; a file this large is not one.</summary>
    public const int MaxInputBytes = 1 << 20;

    /// <summary>A list holds a board's tiles or three shapes; a longer one is damage, not a save.</summary>
    public const int MaxListLength = 10_000;

    public static Save Read(ReadOnlySpan<byte> data)
    {
        if (data.Length > MaxInputBytes)
            throw new SaveFormatException($"The save file is {data.Length} bytes, above the limit of {MaxInputBytes}.");
        return OwnLayoutReader.TryRead(data) ?? ReadAnyLayout(data);
    }

    /// <summary>The general path, for any conforming stream however it is laid out.</summary>
    internal static Save ReadAnyLayout(ReadOnlySpan<byte> data)
    {
        using var stream = new MemoryStream(data.ToArray(), writable: false);
        try
        {
            SerializationRecord root = NrbfDecoder.Decode(stream, leaveOpen: true);
            if (stream.Position < stream.Length)
                throw new SaveFormatException($"{stream.Length - stream.Position} bytes follow the end of the save at offset {stream.Position}.");
            if (root is not ClassRecord record || !record.TypeName.FullName.Equals(SaveLayout.ClassName, StringComparison.Ordinal))
                throw new SaveFormatException($"The save file holds {Describe(root)}, not a {SaveLayout.ClassName}.");
            // The decoder resolves references as members are read, so a broken one shows here too.
            return Build(record);
        }
        catch (EndOfStreamException)
        {
            throw SaveFormatException.Truncated((int)stream.Position);
        }
        catch (Exception e) when (e is SerializationException or NotSupportedException or IOException or DecoderFallbackException
                                      or ArgumentException or OverflowException or InvalidCastException)
        {
            throw new SaveFormatException($"The save file is not a readable binary stream near offset {stream.Position}: {e.Message}", e);
        }
    }

    private static Save Build(ClassRecord root)
    {
        var save = new Save();
        foreach (string name in root.MemberNames)
        {
            object? value = root.GetRawValue(name);
            switch (name)
            {
                case nameof(Save.score): save.score = Int32(value, name); break;
                case nameof(Save.best): save.best = Int32(value, name); break;
                case nameof(Save.playMusic): save.playMusic = Int32(value, name); break;
                case nameof(Save.playSFX): save.playSFX = Int32(value, name); break;
                case nameof(Save.playedTime): save.playedTime = Single(value, name); break;
                case nameof(Save.launchCount): save.launchCount = Int32(value, name); break;
                case nameof(Save.isTutorial): save.isTutorial = Int32(value, name); break;
                case nameof(Save.gameOverCount): save.gameOverCount = Int32(value, name); break;
                case nameof(Save.restartCount): save.restartCount = Int32(value, name); break;
                case nameof(Save.lastAdTime): save.lastAdTime = Single(value, name); break;
                case nameof(Save.lastRewardTime): save.lastRewardTime = Single(value, name); break;
                case nameof(Save.rewardPlayed): save.rewardPlayed = Int32(value, name); break;
                case nameof(Save.boardState): save.boardState = List(value, name); break;
                case nameof(Save.shapeState): save.shapeState = List(value, name); break;
                case nameof(Save.shapeRotationState): save.shapeRotationState = List(value, name); break;
            }
        }
        return save;
    }

    private static int Int32(object? value, string member) =>
        value is int number ? number : throw WrongType(member, value, "an Int32");

    private static float Single(object? value, string member) =>
        value is float number ? number : throw WrongType(member, value, "a Single");

    private static List<int> List(object? value, string member)
    {
        if (value is null) return new List<int>();
        if (value is not ClassRecord list || !IsInt32List(list))
            throw new SaveFormatException($"Member '{member}' refers to {Describe(value)}, not a list of Int32.");

        SZArrayRecord<int>? items = null;
        int? size = null;
        foreach (string name in list.MemberNames)
        {
            if (name == SaveLayout.ItemsMember) items = Items(list.GetRawValue(name), member);
            else if (name == SaveLayout.SizeMember) size = Int32(list.GetRawValue(name), $"{member}.{SaveLayout.SizeMember}");
        }

        int count = size ?? throw new SaveFormatException($"The list '{member}' has no {SaveLayout.SizeMember}.");
        int length = items?.Length ?? 0;
        if (count < 0) throw new SaveFormatException($"List count {count} of '{member}' is negative.");
        if (count > length)
            throw new SaveFormatException($"List count {count} of '{member}' exceeds its array length {length}.");
        var result = new List<int>(count);
        if (count > 0) result.AddRange(new ReadOnlySpan<int>((int[])items!.GetArray(), 0, count));
        return result;
    }

    private static SZArrayRecord<int>? Items(object? value, string member)
    {
        if (value is null) return null;
        if (value is not SZArrayRecord<int> array)
            throw new SaveFormatException($"The array of '{member}' is {Describe(value)}, not an Int32 array.");
        if (array.Length > MaxListLength)
            throw new SaveFormatException($"Array length {array.Length} of '{member}' is out of range (0 to {MaxListLength}).");
        return array;
    }

    /// <summary>Other runtimes name another assembly after the element type; the part before it is common to all.</summary>
    private static bool IsInt32List(ClassRecord record) =>
        record.TypeName.FullName.StartsWith(SaveLayout.ListTypeNamePrefix, StringComparison.Ordinal);

    private static string Describe(object? value) => value switch
    {
        null => "null",
        ClassRecord c when IsInt32List(c) => "a list of Int32",
        ClassRecord c => $"an object of class {c.TypeName.FullName}",
        SZArrayRecord<int> => "an Int32 array",
        ArrayRecord a => $"an array of type {a.TypeName.FullName}",
        PrimitiveTypeRecord p => $"a {p.Value.GetType().Name}",
        SerializationRecord r => $"a {r.RecordType} record",
        string => "a string",
        _ => $"a {value.GetType().Name}",
    };

    private static SaveFormatException WrongType(string member, object? value, string expected) =>
        new($"Member '{member}' holds {Describe(value)}, expected {expected}.");
}
