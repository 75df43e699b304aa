using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Tilemora.Core.SaveFormat;

/// <summary>
/// Little-endian primitives and length-prefixed strings out of untrusted bytes: every read
/// checks what is left first, so a damaged file ends in a <see cref="SaveFormatException"/>
/// and never in an out-of-range read or a large allocation.
/// </summary>
internal ref struct NrbfSpanReader(ReadOnlySpan<byte> data)
{
    /// <summary>Names and library strings are short; a longer one means damage, not a save.</summary>
    public const int MaxStringBytes = 4096;

    private readonly ReadOnlySpan<byte> _data = data;
    private int _position;

    public readonly int Position => _position;

    public readonly int Remaining => _data.Length - _position;

    public byte ReadByte()
    {
        Require(1);
        return _data[_position++];
    }

    public int ReadInt32()
    {
        Require(sizeof(int));
        int value = BinaryPrimitives.ReadInt32LittleEndian(_data[_position..]);
        _position += sizeof(int);
        return value;
    }

    public void Skip(int count)
    {
        Require(count);
        _position += count;
    }

    /// <summary>Fills <paramref name="target"/> with consecutive little-endian Int32 values.</summary>
    public void ReadInt32s(Span<int> target)
    {
        ReadOnlySpan<byte> source = Take(target.Length * sizeof(int));
        if (BitConverter.IsLittleEndian)
        {
            source.CopyTo(MemoryMarshal.AsBytes(target));
            return;
        }
        for (int i = 0; i < target.Length; i++)
            target[i] = BinaryPrimitives.ReadInt32LittleEndian(source[(i * sizeof(int))..]);
    }

    /// <summary>A length-prefixed UTF-8 string; the names a save normally holds come back without a new string.</summary>
    public string ReadString()
    {
        int offset = _position;
        ReadOnlySpan<byte> bytes = TakeString();
        byte[][] known = SaveLayout.KnownStringsUtf8;
        for (int i = 0; i < known.Length; i++)
        {
            if (bytes.SequenceEqual(known[i])) return SaveLayout.KnownStrings[i];
        }
        // The format's strings are UTF-8; decoding anything else with replacement characters
        // would cost many times the input in allocations before the name could be refused.
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
            throw new SaveFormatException($"The string at offset {offset} is not UTF-8.");
        return Encoding.UTF8.GetString(bytes);
    }

    public void SkipString() => TakeString();

    private ReadOnlySpan<byte> TakeString()
    {
        int offset = _position;
        int length = ReadLengthPrefix();
        if (length > MaxStringBytes)
            throw new SaveFormatException($"String of {length} bytes at offset {offset} is longer than the {MaxStringBytes} allowed.");
        return Take(length);
    }

    // Seven bits a byte, low bits first; five bytes hold any Int32 length.
    private int ReadLengthPrefix()
    {
        int offset = _position;
        uint length = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte part = ReadByte();
            length |= (uint)(part & 0x7F) << shift;
            if ((part & 0x80) == 0)
            {
                if (shift == 28 && part > 0x07)
                    throw new SaveFormatException($"String length at offset {offset} is out of range.");
                return (int)length;
            }
        }
        throw new SaveFormatException($"String length prefix at offset {offset} is longer than 5 bytes.");
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        Require(count);
        ReadOnlySpan<byte> slice = _data.Slice(_position, count);
        _position += count;
        return slice;
    }

    private readonly void Require(int count)
    {
        if ((uint)count > (uint)Remaining) throw SaveFormatException.Truncated(_position);
    }
}
