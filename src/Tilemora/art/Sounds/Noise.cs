namespace Tilemora.Art.Sounds;

/// <summary>White noise from a fixed seed (xorshift), so every run makes the same sound.</summary>
internal struct Noise(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A value in [-1, 1).</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (2f / (1 << 24)) - 1f;
    }

    /// <summary>A value in [0, 1).</summary>
    public float NextUnit() => (Next() + 1f) * 0.5f;
}

/// <summary>
/// A two-pole state-variable filter; its band-pass output shapes noise into whooshes and clacks,
/// and its cutoff may move every sample.
/// </summary>
internal struct BandPass(float q)
{
    private float _low, _band;
    private readonly float _damping = 1f / q;

    public float Next(float input, float cutoff)
    {
        float f = 2f * MathF.Sin(MathF.PI * MathF.Min(cutoff, Track.Rate / 6f) / Track.Rate);
        _low += f * _band;
        float high = input - _low - _damping * _band;
        _band += f * high;
        return _band;
    }
}

/// <summary>A one-pole low-pass: softens the echoes of the music's plucks.</summary>
internal struct LowPass(float cutoff)
{
    private readonly float _k = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Track.Rate);
    private float _y;

    public float Next(float input) => _y += _k * (input - _y);
}
