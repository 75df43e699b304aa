namespace Tilemora.TestKit;

/// <summary>A run of bytes in a stream.</summary>
internal readonly record struct Extent(int Start, int Length)
{
    public int End => Start + Length;
}

/// <summary>A length-prefixed string: where its prefix stands, how many bytes the prefix takes, how long the text is.</summary>
internal readonly record struct StringField(int PrefixAt, int PrefixBytes, int Length);

/// <summary>A primitive array record: where its length and its items stand.</summary>
internal readonly record struct ArrayField(int LengthAt, int ItemsAt, int Length, int ItemSize);

/// <summary>
/// Where the fields of a binary remoting stream stand, so mutations can aim at what a reader
/// trusts: record boundaries, record and type bytes, lengths, counts, ids and values. Found by
/// walking the records as far as they make sense; a damaged stream is mapped up to its damage,
/// never beyond, and the walk itself never throws.
/// </summary>
internal sealed class SaveStreamMap
{
    /// <summary>The top-level records in order; objects written in place of a member lie inside their holder's record.</summary>
    public List<Extent> Records { get; } = [];

    /// <summary>Offsets of every record type byte, nested ones included.</summary>
    public List<int> RecordTypes { get; } = [];

    /// <summary>Offsets of the member type and primitive type bytes.</summary>
    public List<int> TypeBytes { get; } = [];

    public List<StringField> Strings { get; } = [];

    /// <summary>The library names, a subset of <see cref="Strings"/>.</summary>
    public List<StringField> LibraryNames { get; } = [];

    /// <summary>Offsets of Int32 fields that size something: member counts, array lengths, list counts.</summary>
    public List<int> Counts { get; } = [];

    /// <summary>The list counts among <see cref="Counts"/>: the members named "_size".</summary>
    public List<int> ListCounts { get; } = [];

    /// <summary>Offsets of Int32 fields that name an object, a layout or a library, or refer to one.</summary>
    public List<int> Ids { get; } = [];

    /// <summary>Offsets of four-byte member values (Int32 and Single).</summary>
    public List<int> Values { get; } = [];

    public List<ArrayField> Arrays { get; } = [];

    /// <summary>True when the walk reached the stream's end record.</summary>
    public bool Complete { get; private set; }

    /// <summary>A map with nothing on it: only byte mutations apply.</summary>
    public static SaveStreamMap Empty { get; } = new();

    public static SaveStreamMap Of(byte[] data)
    {
        var map = new SaveStreamMap();
        new Walker(data, map).Run();
        return map;
    }

    // Every step answers whether the stream still makes sense; the first that does not ends the walk.
    private sealed class Walker(byte[] data, SaveStreamMap map)
    {
        private const int MaxMembers = 256;
        private const int MaxDepth = 16;
        private static readonly byte[] SizeName = "_size"u8.ToArray();

        private readonly Dictionary<int, Layout> _layouts = [];
        private int _pos;
        private int _depth;

        public void Run()
        {
            while (_pos < data.Length)
            {
                int start = _pos;
                if (!Record(out bool end)) return;
                map.Records.Add(new Extent(start, _pos - start));
                if (end)
                {
                    map.Complete = true;
                    return;
                }
            }
        }

        private bool Record(out bool end)
        {
            end = false;
            int at = _pos;
            if (!Byte(out byte type)) return false;
            map.RecordTypes.Add(at);
            switch (type)
            {
                case 0x00: return Int(map.Ids, out _) && Int(map.Ids, out _) && Int(null, out _) && Int(null, out _);
                case 0x0B: end = true; return true;
                case 0x0C: return Library();
                case 0x04: return Class(hasLibrary: false);
                case 0x05: return Class(hasLibrary: true);
                case 0x01:
                    return Int(map.Ids, out _) && Int(map.Ids, out int layoutId)
                        && _layouts.TryGetValue(layoutId, out Layout? layout) && Values(layout);
                case 0x06: return Int(map.Ids, out _) && String(out _);
                case 0x0F: return Array();
                default: return false;
            }
        }

        private bool Library()
        {
            if (!Int(map.Ids, out _) || !String(out StringField name)) return false;
            map.LibraryNames.Add(name);
            return true;
        }

        private bool Class(bool hasLibrary)
        {
            if (!Int(map.Ids, out int id) || !String(out _) || !Int(map.Counts, out int count)) return false;
            if (count < 0 || count > MaxMembers) return false;
            var sizes = new bool[count];
            for (int i = 0; i < count; i++)
            {
                if (!String(out StringField name)) return false;
                sizes[i] = data.AsSpan(name.PrefixAt + name.PrefixBytes, name.Length).SequenceEqual(SizeName);
            }
            var types = new byte[count];
            for (int i = 0; i < count; i++)
            {
                if (!TypeByte(out types[i]) || types[i] > 7) return false;
            }
            var primitives = new byte[count];
            for (int i = 0; i < count; i++)
            {
                bool ok = types[i] switch
                {
                    0 or 7 => TypeByte(out primitives[i]),
                    3 => String(out _),
                    4 => String(out _) && Int(map.Ids, out _),
                    _ => true,
                };
                if (!ok) return false;
            }
            if (hasLibrary && !Int(map.Ids, out _)) return false;
            var layout = new Layout(types, primitives, sizes);
            _layouts[id] = layout;
            return Values(layout);
        }

        private bool Values(Layout layout)
        {
            for (int i = 0; i < layout.Types.Length; i++)
            {
                int at = _pos;
                bool ok = layout.Types[i] == 0
                    ? Primitive(layout.Primitives[i], layout.IsSize[i] ? map.Counts : map.Values)
                    : MemberRecord();
                if (!ok) return false;
                if (layout.IsSize[i] && map.Counts.Count > 0 && map.Counts[^1] == at) map.ListCounts.Add(at);
            }
            return true;
        }

        private bool MemberRecord()
        {
            while (true)
            {
                int at = _pos;
                if (!Byte(out byte type)) return false;
                map.RecordTypes.Add(at);
                switch (type)
                {
                    case 0x09: return Int(map.Ids, out _);
                    case 0x0A: return true;
                    case 0x08: return TypeByte(out byte primitive) && Primitive(primitive, map.Values);
                    case 0x0C:
                        if (!Library()) return false;
                        continue;
                }
                if (_depth >= MaxDepth) return false;
                map.RecordTypes.RemoveAt(map.RecordTypes.Count - 1);
                _pos = at;
                _depth++;
                bool ok = Record(out bool end) && !end;
                _depth--;
                return ok;
            }
        }

        private bool Array()
        {
            if (!Int(map.Ids, out _)) return false;
            int lengthAt = _pos;
            if (!Int(map.Counts, out int length) || !TypeByte(out byte primitive)) return false;
            int size = PrimitiveSize(primitive);
            if (length < 0 || size <= 0 || length > (data.Length - _pos) / size) return false;
            map.Arrays.Add(new ArrayField(lengthAt, _pos, length, size));
            _pos += length * size;
            return true;
        }

        private bool Primitive(byte type, List<int> fourByteFields)
        {
            int at = _pos;
            int size = PrimitiveSize(type);
            switch (type)
            {
                case 3: // Char: its UTF-8 bytes, as many as the lead byte says
                    if (!Byte(out byte lead)) return false;
                    return Skip(lead < 0x80 ? 0 : lead >= 0xF0 ? 3 : lead >= 0xE0 ? 2 : 1);
                case 5: // Decimal: its text
                    return String(out _);
                default:
                    if (size == 0 || !Skip(size)) return false;
                    if (size == 4) fourByteFields.Add(at);
                    return true;
            }
        }

        private static int PrimitiveSize(byte type) => type switch
        {
            1 or 2 or 10 => 1,
            7 or 14 => 2,
            8 or 11 or 15 => 4,
            6 or 9 or 12 or 13 or 16 => 8,
            _ => 0,
        };

        private bool String(out StringField field)
        {
            field = default;
            int at = _pos;
            int length = 0;
            for (int shift = 0; ; shift += 7)
            {
                if (shift > 28 || !Byte(out byte part)) return false;
                length |= (part & 0x7F) << shift;
                if ((part & 0x80) == 0) break;
            }
            if (length < 0 || length > data.Length - _pos) return false;
            field = new StringField(at, _pos - at, length);
            map.Strings.Add(field);
            _pos += length;
            return true;
        }

        private bool TypeByte(out byte value)
        {
            int at = _pos;
            if (!Byte(out value)) return false;
            map.TypeBytes.Add(at);
            return true;
        }

        private bool Int(List<int>? fields, out int value)
        {
            value = 0;
            if (data.Length - _pos < 4) return false;
            fields?.Add(_pos);
            value = BitConverter.ToInt32(data, _pos);
            _pos += 4;
            return true;
        }

        private bool Byte(out byte value)
        {
            value = 0;
            if (_pos >= data.Length) return false;
            value = data[_pos++];
            return true;
        }

        private bool Skip(int count)
        {
            if (count > data.Length - _pos) return false;
            _pos += count;
            return true;
        }

        private sealed record Layout(byte[] Types, byte[] Primitives, bool[] IsSize);
    }
}
