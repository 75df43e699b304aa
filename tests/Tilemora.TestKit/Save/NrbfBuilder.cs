using System.Text;
using Tilemora.Core.SaveFormat;

namespace Tilemora.TestKit;

/// <summary>
/// Hand-made binary remoting streams, record by record, for the layouts and faults other
/// writers and damaged files produce. Nothing is checked: it writes what it is told.
/// </summary>
internal sealed class NrbfBuilder
{
    private readonly MemoryStream _stream = new();
    private readonly BinaryWriter _writer;

    public NrbfBuilder() => _writer = new BinaryWriter(_stream, Encoding.UTF8);

    public NrbfBuilder Bytes(params byte[] bytes) { _writer.Write(bytes); return this; }

    public NrbfBuilder Int32(int value) { _writer.Write(value); return this; }

    public NrbfBuilder Single(float value) { _writer.Write(value); return this; }

    /// <summary>A length-prefixed UTF-8 string, the prefix in 7-bit groups.</summary>
    public NrbfBuilder String(string value) { _writer.Write(value); return this; }

    public NrbfBuilder Header(int rootId = 1, int major = 1) =>
        Bytes(0x00).Int32(rootId).Int32(-1).Int32(major).Int32(0);

    public NrbfBuilder Library(int id, string name = "Other.Writer, Version=3.1.0.0, Culture=neutral, PublicKeyToken=null") =>
        Bytes(0x0C).Int32(id).String(name);

    /// <summary>A class with members and types, and its values; a system class when there is no library.</summary>
    public NrbfBuilder Class(int id, string name, int? libraryId, params IEnumerable<Member> members)
    {
        Member[] all = members.ToArray();
        Bytes(libraryId is null ? (byte)0x04 : (byte)0x05).Int32(id).String(name).Int32(all.Length);
        foreach (Member member in all) String(member.Name);
        foreach (Member member in all) Bytes(member.Type);
        foreach (Member member in all) member.Info(this);
        if (libraryId is { } library) Int32(library);
        foreach (Member member in all) member.Value(this);
        return this;
    }

    /// <summary>An object reusing the layout of the class record <paramref name="layoutId"/>.</summary>
    public NrbfBuilder ClassWithId(int id, int layoutId, params IEnumerable<Member> members)
    {
        Bytes(0x01).Int32(id).Int32(layoutId);
        foreach (Member member in members) member.Value(this);
        return this;
    }

    public NrbfBuilder IntArray(int id, IEnumerable<int> items, int? length = null)
    {
        int[] all = items.ToArray();
        Bytes(0x0F).Int32(id).Int32(length ?? all.Length).Bytes((byte)PrimitiveType.Int32);
        foreach (int item in all) Int32(item);
        return this;
    }

    public NrbfBuilder Reference(int id) => Bytes(0x09).Int32(id);

    public NrbfBuilder Null() => Bytes(0x0A);

    public NrbfBuilder End() => Bytes(0x0B);

    public byte[] ToArray()
    {
        _writer.Flush();
        return _stream.ToArray();
    }
}

/// <summary>A member: its name, its type byte, what follows the type bytes for it, and its value.</summary>
internal sealed record Member(string Name, byte Type, Action<NrbfBuilder> Info, Action<NrbfBuilder> Value)
{
    public static Member Int32(string name, int value) =>
        new(name, 0x00, b => b.Bytes((byte)PrimitiveType.Int32), b => b.Int32(value));

    public static Member Single(string name, float value) =>
        new(name, 0x00, b => b.Bytes((byte)PrimitiveType.Single), b => b.Single(value));

    public static Member Primitive(string name, PrimitiveType type, params byte[] raw) =>
        new(name, 0x00, b => b.Bytes((byte)type), b => b.Bytes(raw));

    /// <summary>A member typed Object whose value is a record: written by <paramref name="value"/>.</summary>
    public static Member Object(string name, Action<NrbfBuilder> value) => new(name, 0x02, _ => { }, value);

    public static Member List(string name, Action<NrbfBuilder> value, string typeName = SaveLayout.ListTypeName) =>
        new(name, 0x03, b => b.String(typeName), value);

    /// <summary>The members of a list of Int32: its array, its count and its change count.</summary>
    public static Member[] ListMembers(Action<NrbfBuilder> items, int size) =>
    [
        new("_items", 0x07, b => b.Bytes((byte)PrimitiveType.Int32), items),
        Int32("_size", size),
        Int32("_version", size),
    ];
}
