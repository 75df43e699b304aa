namespace Tilemora.Art.Sounds;

/// <summary>A sine whose frequency may change every sample, for swoops and pitch drops.</summary>
internal struct Sweep
{
    private double _phase;

    public float Next(double frequency)
    {
        float value = (float)Math.Sin(_phase);
        _phase += 2.0 * Math.PI * frequency / Track.Rate;
        if (_phase > 2.0 * Math.PI) _phase -= 2.0 * Math.PI;
        return value;
    }

    /// <summary>A glide from <paramref name="from"/> to <paramref name="to"/> Hz over <paramref name="time"/> seconds, even in pitch.</summary>
    public static double Glide(double from, double to, double time, double t) =>
        from * Math.Pow(to / from, Math.Min(t / time, 1.0));
}
