/*
 * Load walks the chunks of a WAV file, keeps the format it finds in "fmt " and passes the first
 * "data" chunk to Decode, which turns the samples into floats. The format chunk has to come before
 * the data: otherwise format and bits are still 0 and Decode throws.
 */
using System.Buffers.Binary;

namespace Tilemora.Tests.Window;

/// <summary>Reads what OpenAL's wave writer recorded: 16-bit or float samples, plain or extensible format.</summary>
public sealed class WaveFile
{
    private WaveFile(float[] samples, int rate, int channels)
    {
        Samples = samples;
        SampleRate = rate;
        Channels = channels;
    }

    /// <summary>
    /// Channels stay interleaved, so a stereo file gives left, right, left, right.
    /// </summary>
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>The loudest sample, 0 for silence and 1 for full scale.</summary>
    public float Peak => Samples.Length == 0 ? 0f : Samples.Max(MathF.Abs);

    public static WaveFile Load(string path)
    {
        byte[] d = File.ReadAllBytes(path);
        if (d.Length < 12 || d[0] != 'R' || d[8] != 'W') throw new InvalidDataException($"{path} is not a WAV file.");
        int format = 0, channels = 0, rate = 0, bits = 0;
        for (int at = 12; at + 8 <= d.Length;)
        {
            string id = System.Text.Encoding.ASCII.GetString(d, at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(at + 4));
            // A size that runs past the end of the file is cut to the bytes there are: with 1000
            // declared and 600 left, the body is 600 long.
            ReadOnlySpan<byte> body = d.AsSpan(at + 8, Math.Min(size, d.Length - at - 8));
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // The extensible format names the real one in the first two bytes of its sub-format.
                if (format == 0xFFFE) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }
            else if (id == "data")
            {
                return new WaveFile(Decode(body, format, bits), rate, channels);
            }
            // Chunks are padded to an even length, so a size of 5 moves on by 8 + 5 + 1 = 14
            // bytes.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path} has no sample data.");
    }

    private static float[] Decode(ReadOnlySpan<byte> data, int format, int bits)
    {
        if (format == 3 && bits == 32)
        {
            var f = new float[data.Length / 4];
            for (int i = 0; i < f.Length; i++) f[i] = BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]);
            return f;
        }
        if (format == 1 && bits == 16)
        {
            var s = new float[data.Length / 2];
            // Dividing by 32768 maps -32768 to exactly -1 and 32767 to just under 1.
            for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32768f;
            return s;
        }
        throw new InvalidDataException($"Unexpected WAV sample format {format} with {bits} bits.");
    }
}
