namespace Tilemora.Platform.Audio;

/// <summary>
/// Plays nothing but keeps time as if it did, on the frame clock: a clip plays for its own
/// length, so scene logic that waits for a sound to end behaves as with real output.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private struct Voice
    {
        public float Length;
        public bool Loop;
        public bool Paused;
        public float Volume;
        public double Played;
        public double LastTime;
    }

    private readonly Func<double> _now;
    private readonly Dictionary<int, Voice> _voices = new();
    private int _next = 1;

    public SilentAudioDevice(Func<double> now) => _now = now;

    public int Start(AudioClip clip, bool loop, float volume)
    {
        int id = _next++;
        _voices[id] = new Voice { Length = clip.Length, Loop = loop, LastTime = _now(), Volume = volume };
        return id;
    }

    public void Pause(int voice) => Update(voice, static (ref Voice v) => v.Paused = true);
    public void Resume(int voice) => Update(voice, static (ref Voice v) => v.Paused = false);
    public void Stop(int voice) => _voices.Remove(voice);

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out Voice v)) _voices[voice] = v with { Volume = volume };
    }

    /// <summary>The volume a voice now plays at; 0 for one that has ended.</summary>
    public float VolumeOf(int voice) => _voices.TryGetValue(voice, out Voice v) ? v.Volume : 0f;

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out Voice v)) return false;
        Accumulate(ref v);
        _voices[voice] = v;
        if (v.Paused) return false;
        if (!v.Loop && v.Played >= v.Length)
        {
            _voices.Remove(voice);
            return false;
        }
        return true;
    }

    private delegate void Change(ref Voice v);

    private void Update(int voice, Change change)
    {
        if (!_voices.TryGetValue(voice, out Voice v)) return;
        Accumulate(ref v);
        change(ref v);
        _voices[voice] = v;
    }

    private void Accumulate(ref Voice v)
    {
        double now = _now();
        if (!v.Paused) v.Played += now - v.LastTime;
        v.LastTime = now;
    }
}
