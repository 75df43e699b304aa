using Tilemora.Art;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Mathematics;
using Tilemora.Tests.Art;

namespace Tilemora.Tests.Settings;

/// <summary>
/// The colour-blind aid's looks, measured on the art itself: each block's face colour, read from
/// the sprite beside its pattern, simulated for protanopia, deuteranopia and tritanopia (Machado,
/// Oliveira and Fernandes 2009, full severity, on linear sRGB), and every pair compared in CIELAB
/// (ΔE 1976). The aid keeps every pair at least <see cref="Threshold"/> apart under each deficiency;
/// the plain blocks do not.
/// </summary>
public sealed class ColourBlindAidTests
{
    /// <summary>About where two flat colours side by side stop being easy to tell apart at a glance.</summary>
    private const double Threshold = 25.0;

    private static readonly Dictionary<string, double[,]> Deficiencies = new()
    {
        ["protanopia"] = new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        ["deuteranopia"] = new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        ["tritanopia"] = new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    };

    public static TheoryData<string> Names => new() { "protanopia", "deuteranopia", "tritanopia" };

    /// <summary>A block's face colour, read at the level of its middle a third of the way in from the left edge, clear of the pattern.</summary>
    private static (byte R, byte G, byte B) Face(Sprite sprite)
    {
        int y = sprite.Source.Height / 2;
        int x = (int)(sprite.Source.Width / 2 - (Tilemora.Art.Sprites.BlockPatterns.Reach + 0.1f) * sprite.PixelsPerUnit);
        var p = SharedArt.Pixel(sprite, x, y);
        return (p.R, p.G, p.B);
    }

    private static double MinimumDistance(Func<int, Sprite> block, double[,] deficiency, out string pair)
    {
        var lab = new (double L, double A, double B)[Palette.BlockTypeCount];
        for (int t = 0; t < lab.Length; t++) lab[t] = Lab(Simulate(Face(block(t)), deficiency));
        double least = double.MaxValue;
        pair = "";
        for (int i = 0; i < lab.Length; i++)
            for (int j = i + 1; j < lab.Length; j++)
            {
                double d = Math.Sqrt(Math.Pow(lab[i].L - lab[j].L, 2) + Math.Pow(lab[i].A - lab[j].A, 2) + Math.Pow(lab[i].B - lab[j].B, 2));
                if (d >= least) continue;
                least = d;
                pair = $"{Palette.BlockLetters[i]} and {Palette.BlockLetters[j]}";
            }
        return least;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Under_each_deficiency_every_pair_of_aid_blocks_stays_apart_where_the_plain_blocks_do_not(string deficiency)
    {
        double[,] m = Deficiencies[deficiency];
        double aid = MinimumDistance(t => SharedArt.Art.AidBlock(t), m, out string aidPair);
        double plain = MinimumDistance(t => SharedArt.Art.Block(t), m, out string plainPair);
        Assert.True(aid > Threshold, $"Under {deficiency} the aid's {aidPair} are only {aid:0.0} apart.");
        Assert.True(plain < Threshold, $"Under {deficiency} the plain {plainPair} are {plain:0.0} apart; the aid would not be needed.");
    }

    [Fact]
    public void The_face_is_read_where_the_sprite_shows_the_palette_colour_exactly()
    {
        for (int t = 0; t < Palette.BlockTypeCount; t++)
        {
            var face = Face(SharedArt.Art.AidBlock(t));
            Color c = Palette.AidBlock(t);
            Assert.Equal(((byte)MathF.Round(c.R * 255f), (byte)MathF.Round(c.G * 255f), (byte)MathF.Round(c.B * 255f)), face);
        }
    }

    [Fact]
    public void Every_aid_block_carries_a_pattern_of_its_own()
    {
        // The pattern's ink, as a mask over the middle of the sprite: no two alike.
        var masks = new List<bool[]>();
        for (int t = 0; t < Palette.BlockTypeCount; t++)
        {
            Sprite s = SharedArt.Art.AidBlock(t);
            Color face = Palette.AidBlock(t);
            int reach = (int)(Tilemora.Art.Sprites.BlockPatterns.Reach * s.PixelsPerUnit) + 2, cx = s.Source.Width / 2, cy = s.Source.Height / 2;
            var mask = new bool[(2 * reach + 1) * (2 * reach + 1)];
            int inked = 0;
            for (int y = -reach; y <= reach; y++)
                for (int x = -reach; x <= reach; x++)
                {
                    var p = SharedArt.Pixel(s, cx + x, cy + y);
                    bool ink = Math.Abs(p.R - face.R * 255f) + Math.Abs(p.G - face.G * 255f) + Math.Abs(p.B - face.B * 255f) > 90f;
                    mask[(y + reach) * (2 * reach + 1) + x + reach] = ink;
                    if (ink) inked++;
                }
            Assert.True(inked > 100, $"Block {Palette.BlockLetters[t]} shows {inked} pixels of pattern.");
            foreach (bool[] other in masks)
            {
                int differ = 0;
                for (int i = 0; i < mask.Length; i++) if (mask[i] != other[i]) differ++;
                Assert.True(differ > 100, $"Block {Palette.BlockLetters[t]}'s pattern differs from an earlier one in only {differ} pixels.");
            }
            masks.Add(mask);
        }
    }

    private static (double R, double G, double B) Simulate((byte R, byte G, byte B) c, double[,] m)
    {
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        double Row(int i) => Math.Clamp(m[i, 0] * r + m[i, 1] * g + m[i, 2] * b, 0, 1);
        return (Row(0), Row(1), Row(2));
    }

    private static double Linear(byte c)
    {
        double v = c / 255.0;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    /// <summary>CIELAB under D65 from linear sRGB.</summary>
    private static (double L, double A, double B) Lab((double R, double G, double B) l)
    {
        double x = (0.4124 * l.R + 0.3576 * l.G + 0.1805 * l.B) / 0.95047;
        double y = 0.2126 * l.R + 0.7152 * l.G + 0.0722 * l.B;
        double z = (0.0193 * l.R + 0.1192 * l.G + 0.9505 * l.B) / 1.08883;
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }
}
