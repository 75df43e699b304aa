/*
 * Writes a few samples to memory with WavWriter and checks the resulting WAV file byte by byte,
 * first the 44-byte header and then the data. All numbers are read as little-endian, as the format
 * requires, whatever the machine's own order.
 */
using System.Buffers.Binary;
using System.Text;
using Tilemora.Platform.Imaging;

namespace Tilemora.Tests.Art;

public class WavWriterTests
{
    [Theory]
    [InlineData(44100, 1)]
    [InlineData(22050, 2)]
    public void The_header_describes_16_bit_pcm_and_the_samples_follow(int rate, int channels)
    {
        // Includes both extremes and negative values, to catch sign or byte-order mistakes. Six
        // samples also divide evenly into three stereo frames.
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 12345];
        var file = new MemoryStream();
        WavWriter.Write(file, samples, rate, channels);
        byte[] b = file.ToArray();

        Assert.Equal(44 + 2 * samples.Length, b.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out its own 8 bytes of tag and length: 56 bytes in all give 48.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));                 // PCM
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        // Both rows give 88200 here, so the frame size below, 2 or 4, is what tells them apart.
        Assert.Equal(rate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28)));  // bytes a second
        Assert.Equal(channels * 2, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(32)));        // bytes a frame
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(2 * samples.Length, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));
        for (int i = 0; i < samples.Length; i++)
            Assert.Equal(samples[i], BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i)));
    }
}
