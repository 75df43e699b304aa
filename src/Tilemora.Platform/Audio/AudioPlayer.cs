using Tilemora.Platform.Scenes;

namespace Tilemora.Platform.Audio;

/// <summary>Plays a clip, or one clip once, on the engine's audio device; stops when its object leaves the scene.</summary>
public sealed class AudioPlayer : Component
{
    private int _voice;
    private bool _paused;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>0 to 1; a change reaches a voice already playing at once.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            if (_voice != 0) Engine.Audio.SetVolume(_voice, value);
        }
    }

    private float _volume = 1f;

    public bool IsPlaying => _voice != 0 && Engine.Audio.IsPlaying(_voice);

    /// <summary>Starts <see cref="Clip"/>, or goes on from where a pause left it.</summary>
    public void Play()
    {
        if (_voice != 0 && _paused)
        {
            _paused = false;
            Engine.Audio.Resume(_voice);
            return;
        }
        if (Clip is null) return;
        StopVoice();
        _voice = Engine.Audio.Start(Clip, Loop, Volume);
    }

    /// <summary>Plays a clip once from its start, whatever <see cref="Clip"/> is.</summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip is null) return;
        StopVoice();
        _voice = Engine.Audio.Start(clip, loop: false, Volume);
    }

    public void Pause()
    {
        if (_voice == 0 || _paused) return;
        _paused = true;
        Engine.Audio.Pause(_voice);
    }

    public void Stop() => StopVoice();

    private void StopVoice()
    {
        if (_voice == 0) return;
        Engine.Audio.Stop(_voice);
        _voice = 0;
        _paused = false;
    }

    protected internal override void OnRemoved()
    {
        if (_voice != 0 && Owner.Scene.Engine is not null) StopVoice();
    }
}
