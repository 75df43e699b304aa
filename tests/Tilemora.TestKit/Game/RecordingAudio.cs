using Tilemora.Platform.Audio;

namespace Tilemora.TestKit;

/// <summary>A silent device that also remembers which clips were started, in order.</summary>
internal sealed class RecordingAudio : IAudioDevice
{
    private readonly SilentAudioDevice _inner;

    public RecordingAudio(Func<double> now) => _inner = new SilentAudioDevice(now);

    public List<string> Started { get; } = new();

    private readonly Dictionary<string, int> _latest = new();

    /// <summary>The volume the latest voice of the clip plays at now; 0 once it has ended, none when the clip never started.</summary>
    public float? VolumeOfLatest(string clip) => _latest.TryGetValue(clip, out int voice) ? _inner.VolumeOf(voice) : null;

    public int Start(AudioClip clip, bool loop, float volume)
    {
        Started.Add(clip.Name);
        int voice = _inner.Start(clip, loop, volume);
        _latest[clip.Name] = voice;
        return voice;
    }

    public void Pause(int voice) => _inner.Pause(voice);
    public void Resume(int voice) => _inner.Resume(voice);
    public void Stop(int voice) => _inner.Stop(voice);
    public bool IsPlaying(int voice) => _inner.IsPlaying(voice);
    public void SetVolume(int voice, float volume) => _inner.SetVolume(voice, volume);

}
