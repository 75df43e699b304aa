/*
 * Checks the pixel buffer against the image size, then writes a PNG signature and three chunks:
 * header, one IDAT with all pixels, and an empty end chunk. Compress tries five PngFilter filters
 * on each row and deflates the winners into memory, because WriteChunk puts the data's length
 * ahead of the data. Save runs Write on a new file.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tilemora.Platform.Imaging;

/// <summary>
/// Writes 8-bit RGBA pixels (straight alpha, rows from the top) as a PNG file.
/// Each row gets the filter that makes it smallest by the usual sum-of-magnitudes guess.
/// </summary>
public static class PngWriter
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static void Save(string path, int width, int height, ReadOnlySpan<byte> rgba,
                            CompressionLevel level = CompressionLevel.Fastest)
    {
        using var file = File.Create(path);
        Write(file, width, height, rgba, level);
    }

    public static void Write(Stream output, int width, int height, ReadOnlySpan<byte> rgba,
                             CompressionLevel level = CompressionLevel.Fastest)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An image needs a positive size.");
        // The product is checked, so a size too big for an int throws OverflowException rather
        // than wrapping to a wrong length. A 2 by 3 image needs exactly 24 bytes.
        if (rgba.Length != checked(width * height * 4)) throw new ArgumentException("Pixel buffer does not match the image size.", nameof(rgba));

        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;   // bits per channel
        header[9] = 6;   // colour type: RGBA
        header[10] = 0;  // deflate
        header[11] = 0;  // adaptive filtering
        header[12] = 0;  // no interlace
        WriteChunk(output, "IHDR"u8, header);

        WriteChunk(output, "IDAT"u8, Compress(width, height, rgba, level));
        WriteChunk(output, "IEND"u8, []);
    }

    private static byte[] Compress(int width, int height, ReadOnlySpan<byte> rgba, CompressionLevel level)
    {
        int stride = width * 4;
        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, level, leaveOpen: true))
        {
            var filtered = new byte[1 + stride];
            var best = new byte[1 + stride];
            // The first row is filtered against zeros, as PNG requires; later rows use the raw
            // pixels above, not their filtered bytes.
            ReadOnlySpan<byte> previous = new byte[stride];
            for (int y = 0; y < height; y++)
            {
                ReadOnlySpan<byte> row = rgba.Slice(y * stride, stride);
                long bestScore = long.MaxValue;
                for (byte filter = 0; filter <= 4; filter++)
                {
                    long score = PngFilter.Apply(filter, row, previous, filtered);
                    if (score < bestScore)
                    {
                        // Swapping keeps the winner without a copy and frees the other buffer for
                        // the next filter. On a tie the lower filter number stays.
                        bestScore = score;
                        (best, filtered) = (filtered, best);
                    }
                }
                zlib.Write(best);
                previous = row;
            }
        }
        // The zlib stream must be disposed before this, as that writes the last compressed data
        // and the checksum.
        return compressed.ToArray();
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The CRC covers type and data but not the length, so the type's CRC is carried on over
        // the data.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Append(Crc32.Compute(type), data));
        output.Write(word);
    }
}
