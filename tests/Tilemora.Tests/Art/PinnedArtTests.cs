/*
 * Compares the shared art with hashes stored in tables, one test case per row. Sprites and sounds
 * are looked up by name and hashed by the matching Hash overload, which puts the describing values
 * in a text header and passes it with the raw bytes to the private overload. A further test hashes
 * the whole atlas, so it also catches changes between the sprites. The stored text must be 32
 * uppercase hex digits, because that is what the private overload returns and the comparison is
 * case-sensitive.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Tilemora.Art;
using Tilemora.Platform.Audio;
using Tilemora.Platform.Drawing;

namespace Tilemora.Tests.Art;

/// <summary>
/// Every sprite's pixels and every sound's samples, pinned by hash: making the art faster must not
/// change one bit of what the player sees and hears. A deliberate change of a look or a sound
/// updates its row here (the failure message prints the new hash).
/// </summary>
public class PinnedArtTests
{
    private static GameArt Art => SharedArt.Art;

    /// <summary>
    /// The names are keys for Art.Get, so renaming a sprite means renaming its row. A new sprite is
    /// compared on its own only once it has a row. Changing a sprite's pixels changes AtlasHash as
    /// well, while changing only its pivot, border or units changes just the row.
    /// </summary>
    public static TheoryData<string, string> Sprites => new()
    {
        { "Background", "E16C8682133A32388ED75CCB9DDBA18C" },
        { "Tile", "D5ECA172F267DC7A9E8E68E992FDAD12" },
        { "Block_I", "D99713913DD36341CC6BAE759B07BF8E" },
        { "Block_L", "597326D5151D8D85A93FA9CB27DAB281" },
        { "Block_O", "235078C2D1CCD45121423FEB6DBC46E5" },
        { "Block_R", "8AEC7C1EF395E2BEFDF383C35F1725A3" },
        { "Block_S", "A32A9D85EFE9A205BA883D2658924BBC" },
        { "Block_T", "B7AE82D81BE726BEDDA20FF8800D3B70" },
        { "Block_X", "87383004059E0A2214BA254C4E7F6F13" },
        { "Block_Z", "873CCB42E1C86749770F186A07DD67C8" },
        { "Menu Button", "0E784E5623558F5DFC4FEADCA8ED2045" },
        { "Menu Bar", "DDBAB69DC400699564A34519D07F5CBF" },
        { "Play Button", "C51880AD547884D26B4BE86F5320A986" },
        { "Restart Button", "5390A68AFFCE1DA7460A361594E182AC" },
        { "Music Button On", "01B9E2905779994DC303BD96EFF4E984" },
        { "Music Button Off", "234A794F30CEE1668CB2D06245A8F59C" },
        { "Sound Button On", "A1E36E2D3A533414BBC2FDC5DF9BCCBD" },
        { "Sound Button Off", "99DEC1E576962E0FCB5C3CD786040FE5" },
        { "Panel", "2056B25977166D3DC3639AB25645A630" },
        { "Button Plate", "461DA8395B74AD4507BF27757448F55D" },
        { "Crown", "9D4B36C08E9807AE8CD15FF85AACC4D1" },
        { "Hand", "10E8C27F729F7F781B1BEAAF368BB201" },
        { "Focus", "F6AC04C6E2AD50DE6518FCCE4C5B4BEE" },
        { "Pixel", "62D0E64A760A0F23DD63F2D7A9C8323B" },
        { "Block_I Aid", "3F14E39C03D067116348B76BE0C872D1" },
        { "Block_L Aid", "5A0AA930D3D805065D34CFCE522D8B72" },
        { "Block_O Aid", "EBE889B341B73CA7E27A6F49978DB6DF" },
        { "Block_R Aid", "BE1F4889B3EAD25C032BA68DEF83FA28" },
        { "Block_S Aid", "57BC3B0B7A8D0064781DDF2CB9A2F2B3" },
        { "Block_T Aid", "12C0384F9F79592E92CA48B2B7827620" },
        { "Block_X Aid", "D40C9EC931B7D42FFCFCAFE900B8C53F" },
        { "Block_Z Aid", "7E108A00453E73891D1F94537E196BE0" },
        { "Settings Button", "BE662F2F37F76BE2182DD36427D3D945" },
    };

    /// <summary>
    /// Music is fetched through Art.Sound like the effects, so it is an ordinary row.
    /// </summary>
    public static TheoryData<string, string> Sounds => new()
    {
        { "MenuOpen", "C03A58CB14B479110AB2BC76498988B7" },
        { "MenuClose", "E919773BB7CE8A417411D4EF8DA15445" },
        { "ShapeGrab", "64D06F2B43714F712404210F9C6F3D26" },
        { "ShapeDrop", "401E2665FBF9834EE3A1EFF5DBB6418C" },
        { "LineClear_1", "E8C73DA2D00504C1A1470E6659723332" },
        { "LineClear_2", "7757DB5FD3B18700E354A4549BD92E24" },
        { "LineClear_3", "BEF048DA9B4559C720EFBDDDBD9124AC" },
        { "LineClear_4", "B53DD2751D58C3FFA486CC7E6B55C4DB" },
        { "LineClear_5", "A585C8771B91765E90BCFF55236F8151" },
        { "NewBest", "28ADD4F4EFAD3D7D23E1F7CA0789323B" },
        { "Music", "436472193A10AC6D1FE88313CF8E8562" },
    };

    /// <summary>The whole atlas: where each sprite sits, the padding rings around them and the empty rest.</summary>
    private const string AtlasHash = "93A2060C418200278A1904DB3390C1D0";

    [Theory]
    [MemberData(nameof(Sprites))]
    public void A_sprite_keeps_its_pixels(string name, string hash) => Assert.Equal(hash, Hash(Art.Get(name)));

    [Theory]
    [MemberData(nameof(Sounds))]
    public void A_sound_keeps_its_samples(string name, string hash) => Assert.Equal(hash, Hash(Art.Sound(name)));

    [Fact]
    public void The_atlas_keeps_its_layout_and_pixels()
    {
        Texture atlas = Art.Atlas;
        // The size goes into the header because the bytes alone do not show it: 2x8 and 4x4
        // atlases could hold the same 64 bytes.
        Assert.Equal(AtlasHash, Hash($"{atlas.Width}x{atlas.Height}", atlas.Pixels));
    }

    /// <summary>The sprite's own rectangle of the atlas, row by row, with what else describes how it is drawn.</summary>
    internal static string Hash(Sprite sprite)
    {
        // The position in the atlas is used to find the pixels but is left out of the hash, so a
        // sprite that only moves keeps its row while AtlasHash changes.
        PixelRect r = sprite.Source;
        byte[] pixels = new byte[r.Width * r.Height * 4];
        // Rows are copied one at a time because a sprite's rows are not adjacent in the texture.
        // For a source at X 10, Y 20 in a texture 512 wide, row 1 starts at byte (21 * 512 + 10) *
        // 4 = 43048 and lands at r.Width * 4 in the packed copy.
        for (int y = 0; y < r.Height; y++)
            sprite.Texture.Pixels.AsSpan(((r.Y + y) * sprite.Texture.Width + r.X) * 4, r.Width * 4).CopyTo(pixels.AsSpan(y * r.Width * 4));
        // The invariant culture keeps a machine with a decimal comma from producing another
        // header, and so another hash. Changing this format in any way invalidates every sprite
        // row.
        string header = string.Create(CultureInfo.InvariantCulture,
            $"{r.Width}x{r.Height} {sprite.PixelsPerUnit:R} {sprite.Pivot.X:R},{sprite.Pivot.Y:R} {sprite.Border}");
        return Hash(header, pixels);
    }

    /// <summary>
    /// Rate and channels are hashed too, since the same samples at another rate would sound
    /// different.
    /// </summary>
    internal static string Hash(AudioClip clip) =>
        Hash($"{clip.SampleRate} {clip.Channels}", MemoryMarshal.AsBytes(clip.Samples.AsSpan()));

    private static string Hash(string header, ReadOnlySpan<byte> data)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes(header));
        hash.AppendData(data);
        // Keeps the first 32 of 64 hex digits, which is 128 bits of the digest.
        return Convert.ToHexString(hash.GetHashAndReset())[..32];
    }
}
