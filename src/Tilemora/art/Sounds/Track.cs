using System.Runtime.CompilerServices;
using Tilemora.Platform.Audio;

namespace Tilemora.Art.Sounds;

/// <summary>
/// Mono float samples being mixed. Instruments play straight into a span of the track, so mixing
/// allocates nothing per note. A loop keeps room past its end for the tails of its last notes and
/// folds them back onto its start when it is finished, so the end joins the start without a seam.
/// A plain track's samples are scratch (<see cref="Scratch"/>), given back once it is a clip.
/// </summary>
internal sealed class Track
{
    public const int Rate = 44100;

    private readonly float[] _samples;
    private readonly int _length;
    private readonly int _room;
    private readonly bool _loops;

    private Track(float[] samples, int length, int tail, bool loops)
    {
        _samples = samples;
        _length = length;
        _room = length + tail;
        _loops = loops;
    }

    /// <summary>A sound that stops at its length: whatever rings past it is cut, and the cut faded.</summary>
    public static Track Plain(float seconds) => new(Scratch.Rent(Samples(seconds)), Samples(seconds), 0, loops: false);

    /// <summary>
    /// A loop of exactly <paramref name="length"/> samples, with room for <paramref name="tail"/> more that wrap round;
    /// its samples are its own, so several jobs may mix into it.
    /// </summary>
    public static Track Loop(int length, int tail) => new(Scratch.Fresh(length + tail), length, tail, loops: true);

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>The track from sample <paramref name="at"/> to the end of its room.</summary>
    public Span<float> From(int at) => All[at..];

    public Span<float> From(float seconds) => From(Samples(seconds));

    /// <summary>The whole room, for effects that fill it sample by sample.</summary>
    public Span<float> All => _samples.AsSpan(0, _room);

    /// <summary>
    /// Scales the mix so its loudest sample sits at <paramref name="peak"/> of full scale and rounds it
    /// to 16 bits. A plain track's last tenth fades out, so a tail cut at its length ends softly.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public AudioClip ToClip(string name, float peak)
    {
        Span<float> body = _samples.AsSpan(0, _length);
        if (_loops)
        {
            ReadOnlySpan<float> tail = _samples.AsSpan(_length, _room - _length);
            for (int i = 0; i < tail.Length; i++) body[i % _length] += tail[i];
        }
        else
        {
            int fade = Math.Max(Samples(0.004f), _length / 10);
            for (int i = 0; i < fade; i++) body[_length - 1 - i] *= Envelope.Rise((float)i / fade);
        }
        float loudest = 0f;
        foreach (float s in body) loudest = MathF.Max(loudest, MathF.Abs(s));
        float scale = loudest > 0f ? peak * short.MaxValue / loudest : 0f;
        var pcm = new short[_length];
        for (int i = 0; i < _length; i++) pcm[i] = (short)MathF.Round(body[i] * scale);
        if (!_loops) Scratch.Return(_samples);
        return new AudioClip(name, pcm, Rate);
    }
}
