/*
 * Turns the bytes of a save into a table of objects by id, in one forward pass over a shared
 * reader. Parse reads the header first, because the table needs its root id, then loops over
 * records until the end marker. Each object record is read whole before it enters the table, and
 * an object written inside a member goes through the same path recursively. References stay as ids
 * and are not resolved here, so they may point forward. Layouts and libraries must be declared
 * before a record uses them. Bad input ends in a SaveFormatException, and no partial table is
 * returned.
 */
namespace Tilemora.Core.SaveFormat;

/// <summary>
/// Reads the records of one binary remoting stream into an <see cref="NrbfObjectTable"/>:
/// classes with their member values, Int32 arrays, strings. Accepts records in any order and
/// objects written in place of a member; refuses record kinds a save never holds.
/// </summary>
internal ref struct NrbfRecordParser
{
    /// <summary>
    /// Checked before ReadClass sizes its arrays, so a damaged count cannot cause a large
    /// allocation.
    /// </summary>
    public const int MaxMembers = 256;
    public const int MaxArrayLength = 10_000;

    // Objects written in place of a member nest; a real save nests two deep.
    private const int MaxDepth = 16;

    /// <summary>
    /// Must not become readonly: calls would then advance a copy of this struct, and the position
    /// would stay where it was.
    /// </summary>
    private NrbfSpanReader _reader;
    private readonly NrbfObjectTable _objects;
    private readonly Dictionary<int, ClassLayout> _layouts = new();
    private readonly HashSet<int> _libraries = new();
    private int _depth;

    private NrbfRecordParser(ReadOnlySpan<byte> data)
    {
        _reader = new NrbfSpanReader(data);
        _objects = new NrbfObjectTable(ReadHeader());
    }

    public static NrbfObjectTable Parse(ReadOnlySpan<byte> data)
    {
        var parser = new NrbfRecordParser(data);
        parser.ReadRecords();
        return parser._objects;
    }

    private int ReadHeader()
    {
        byte type = _reader.ReadByte();
        if (type != (byte)RecordType.SerializedStreamHeader) throw SaveFormatException.UnexpectedRecord(type, 0);
        int rootId = _reader.ReadInt32();
        _reader.ReadInt32(); // header id: only remoting calls use it
        int major = _reader.ReadInt32();
        int minor = _reader.ReadInt32();
        if (major != 1 || minor != 0)
            throw new SaveFormatException($"Unsupported format version {major}.{minor}.");
        return rootId;
    }

    private void ReadRecords()
    {
        while (true)
        {
            int offset = _reader.Position;
            byte type = _reader.ReadByte();
            // Only this marker ends the loop; a stream that stops without it fails in ReadByte as
            // truncated.
            if (type == (byte)RecordType.MessageEnd) break;
            if (type == (byte)RecordType.BinaryLibrary) ReadLibrary();
            else ReadObject(type, offset);
        }
        if (_reader.Remaining > 0)
            throw new SaveFormatException($"{_reader.Remaining} bytes follow the end of the save at offset {_reader.Position}.");
    }

    private void ReadLibrary()
    {
        _libraries.Add(_reader.ReadInt32());
        _reader.SkipString();
    }

    /// <summary>An object record whose type byte at <paramref name="offset"/> is read; returns its id.</summary>
    private int ReadObject(byte type, int offset)
    {
        int id = _reader.ReadInt32();
        NrbfObject value = (RecordType)type switch
        {
            RecordType.ClassWithMembersAndTypes => ReadClass(id, hasLibrary: true),
            RecordType.SystemClassWithMembersAndTypes => ReadClass(id, hasLibrary: false),
            RecordType.ClassWithId => ReadClassValues(ReuseLayout(id)),
            RecordType.ArraySinglePrimitive => ReadArray(id),
            RecordType.BinaryObjectString => ReadStringObject(),
            _ => throw SaveFormatException.UnexpectedRecord(type, offset),
        };
        // Runs after the values are read, so objects nested in this one are already in the table.
        // An id that is already taken throws, with the offset of this record's type byte.
        _objects.Add(id, value, offset);
        return id;
    }

    private ClassObject ReadClass(int id, bool hasLibrary)
    {
        string name = _reader.ReadString();
        int countOffset = _reader.Position;
        int count = _reader.ReadInt32();
        if (count < 0 || count > MaxMembers)
            throw new SaveFormatException($"Member count {count} at offset {countOffset} is out of range.");

        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = _reader.ReadString();

        // All type bytes come first, then the extra info of those types that have any. For
        // Primitive, SystemClass, Primitive the stream holds three type bytes, then a primitive
        // type, a class name and a primitive type.
        var types = new BinaryType[count];
        for (int i = 0; i < count; i++)
        {
            int typeOffset = _reader.Position;
            byte type = _reader.ReadByte();
            if (type > (byte)BinaryType.PrimitiveArray)
                throw new SaveFormatException($"Unknown member type 0x{type:X2} at offset {typeOffset}.");
            types[i] = (BinaryType)type;
        }

        var primitives = new PrimitiveType[count];
        for (int i = 0; i < count; i++) primitives[i] = ReadTypeInfo(types[i]);

        if (hasLibrary)
        {
            int libraryOffset = _reader.Position;
            int library = _reader.ReadInt32();
            if (!_libraries.Contains(library))
                throw new SaveFormatException($"Class {name} at offset {libraryOffset} names library {library}, which no record before it declares.");
        }

        var layout = new ClassLayout(name, names, types, primitives);
        // Registered under the object's id before the values are read, so an object nested in
        // those values can already reuse the layout.
        if (!_layouts.TryAdd(id, layout))
            throw new SaveFormatException($"Class layout {id} of {name} is declared twice.");
        return ReadClassValues(layout);
    }

    /// <summary>
    /// Consumes exactly the extra info the type carries, or the next member's info would be read
    /// from the wrong place. Class names and library ids are passed over; types without info take
    /// no bytes and give 0.
    /// </summary>
    private PrimitiveType ReadTypeInfo(BinaryType type)
    {
        switch (type)
        {
            case BinaryType.Primitive:
            case BinaryType.PrimitiveArray:
                return ReadPrimitiveType();
            case BinaryType.SystemClass:
                _reader.SkipString();
                break;
            case BinaryType.Class:
                _reader.SkipString();
                _reader.ReadInt32();
                break;
        }
        return 0;
    }

    /// <summary>
    /// The object's own id is already consumed; the id read here is that of the earlier object
    /// whose record declared the layout.
    /// </summary>
    private ClassLayout ReuseLayout(int id)
    {
        int offset = _reader.Position;
        int layoutId = _reader.ReadInt32();
        return _layouts.TryGetValue(layoutId, out ClassLayout? layout)
            ? layout
            : throw new SaveFormatException($"Object {id} at offset {offset} reuses class layout {layoutId}, which no record before it declares.");
    }

    private ClassObject ReadClassValues(ClassLayout layout)
    {
        var values = new MemberValue[layout.MemberNames.Length];
        for (int i = 0; i < values.Length; i++)
        {
            // Only a Primitive member stands in the stream as a bare value. A PrimitiveArray
            // member also has an entry in PrimitiveTypes, but its content comes as a record, such
            // as a reference.
            values[i] = layout.MemberTypes[i] == BinaryType.Primitive
                ? ReadPrimitive(layout.PrimitiveTypes[i])
                : ReadMemberRecord();
        }
        return new ClassObject(layout, values);
    }

    /// <summary>A member that is not a primitive: a reference, null, a boxed primitive, or an object in its place.</summary>
    private MemberValue ReadMemberRecord()
    {
        int offset = _reader.Position;
        byte type = _reader.ReadByte();
        // Library records may stand before the member's own record and give it no value. The
        // offset moves along, so an error names the record that really failed.
        while (type == (byte)RecordType.BinaryLibrary)
        {
            ReadLibrary();
            offset = _reader.Position;
            type = _reader.ReadByte();
        }
        switch ((RecordType)type)
        {
            case RecordType.MemberReference:
                return MemberValue.Reference(_reader.ReadInt32());
            case RecordType.ObjectNull:
                return MemberValue.Null;
            case RecordType.MemberPrimitiveTyped:
                return ReadPrimitive(ReadPrimitiveType());
        }
        // Bounds the recursion through ReadObject, so deep nesting cannot exhaust the stack. A
        // top-level object counts 0; the sixteenth level inside it is accepted and the seventeenth
        // throws.
        if (++_depth > MaxDepth)
            throw new SaveFormatException($"Objects nest deeper than {MaxDepth} levels at offset {offset}.");
        int id = ReadObject(type, offset);
        _depth--;
        return MemberValue.Reference(id);
    }

    private Int32ArrayObject ReadArray(int id)
    {
        int lengthOffset = _reader.Position;
        int length = _reader.ReadInt32();
        if (length < 0 || length > MaxArrayLength)
            throw new SaveFormatException($"Array length {length} at offset {lengthOffset} is out of range (0 to {MaxArrayLength}).");
        int typeOffset = _reader.Position;
        PrimitiveType type = ReadPrimitiveType();
        if (type != PrimitiveType.Int32)
            throw new SaveFormatException($"Array {id} at offset {typeOffset} holds {type}; a save's arrays hold Int32.");
        // Checked before allocating: with 10 bytes left, 10 / 4 gives 2, so a length of 3 is
        // refused. Dividing the remainder also avoids multiplying the length.
        if (length > _reader.Remaining / sizeof(int)) throw SaveFormatException.Truncated(_reader.Position);
        var items = new int[length];
        _reader.ReadInt32s(items);
        return new Int32ArrayObject(items);
    }

    private StringObject ReadStringObject()
    {
        _reader.SkipString();
        return StringObject.Instance;
    }

    private PrimitiveType ReadPrimitiveType()
    {
        int offset = _reader.Position;
        byte type = _reader.ReadByte();
        // An undefined byte must stop here, since ReadPrimitive's default case would otherwise
        // step over eight bytes for it.
        return Enum.IsDefined((PrimitiveType)type)
            ? (PrimitiveType)type
            : throw new SaveFormatException($"Unknown primitive type 0x{type:X2} at offset {offset}.");
    }

    /// <summary>Keeps Int32 and Single values; steps over the other primitives by their size.</summary>
    private MemberValue ReadPrimitive(PrimitiveType type)
    {
        switch (type)
        {
            case PrimitiveType.Int32:
            case PrimitiveType.Single:
                // A Single is kept as its raw bits, not converted: 1.5 is stored as 0x3FC00000.
                return MemberValue.Number(type, _reader.ReadInt32());
            case PrimitiveType.Boolean or PrimitiveType.Byte or PrimitiveType.SByte:
                _reader.Skip(1);
                break;
            case PrimitiveType.Int16 or PrimitiveType.UInt16:
                _reader.Skip(2);
                break;
            case PrimitiveType.UInt32:
                _reader.Skip(4);
                break;
            case PrimitiveType.Char:
                SkipUtf8Char();
                break;
            case PrimitiveType.Decimal:
                _reader.SkipString();
                break;
            default: // the eight-byte ones: Int64, UInt64, Double, TimeSpan, DateTime
                _reader.Skip(8);
                break;
        }
        // The value is dropped but the type is kept, so the member can still be described in a
        // message.
        return MemberValue.Number(type, 0);
    }

    // A Char is stored as its UTF-8 bytes; the lead byte tells how many.
    private void SkipUtf8Char()
    {
        byte lead = _reader.ReadByte();
        // For the euro sign, bytes E2 82 AC, the lead 0xE2 is at least 0xE0 but below 0xF0, so two
        // more bytes are skipped.
        int rest = lead < 0x80 ? 0 : lead >= 0xF0 ? 3 : lead >= 0xE0 ? 2 : 1;
        _reader.Skip(rest);
    }
}
