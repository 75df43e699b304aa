namespace Tilemora.Core.SaveFormat;

/// <summary>
/// Reads a <see cref="Save"/> from any binary remoting stream that holds the record, however
/// the writer ordered, numbered or named things; members are found by name, missing ones
/// keep their default and unknown ones are passed over. Anything else is a
/// <see cref="SaveFormatException"/>, and nothing else gets out. The layout this game writes
/// itself is read on a short path first (<see cref="OwnLayoutReader"/>); every other stream
/// goes through the record parser.
/// </summary>
public static class SaveReader
{
    /// <summary>A full save is under a kilobyte; a file this large is not one.</summary>
    public const int MaxInputBytes = 1 << 20;

    public static Save Read(ReadOnlySpan<byte> data)
    {
        if (data.Length > MaxInputBytes)
            throw new SaveFormatException($"The save file is {data.Length} bytes, above the limit of {MaxInputBytes}.");
        return OwnLayoutReader.TryRead(data) ?? ReadAnyLayout(data);
    }

    /// <summary>The general path, for any conforming stream however it is laid out.</summary>
    internal static Save ReadAnyLayout(ReadOnlySpan<byte> data)
    {
        NrbfObjectTable objects = NrbfRecordParser.Parse(data);
        if (objects.Get(objects.RootId) is not ClassObject { Layout.Name: SaveLayout.ClassName } root)
            throw new SaveFormatException($"The save file holds {objects.Get(objects.RootId).Description}, not a {SaveLayout.ClassName}.");
        return Build(root, objects);
    }

    private static Save Build(ClassObject root, NrbfObjectTable objects)
    {
        var save = new Save();
        var seen = new HashSet<string>();
        string[] names = root.Layout.MemberNames;
        for (int i = 0; i < names.Length; i++)
        {
            string name = names[i];
            if (!seen.Add(name)) throw new SaveFormatException($"Member '{name}' appears twice.");
            MemberValue value = root.Values[i];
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
                case nameof(Save.boardState): save.boardState = List(value, name, objects); break;
                case nameof(Save.shapeState): save.shapeState = List(value, name, objects); break;
                case nameof(Save.shapeRotationState): save.shapeRotationState = List(value, name, objects); break;
            }
        }
        return save;
    }

    private static int Int32(MemberValue value, string member) =>
        value.Kind == ValueKind.Int32 ? value.Bits : throw WrongType(member, value, "an Int32");

    private static float Single(MemberValue value, string member) =>
        value.Kind == ValueKind.Single ? BitConverter.Int32BitsToSingle(value.Bits) : throw WrongType(member, value, "a Single");

    private static List<int> List(MemberValue value, string member, NrbfObjectTable objects)
    {
        if (value.Kind == ValueKind.Null) return new List<int>();
        if (value.Kind != ValueKind.Reference) throw WrongType(member, value, "a list");
        if (objects.Get(value.Bits) is not ClassObject { Layout.IsInt32List: true } list)
            throw new SaveFormatException($"Member '{member}' refers to {objects.Get(value.Bits).Description}, not a list of Int32.");

        int[] items = [];
        int? size = null;
        string[] names = list.Layout.MemberNames;
        for (int i = 0; i < names.Length; i++)
        {
            MemberValue field = list.Values[i];
            if (names[i] == SaveLayout.ItemsMember) items = Items(field, member, objects);
            else if (names[i] == SaveLayout.SizeMember) size = Int32(field, $"{member}.{SaveLayout.SizeMember}");
        }

        int count = size ?? throw new SaveFormatException($"The list '{member}' has no {SaveLayout.SizeMember}.");
        if (count < 0) throw new SaveFormatException($"List count {count} of '{member}' is negative.");
        if (count > items.Length)
            throw new SaveFormatException($"List count {count} of '{member}' exceeds its array length {items.Length}.");
        var result = new List<int>(count);
        result.AddRange(items.AsSpan(0, count));
        return result;
    }

    private static int[] Items(MemberValue value, string member, NrbfObjectTable objects)
    {
        if (value.Kind == ValueKind.Null) return [];
        if (value.Kind != ValueKind.Reference) throw WrongType($"{member}.{SaveLayout.ItemsMember}", value, "an array");
        return objects.Get(value.Bits) is Int32ArrayObject array
            ? array.Items
            : throw new SaveFormatException($"The array of '{member}' is {objects.Get(value.Bits).Description}, not an Int32 array.");
    }

    private static SaveFormatException WrongType(string member, MemberValue value, string expected) =>
        new($"Member '{member}' holds {value.Describe()}, expected {expected}.");
}
