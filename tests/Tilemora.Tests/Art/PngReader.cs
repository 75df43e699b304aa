/*
 * Decodes a PNG for the tests and asserts its structure on the way, so a malformed file fails
 * inside Read. Read goes through the chunks, gathers the IDAT data, inflates it, then rebuilds the
 * pixels row by row from the filter bytes. The returned Image also carries the chunk types in file
 * order and each row's filter, so tests can check the writer's choices as well as its pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tilemora.Tests.Art;

/// <summary>
/// Just enough of a PNG decoder to check what the writer wrote: walks the chunks checking each CRC
/// (with a bit-at-a-time CRC, not the writer's table), inflates the image data and undoes all five
/// row filters. Only 8-bit RGBA without interlacing, which is all the writer makes.
/// </summary>
internal static class PngReader
{
    public static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public sealed record Image(int Width, int Height, byte[] Rgba, string[] Chunks, byte[] Filters);

    public static Image Read(byte[] file)
    {
        Assert.Equal(Signature, file[..8]);
        var chunks = new List<string>();
        var idat = new MemoryStream();
        int width = 0, height = 0, at = 8;
        while (at < file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(at + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + length));
            // The CRC covers the type and the data but not the length field, hence the start at +
            // 4.
            Assert.Equal(BitwiseCrc(file.AsSpan(at + 4, 4 + length)), crc);
            chunks.Add(type);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, data[8..13].ToArray());   // 8-bit RGBA, deflate, adaptive, no interlace
            }
            // Image data may be split over several IDAT chunks at any byte, so it is joined before
            // inflating.
            if (type == "IDAT") idat.Write(data);
            // Length, type and CRC take 4 bytes each around the data, so an IHDR with 13 data
            // bytes advances by 25.
            at += 12 + length;
        }
        Assert.Equal(file.Length, at);

        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(idat, CompressionMode.Decompress)) zlib.CopyTo(inflated);
        byte[] raw = inflated.ToArray();
        int stride = width * 4;
        // Each row has one filter byte in front: 9 by 6 pixels give 6 * (36 + 1) = 222 bytes.
        Assert.Equal(height * (stride + 1), raw.Length);

        var rgba = new byte[height * stride];
        var filters = new byte[height];
        for (int y = 0; y < height; y++)
        {
            filters[y] = raw[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                // Neighbours are read from the decoded output, so rows and bytes must be rebuilt
                // in order. Left means the same channel one pixel back, 4 bytes; neighbours
                // outside the image count as 0.
                int left = i >= 4 ? rgba[y * stride + i - 4] : 0;
                int up = y > 0 ? rgba[(y - 1) * stride + i] : 0;
                int upLeft = i >= 4 && y > 0 ? rgba[(y - 1) * stride + i - 4] : 0;
                int predicted = filters[y] switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"row {y} has filter {filters[y]}"),
                };
                // The sum wraps at 256, as the filters require: 200 + 100 gives 44.
                rgba[y * stride + i] = (byte)(raw[y * (stride + 1) + 1 + i] + predicted);
            }
        }
        return new Image(width, height, rgba, chunks.ToArray(), filters);
    }

    public static uint BitwiseCrc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            // Negating the low bit gives a mask of all ones or all zeros, so the polynomial is
            // applied only when the bit shifted out is 1.
            for (int k = 0; k < 8; k++) c = (c >> 1) ^ (0xEDB88320u & (uint)-(int)(c & 1));
        }
        return ~c;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Picks the neighbour nearest to a + b - c, with ties going to left, then up. For 10, 20
        // and 15 the estimate is 15, so c is chosen.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
