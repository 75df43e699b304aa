/*
 * Each write puts its bytes at a shared position and then advances it, so the order of calls is
 * the order of bytes in the stream. SaveWriter passes the writer by ref, because a copy would
 * advance only its own position. A write that does not fit the remaining span throws.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tilemora.Core.SaveFormat;

/// <summary>
/// Little-endian primitives and length-prefixed strings into a span the caller sized
/// beforehand, so writing a save needs no growing buffer.
/// </summary>
internal ref struct NrbfSpanWriter(Span<byte> destination)
{
    private readonly Span<byte> _buffer = destination;
    private int _position;

    public readonly int Position => _position;

    public readonly ReadOnlySpan<byte> Written => _buffer[.._position];

    public void WriteByte(byte value) => _buffer[_position++] = value;

    public void WriteRecordType(RecordType type) => WriteByte((byte)type);

    public void WriteInt32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(_buffer[_position..], value);
        _position += sizeof(int);
    }

    public void WriteSingle(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_buffer[_position..], value);
        _position += sizeof(float);
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(_buffer[_position..]);
        _position += bytes.Length;
    }

    public void WriteInt32s(ReadOnlySpan<int> values)
    {
        // Slicing to the exact size makes a short buffer throw before any item is copied. The
        // block copy below gives the right bytes only where memory is already little-endian.
        Span<byte> target = _buffer.Slice(_position, values.Length * sizeof(int));
        if (BitConverter.IsLittleEndian)
        {
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(values).CopyTo(target);
        }
        else
        {
            for (int i = 0; i < values.Length; i++)
                BinaryPrimitives.WriteInt32LittleEndian(target[(i * sizeof(int))..], values[i]);
        }
        _position += target.Length;
    }

    public void WriteString(string value)
    {
        int length = Encoding.UTF8.GetByteCount(value);
        // Seven bits go out per byte, lowest first, with 0x80 set while more follow: length 300
        // becomes AC 02.
        for (uint rest = (uint)length; ; rest >>= 7)
        {
            if (rest < 0x80)
            {
                WriteByte((byte)rest);
                break;
            }
            WriteByte((byte)(rest | 0x80));
        }
        _position += Encoding.UTF8.GetBytes(value, _buffer[_position..]);
    }

    /// <summary>What <see cref="WriteString"/> takes: the 7-bit length prefix and the UTF-8 bytes.</summary>
    public static int StringSize(string value)
    {
        int length = Encoding.UTF8.GetByteCount(value);
        int prefix = 1;
        // Must count the same prefix bytes WriteString emits, or sizes worked out beforehand go
        // wrong: 127 takes one, 128 takes two.
        for (uint rest = (uint)length >> 7; rest != 0; rest >>= 7) prefix++;
        return prefix + length;
    }
}
