/*
 * Writes the icon files into a temporary folder and parses them back by hand, byte by byte. The
 * PNGs are read first and kept by size, since the images inside the ICO file are then compared
 * with them. The ICNS file is walked block by block, and the type and width of each image are
 * checked.
 */
using System.Buffers.Binary;
using System.Text;
using Tilemora.Art;
using Tilemora.Tests.Art;
using Tilemora.Tests.Window;

namespace Tilemora.Tests.Release;

/// <summary>The icon files a release carries, read back as each desktop reads them.</summary>
public sealed class IconFilesTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Every_size_is_a_png_of_that_size_and_the_ico_and_icns_hold_them_as_they_stand()
    {
        IconFiles.WriteAll(_temp.Path);
        var pngs = new Dictionary<int, byte[]>();
        foreach (int size in GameIcon.Sizes)
        {
            byte[] png = File.ReadAllBytes(_temp.File($"tilemora-{size}.png"));
            PngReader.Image image = PngReader.Read(png);
            // The size in the file's name must be the size of the image itself.
            Assert.Equal((size, size), (image.Width, image.Height));
            // The corner lies (nearly all) outside the rounded backdrop; the middle is a tile, opaque.
            Assert.InRange(image.Rgba[3], 0, 63);
            // Four bytes a pixel, alpha last: for size 16 the middle pixel is (8, 8), so its alpha
            // is at (8 * 16 + 8) * 4 + 3 = 547.
            Assert.Equal(255, image.Rgba[((size / 2) * size + size / 2) * 4 + 3]);
            pngs[size] = png;
        }

        byte[] ico = File.ReadAllBytes(_temp.File("tilemora.ico"));
        Assert.Equal([0, 0, 1, 0], ico[..4]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var icoSizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> entry = ico.AsSpan(6 + 16 * i, 16);
            // One byte cannot hold 256, so the ICO format writes that side as 0.
            int side = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(pngs[side], ico.AsSpan(offset, length).ToArray());
            icoSizes.Add(side);
        }
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], icoSizes);

        byte[] icns = File.ReadAllBytes(_temp.File("tilemora.icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // ICNS numbers are big-endian, unlike those of ICO, and this length takes in the 8-byte
        // file header.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        for (int at = 8; at < icns.Length;)
        {
            string type = Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            PngReader.Image image = PngReader.Read(icns[(at + 8)..(at + length)]);
            types.Add($"{type} {image.Width}");
            // A block's length includes its own 8 bytes of type and length, so adding it leads
            // straight to the next block.
            at += length;
        }
        Assert.Equal(["icp4 16", "icp5 32", "icp6 64", "ic07 128", "ic08 256", "ic09 512"], types);
    }
}
