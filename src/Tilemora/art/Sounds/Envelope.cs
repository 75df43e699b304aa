namespace Tilemora.Art.Sounds;

/// <summary>Loudness over time, in seconds from the start of a note.</summary>
internal static class Envelope
{
    /// <summary>A quick rise over <paramref name="attack"/>, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static float Strike(float t, float attack, float decay) =>
        t < attack ? Rise(t / attack) : MathF.Exp(-(t - attack) / decay);

    /// <summary>
    /// A slow swell: rises over <paramref name="attack"/>, holds until <paramref name="release"/> starts,
    /// then falls to nothing over <paramref name="releaseTime"/>.
    /// </summary>
    public static float Swell(float t, float attack, float release, float releaseTime)
    {
        if (t < attack) return Rise(t / attack);
        if (t < release) return 1f;
        return t < release + releaseTime ? 1f - Rise((t - release) / releaseTime) : 0f;
    }

    /// <summary>A smooth 0-to-1 ramp whose ends are flat, so neither a start nor a stop clicks.</summary>
    public static float Rise(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
