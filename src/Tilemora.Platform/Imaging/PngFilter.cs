namespace Tilemora.Platform.Imaging;

/// <summary>The five PNG row filters for 4-byte pixels.</summary>
internal static class PngFilter
{
    private const int Bpp = 4;

    /// <summary>
    /// Writes the filter byte and the filtered row into <paramref name="output"/> and returns the sum of
    /// the filtered bytes read as signed values: a small sum usually deflates well.
    /// </summary>
    public static long Apply(byte filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, Span<byte> output)
    {
        output[0] = filter;
        long score = 0;
        for (int i = 0; i < row.Length; i++)
        {
            int left = i >= Bpp ? row[i - Bpp] : 0;
            int up = above[i];
            int upLeft = i >= Bpp ? above[i - Bpp] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) >> 1,
                _ => Paeth(left, up, upLeft),
            };
            byte value = (byte)(row[i] - predicted);
            output[1 + i] = value;
            int signed = (sbyte)value;
            score += signed < 0 ? -signed : signed;
        }
        return score;
    }

    public static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
