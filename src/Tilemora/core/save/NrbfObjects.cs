namespace Tilemora.Core.SaveFormat;

// What the record parser keeps of a stream: each object by id, with member values that
// refer to other objects by id, so the save can be put together once every record is in.

internal enum ValueKind : byte { Int32, Single, OtherPrimitive, Reference, Null }

internal readonly struct MemberValue
{
    private MemberValue(ValueKind kind, PrimitiveType primitive, int bits)
    {
        Kind = kind;
        Primitive = primitive;
        Bits = bits;
    }

    public ValueKind Kind { get; }

    public PrimitiveType Primitive { get; }

    /// <summary>The Int32, the Single's bits, or the id referred to.</summary>
    public int Bits { get; }

    public static MemberValue Null => new(ValueKind.Null, 0, 0);

    public static MemberValue Reference(int id) => new(ValueKind.Reference, 0, id);

    public static MemberValue Number(PrimitiveType type, int bits) => type switch
    {
        PrimitiveType.Int32 => new(ValueKind.Int32, type, bits),
        PrimitiveType.Single => new(ValueKind.Single, type, bits),
        _ => new(ValueKind.OtherPrimitive, type, 0),
    };

    public string Describe() => Kind switch
    {
        ValueKind.Null => "null",
        ValueKind.Reference => $"a reference to object {Bits}",
        _ => $"a {Primitive}",
    };
}

/// <summary>A class's name and members as its first record declared them; later objects of the class reuse it by id.</summary>
internal sealed class ClassLayout(string name, string[] memberNames, BinaryType[] memberTypes, PrimitiveType[] primitiveTypes)
{
    public string Name { get; } = name;

    public string[] MemberNames { get; } = memberNames;

    public BinaryType[] MemberTypes { get; } = memberTypes;

    /// <summary>For primitive and primitive-array members, the element type; otherwise 0.</summary>
    public PrimitiveType[] PrimitiveTypes { get; } = primitiveTypes;

    public bool IsInt32List => Name.StartsWith(SaveLayout.ListTypeNamePrefix, StringComparison.Ordinal);
}

internal abstract class NrbfObject
{
    /// <summary>What the object is, for error messages.</summary>
    public abstract string Description { get; }
}

internal sealed class ClassObject(ClassLayout layout, MemberValue[] values) : NrbfObject
{
    public ClassLayout Layout { get; } = layout;

    public MemberValue[] Values { get; } = values;

    public override string Description => Layout.IsInt32List ? "a list of Int32" : $"an object of class {Layout.Name}";
}

internal sealed class Int32ArrayObject(int[] items) : NrbfObject
{
    public int[] Items { get; } = items;

    public override string Description => "an Int32 array";
}

/// <summary>A string object; a save has no use for its text, only for its place among the ids.</summary>
internal sealed class StringObject : NrbfObject
{
    public static readonly StringObject Instance = new();

    public override string Description => "a string";
}

internal sealed class NrbfObjectTable(int rootId)
{
    private readonly Dictionary<int, NrbfObject> _objects = new();

    public int RootId { get; } = rootId;

    public void Add(int id, NrbfObject value, int offset)
    {
        if (!_objects.TryAdd(id, value))
            throw new SaveFormatException($"Object id {id} at offset {offset} is already taken.");
    }

    public NrbfObject Get(int id) =>
        _objects.TryGetValue(id, out NrbfObject? value)
            ? value
            : throw new SaveFormatException($"Object {id} is referred to but not in the save file.");
}
