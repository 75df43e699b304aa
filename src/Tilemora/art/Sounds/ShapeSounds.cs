/*
 * Synthesises two short clips, for picking a shape up and for setting it down. Each recipe rents a
 * plain track and fills it in time order, since its oscillators carry their phase from call to
 * call. ToClip then scales the mix to the given peak and gives the samples back, so the span must
 * not be used afterwards.
 */
using System.Runtime.CompilerServices;
using Tilemora.Platform.Audio;

namespace Tilemora.Art.Sounds;

/// <summary>Picking a shape up (a soft rising pop) and setting it down on the board (a soft thud with a little clack).</summary>
internal static class ShapeSounds
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Grab()
    {
        var track = Track.Plain(0.16f);
        Span<float> into = track.All;
        var body = new Sweep();
        var overtone = new Sweep();
        var noise = new Noise(0x6AB);
        for (int i = 0; i < into.Length; i++)
        {
            float t = (float)i / Track.Rate;
            double hz = Sweep.Glide(300.0, 620.0, 0.035, t);
            // Noise fades linearly over the first 4 ms: at 2 ms its scale is 0.06, half the
            // starting 0.12.
            float tick = t < 0.004f ? noise.Next() * 0.12f * (1f - t / 0.004f) : 0f;
            into[i] = body.Next(hz) * Envelope.Strike(t, 0.003f, 0.045f)
                      + overtone.Next(2.0 * hz) * 0.18f * Envelope.Strike(t, 0.003f, 0.02f)
                      + tick;
        }
        return track.ToClip(SoundNames.ShapeGrab, 0.55f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Drop()
    {
        var track = Track.Plain(0.22f);
        Span<float> into = track.All;
        var sweep = new Sweep();
        var noise = new Noise(0xD809);
        var filter = new BandPass(3.5f);
        int clackEnd = Track.Samples(0.05f);
        for (int i = 0; i < into.Length; i++)
        {
            float t = (float)i / Track.Rate;
            float thud = sweep.Next(Sweep.Glide(170.0, 72.0, 0.07, t)) * Envelope.Strike(t, 0.002f, 0.06f);
            float clack = i < clackEnd ? filter.Next(noise.Next(), 1900f) * Envelope.Strike(t, 0.0005f, 0.011f) : 0f;
            into[i] = thud + 0.9f * clack;
        }
        // Play adds to the samples already there, so it has to follow the loop, whose plain
        // assignment would overwrite the knock.
        Struck.Play(into, Pitch.Hz(72), Timbre.Wood, 0.3f);
        return track.ToClip(SoundNames.ShapeDrop, 0.6f);
    }
}
