namespace Tilemora.TestKit;

/// <summary>
/// SplitMix64: small, fast and the same on every runtime, so a seed and an index name one input
/// for good (System.Random's seeded sequence is an implementation detail that may change).
/// </summary>
internal struct FuzzRandom
{
    private ulong _state;

    private FuzzRandom(ulong state) => _state = state;

    /// <summary>The generator of input <paramref name="index"/> of a run: any input can be made again on its own.</summary>
    public static FuzzRandom ForInput(ulong seed, long index) =>
        new(Mix(Mix(seed) ^ (ulong)index * 0xD1B54A32D192ED03UL));

    public ulong NextUInt64() => Mix(_state += 0x9E3779B97F4A7C15UL);

    /// <summary>A whole number from 0 up to, not including, <paramref name="bound"/> (0 for an empty range).</summary>
    public int Next(int bound) => bound <= 0 ? 0 : (int)(NextUInt64() % (ulong)bound);

    /// <summary>From <paramref name="low"/> up to, not including, <paramref name="high"/>.</summary>
    public int Next(int low, int high) => low + Next(high - low);

    public bool Chance(int inN) => Next(inN) == 0;

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(items.Count)];

    public T Pick<T>(ReadOnlySpan<T> items) => items[Next(items.Length)];

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
