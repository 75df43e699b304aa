using System.Runtime.CompilerServices;
using Tilemora.Platform.Audio;

namespace Tilemora.Art.Sounds;

/// <summary>
/// The pause menu sliding in and out: a soft whoosh of filtered air and two small wooden knocks.
/// Opening sweeps and steps up; closing is the same gesture turned downwards.
/// </summary>
internal static class MenuSounds
{
    private const float WhooshTime = 0.24f;

    public static AudioClip Open() => Menu(SoundNames.MenuOpen, rising: true);

    public static AudioClip Close() => Menu(SoundNames.MenuClose, rising: false);

    private static AudioClip Menu(string name, bool rising)
    {
        var track = Track.Plain(0.3f);
        Whoosh(track.All, rising ? 450.0 : 2600.0, rising ? 2600.0 : 450.0, 0.55f);
        double low = Pitch.Hz(76), high = Pitch.Hz(83);
        Struck.Play(track.From(0.01f), rising ? low : high, Timbre.Wood, 0.7f);
        Struck.Play(track.From(0.1f), rising ? high : low, Timbre.Wood, 0.9f);
        return track.ToClip(name, 0.5f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Whoosh(Span<float> into, double from, double to, float gain)
    {
        int length = Track.Samples(WhooshTime);
        var noise = new Noise(0xA11CE);
        var filter = new BandPass(1.4f);
        for (int i = 0; i < length; i++)
        {
            float x = (float)i / length;
            float cutoff = (float)Sweep.Glide(from, to, 1.0, x);
            float swell = MathF.Sin(MathF.PI * x);
            into[i] += filter.Next(noise.Next(), cutoff) * swell * swell * gain;
        }
    }
}
