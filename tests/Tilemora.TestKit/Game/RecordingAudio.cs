/*
 * Notes the name of each clip passed to Start, then hands the call to a SilentAudioDevice, which
 * supplies the voice numbers and answers IsPlaying by the clock given in the constructor.
 */
using Tilemora.Platform.Audio;

namespace Tilemora.TestKit;

/// <summary>A silent device that also remembers which clips were started, in order.</summary>
internal sealed class RecordingAudio : IAudioDevice
{
    private readonly SilentAudioDevice _inner;

    public RecordingAudio(Func<double> now) => _inner = new SilentAudioDevice(now);

    public List<string> Started { get; } = new();

    public int Start(AudioClip clip, bool loop, float volume)
    {
        // Noted before the inner call, so a clip counts as started even if that call throws.
        Started.Add(clip.Name);
        return _inner.Start(clip, loop, volume);
    }

    public void Pause(int voice) => _inner.Pause(voice);
    public void Resume(int voice) => _inner.Resume(voice);
    public void Stop(int voice) => _inner.Stop(voice);
    public bool IsPlaying(int voice) => _inner.IsPlaying(voice);
}
