/*
 * Builds a 44-byte WAVE header on the stack, its sizes worked out from the sample count, and
 * writes it followed by the samples. The sizes are known up front, so the output stream never
 * needs to seek back. Save passes a clip's samples, rate and channels to Write on a new file.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Tilemora.Platform.Audio;

namespace Tilemora.Platform.Imaging;

/// <summary>Writes 16-bit PCM samples as a RIFF WAVE file.</summary>
public static class WavWriter
{
    private const int HeaderSize = 44;

    public static void Save(string path, AudioClip clip)
    {
        using var file = File.Create(path);
        Write(file, clip.Samples, clip.SampleRate, clip.Channels);
    }

    public static void Write(Stream output, ReadOnlySpan<short> samples, int sampleRate, int channels)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        // The span's length already counts the samples of all channels, so only the two bytes per
        // sample multiply it.
        int dataSize = checked(samples.Length * 2);
        int blockAlign = channels * 2;

        Span<byte> h = stackalloc byte[HeaderSize];
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes: 100 samples make 200 data bytes, 236
        // here and a 244-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], HeaderSize - 8 + dataSize);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);          // fmt chunk size
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);           // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);          // bits per sample
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataSize);
        output.Write(h);

        // WAVE samples are little-endian, so here memory already has the file's layout and goes
        // out in one write; otherwise each sample is converted below.
        if (BitConverter.IsLittleEndian)
        {
            output.Write(MemoryMarshal.AsBytes(samples));
            return;
        }
        Span<byte> word = stackalloc byte[2];
        foreach (short s in samples)
        {
            BinaryPrimitives.WriteInt16LittleEndian(word, s);
            output.Write(word);
        }
    }
}
