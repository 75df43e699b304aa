using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tilemora.Art.Sounds;

/// <summary>The two sums all mixing comes down to, done a vector at a time.</summary>
internal static class Mixing
{
    /// <summary>into += sound · gain, over the shorter of the two.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Add(Span<float> into, ReadOnlySpan<float> sound, float gain)
    {
        int n = Math.Min(into.Length, sound.Length), i = 0;
        var g = new Vector<float>(gain);
        for (; i <= n - Vector<float>.Count; i += Vector<float>.Count)
            (new Vector<float>(into[i..]) + new Vector<float>(sound[i..]) * g).CopyTo(into[i..]);
        for (; i < n; i++) into[i] += sound[i] * gain;
    }

    /// <summary>into += sound · shape · gain: a sound put under an envelope as it is mixed in.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddShaped(Span<float> into, ReadOnlySpan<float> sound, ReadOnlySpan<float> shape, float gain)
    {
        int n = Math.Min(into.Length, Math.Min(sound.Length, shape.Length)), i = 0;
        var g = new Vector<float>(gain);
        for (; i <= n - Vector<float>.Count; i += Vector<float>.Count)
            (new Vector<float>(into[i..]) + new Vector<float>(sound[i..]) * new Vector<float>(shape[i..]) * g).CopyTo(into[i..]);
        for (; i < n; i++) into[i] += sound[i] * shape[i] * gain;
    }
}
