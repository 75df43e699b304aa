using System.Buffers.Binary;
using System.Text;
using Tilemora.Platform.Imaging;

namespace Tilemora.Art;

/// <summary>
/// The icon in the files each desktop takes: one PNG a size (Linux's icon theme), a Windows .ico
/// and a macOS .icns, both of which hold PNG images as they stand.
/// </summary>
public static class IconFiles
{
    public const string PngName = "tilemora-{0}.png";
    public const string IcoName = "tilemora.ico";
    public const string IcnsName = "tilemora.icns";

    // The .ico takes sizes up to 256; the .icns names each size by a type code of its own.
    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];
    private static readonly (int Size, string Type)[] IcnsTypes = [(16, "icp4"), (32, "icp5"), (64, "icp6"), (128, "ic07"), (256, "ic08"), (512, "ic09")];

    /// <summary>Writes every file into <paramref name="folder"/>; the names written, in order.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        var pngs = new Dictionary<int, byte[]>();
        foreach (int size in GameIcon.Sizes) pngs[size] = Png(GameIcon.Draw(size), size);
        var written = new List<string>();
        foreach ((int size, byte[] png) in pngs)
        {
            string name = string.Format(PngName, size);
            File.WriteAllBytes(Path.Combine(folder, name), png);
            written.Add(name);
        }
        File.WriteAllBytes(Path.Combine(folder, IcoName), Ico(pngs));
        written.Add(IcoName);
        File.WriteAllBytes(Path.Combine(folder, IcnsName), Icns(pngs));
        written.Add(IcnsName);
        return written;
    }

    private static byte[] Png(byte[] rgba, int size)
    {
        using var stream = new MemoryStream();
        PngWriter.Write(stream, size, size, rgba, System.IO.Compression.CompressionLevel.SmallestSize);
        return stream.ToArray();
    }

    /// <summary>An icon directory: a 6-byte header, a 16-byte entry an image, then the images.</summary>
    internal static byte[] Ico(IReadOnlyDictionary<int, byte[]> pngs)
    {
        using var stream = new MemoryStream();
        Span<byte> entry = stackalloc byte[16];
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)IcoSizes.Length);
        stream.Write(header);
        int offset = header.Length + entry.Length * IcoSizes.Length;
        foreach (int size in IcoSizes)
        {
            entry.Clear();
            // A side of 256 is written as 0.
            entry[0] = (byte)(size & 0xFF);
            entry[1] = (byte)(size & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], pngs[size].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            stream.Write(entry);
            offset += pngs[size].Length;
        }
        foreach (int size in IcoSizes) stream.Write(pngs[size]);
        return stream.ToArray();
    }

    /// <summary>An icon family: "icns" and the whole length, then each image as a type code, its length with the 8 bytes before it, and the PNG.</summary>
    internal static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngs)
    {
        using var stream = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        int total = head.Length;
        foreach ((int size, _) in IcnsTypes) total += head.Length + pngs[size].Length;
        Encoding.ASCII.GetBytes("icns", head);
        BinaryPrimitives.WriteInt32BigEndian(head[4..], total);
        stream.Write(head);
        foreach ((int size, string type) in IcnsTypes)
        {
            Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteInt32BigEndian(head[4..], head.Length + pngs[size].Length);
            stream.Write(head);
            stream.Write(pngs[size]);
        }
        return stream.ToArray();
    }
}
