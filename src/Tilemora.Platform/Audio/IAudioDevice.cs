namespace Tilemora.Platform.Audio;

/// <summary>Where sound goes: a real output in the window, or a silent device that keeps time.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a voice playing the clip; the handle is never 0.</summary>
    int Start(AudioClip clip, bool loop, float volume);

    void Pause(int voice);
    void Resume(int voice);
    void Stop(int voice);

    /// <summary>Playing and not paused; a voice that has reached the end of its clip is not playing.</summary>
    bool IsPlaying(int voice);

    /// <summary>Changes a started voice's volume (0 to 1) at once; a device that cannot keeps the first.</summary>
    void SetVolume(int voice, float volume) { }
}
