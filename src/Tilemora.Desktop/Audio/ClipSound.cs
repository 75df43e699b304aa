using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;
using Tilemora.Platform.Audio;

namespace Tilemora.Desktop.Audio;

/// <summary>
/// One clip's sound effect and the instances of it that are free to play again. Every instance
/// made is kept for the next play: there are never more than the most that once played at the
/// same time, and playing makes no garbage once that many exist.
/// </summary>
internal sealed class ClipSound : IDisposable
{
    private readonly SoundEffect _effect;
    private readonly Stack<SoundEffectInstance> _idle = new();
    private readonly List<SoundEffectInstance> _all = new();

    public ClipSound(AudioClip clip)
    {
        byte[] bytes = MemoryMarshal.AsBytes(clip.Samples.AsSpan()).ToArray();
        if (!BitConverter.IsLittleEndian) SwapPairs(bytes);
        _effect = new SoundEffect(bytes, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono)
        {
            Name = clip.Name,
        };
    }

    public bool IsDisposed => _effect.IsDisposed;

    public int InstanceCount => _all.Count;

    public SoundEffectInstance Take()
    {
        if (_idle.TryPop(out SoundEffectInstance? instance)) return instance;
        instance = _effect.CreateInstance();
        _all.Add(instance);
        return instance;
    }

    public void Release(SoundEffectInstance instance)
    {
        instance.Stop();
        _idle.Push(instance);
    }

    public void Dispose()
    {
        foreach (SoundEffectInstance instance in _all) instance.Dispose();
        _all.Clear();
        _idle.Clear();
        _effect.Dispose();
    }

    // The sound wants little-endian 16-bit samples.
    private static void SwapPairs(byte[] bytes)
    {
        for (int i = 0; i + 1 < bytes.Length; i += 2) (bytes[i], bytes[i + 1]) = (bytes[i + 1], bytes[i]);
    }
}
