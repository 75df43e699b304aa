using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;
using Tilemora.Desktop.Crashes;
using Tilemora.Platform.Audio;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Services;

namespace Tilemora.Desktop.Audio;

/// <summary>
/// Plays clips through the system's audio output. Each clip becomes one sound effect, made
/// the first time it plays and kept in its backend handle; a voice is a sound instance taken
/// from that clip's pool of idle ones. Without an audio output, or once a voice cannot start,
/// the voice plays on a silent device that keeps time on the frame clock instead, so game
/// logic that waits for a sound to end runs the same either way. Opening the output and making
/// the sound effects of the clips named up front take milliseconds each, so they run on a worker
/// once the window shows (<see cref="BeginOpening"/>); a sound asked for before the worker is done
/// waits for it.
/// </summary>
public sealed class MonoGameAudioDevice : IAudioDevice, IDisposable
{
    private readonly ILog _log;
    private readonly SilentAudioDevice _silent;
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<ClipSound> _sounds = new();
    private readonly HashSet<string> _failedClips = new(StringComparer.Ordinal);
    private readonly Func<IEnumerable<AudioClip>>? _clips;
    private Func<float>? _clock;
    private Task? _opening;

    /// <summary>The worker's name in a crash report.</summary>
    public const string Worker = "audio worker";
    private bool _opened, _usable;
    private int _next = 1;

    /// <summary>A real sound instance, or the id of the same voice on the silent device.</summary>
    private struct Voice
    {
        public ClipSound? Sound;
        public SoundEffectInstance? Instance;
        public int Silent;
        public bool Paused;

        /// <summary>Played to its end and not stopped by anyone: its place can go.</summary>
        public readonly bool Finished(SilentAudioDevice silent) =>
            Instance is null ? !Paused && !silent.IsPlaying(Silent) : Instance.State == SoundState.Stopped;
    }

    /// <param name="clips">The clips whose sound effects are made as the output opens, before any plays; asked for on the worker that opens it.</param>
    public MonoGameAudioDevice(ILog log, Func<IEnumerable<AudioClip>>? clips = null)
    {
        _log = log;
        _clips = clips;
        _silent = new SilentAudioDevice(() => _clock?.Invoke() ?? 0f);
    }

    /// <summary>Runs the voices' table once, so its code is compiled before the first sound wants it (see the window's warm-up).</summary>
    internal static void WarmUp(int[] ids) => WarmUpCalls.Exercise(new Dictionary<int, Voice>(), ids, default(Voice));

    /// <summary>The time source of silent voices; the window host sets it to the engine's frame clock.</summary>
    public void UseClock(Func<float> now) => _clock = now;

    /// <summary>
    /// Opens the output and makes the clips' sound effects on a worker, off the frame thread; the
    /// window calls it once its first frame is up. Nothing else touches the output until it is done.
    /// </summary>
    public void BeginOpening()
    {
        if (_opened || _opening is not null) return;
        _opening = Task.Run(() => WorkerCrashException.Guard(Worker, OpenAndPrepare));
    }

    private void OpenAndPrepare()
    {
        OpenHere();
        // The voice table's code is compiled at its first use, which would otherwise be the first sound's frame.
        _voices[0] = default;
        ReclaimFinished();
        if (!_usable || _clips is null) return;
        bool played = false;
        foreach (AudioClip clip in _clips())
        {
            try
            {
                // The effect's buffer and one instance, the parts of a first play that take the time;
                // and once, a play at no volume, stopped at once, for what the output's first play costs.
                ClipSound sound = SoundOf(clip);
                SoundEffectInstance instance = sound.Take();
                if (!played)
                {
                    played = true;
                    instance.Volume = 0f;
                    instance.Play();
                }
                sound.Release(instance);
            }
            catch (Exception e) when (e is InvalidOperationException or ExternalException or ArgumentException)
            {
                // The clip plays silently when its turn comes, and its first start logs why.
                _log.Warning($"The sound \"{clip.Name}\" could not be prepared ({e.GetType().Name}: {e.Message}).");
            }
        }
    }

    /// <summary>Waits for the worker that opens the output, if one is at work.</summary>
    private void WaitForOpening()
    {
        Task? opening = _opening;
        if (opening is null) return;
        _opening = null;
        // What the worker expects is handled there; anything else ends the run as a crash, here as on the frame thread's next frame.
        opening.GetAwaiter().GetResult();
    }

    /// <summary>Opens the audio output now, on this thread; the first sound does it if nobody did before.</summary>
    public void Open()
    {
        WaitForOpening();
        OpenHere();
    }

    private void OpenHere()
    {
        if (_opened) return;
        _opened = true;
        try
        {
            AlsaMessages.Hush(SoundEffect.Initialize);
            _usable = true;
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or InvalidOperationException or ExternalException)
        {
            _log.Warning($"No audio device found; the game runs silent. ({e.GetType().Name}: {e.Message})");
        }
    }

    /// <summary>Voices started and not yet reclaimed; stays near the number playing at once, however many have played.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Sound instances made so far and not freed, busy or pooled.</summary>
    public int InstanceCount
    {
        get
        {
            WaitForOpening();
            int n = 0;
            foreach (ClipSound sound in _sounds) n += sound.InstanceCount;
            return n;
        }
    }

    public int Start(AudioClip clip, bool loop, float volume)
    {
        Open();
        ReclaimFinished();
        int id = _next++;
        SoundEffectInstance? instance = _usable ? TryStart(clip, loop, volume) : null;
        _voices[id] = instance is null
            ? new Voice { Silent = _silent.Start(clip, loop, volume) }
            : new Voice { Sound = (ClipSound)clip.BackendHandle!, Instance = instance };
        return id;
    }

    public void Pause(int voice)
    {
        ref Voice v = ref CollectionsMarshal.GetValueRefOrNullRef(_voices, voice);
        if (Unsafe.IsNullRef(ref v)) return;
        v.Paused = true;
        if (v.Instance is null) _silent.Pause(v.Silent);
        else if (v.Instance.State == SoundState.Playing) v.Instance.Pause();
    }

    public void Resume(int voice)
    {
        ref Voice v = ref CollectionsMarshal.GetValueRefOrNullRef(_voices, voice);
        if (Unsafe.IsNullRef(ref v)) return;
        v.Paused = false;
        if (v.Instance is null) _silent.Resume(v.Silent);
        else if (v.Instance.State == SoundState.Paused) v.Instance.Resume();
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out Voice v)) return;
        if (v.Instance is null) _silent.Stop(v.Silent);
        else v.Sound!.Release(v.Instance);
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out Voice v)) return false;
        if (v.Instance is null) return _silent.IsPlaying(v.Silent);
        return v.Instance.State == SoundState.Playing;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out Voice v)) return;
        if (v.Instance is null) _silent.SetVolume(v.Silent, volume);
        else v.Instance.Volume = Math.Clamp(volume, 0f, 1f);
    }

    private SoundEffectInstance? TryStart(AudioClip clip, bool loop, float volume)
    {
        SoundEffectInstance? instance = null;
        ClipSound? sound = null;
        try
        {
            sound = SoundOf(clip);
            instance = sound.Take();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            return instance;
        }
        catch (Exception e) when (e is InstancePlayLimitException or InvalidOperationException or ExternalException or ArgumentException)
        {
            if (instance is not null) sound!.Release(instance);
            // Every output voice is busy, the output went away, or the clip is one the output cannot take:
            // this voice plays silently, and the log says so once for each clip.
            if (_failedClips.Add(clip.Name)) _log.Warning($"The sound \"{clip.Name}\" could not start ({e.GetType().Name}: {e.Message}); it plays silently when that happens.");
            return null;
        }
    }

    private ClipSound SoundOf(AudioClip clip)
    {
        if (clip.BackendHandle is ClipSound known && !known.IsDisposed) return known;
        var sound = new ClipSound(clip);
        clip.BackendHandle = sound;
        _sounds.Add(sound);
        return sound;
    }

    /// <summary>Voices nobody stopped after they ended go back to their pools, so thousands of one-shots hold no more instances than play at once.</summary>
    private void ReclaimFinished()
    {
        foreach (KeyValuePair<int, Voice> pair in _voices)
        {
            Voice v = pair.Value;
            if (!v.Finished(_silent)) continue;
            if (v.Instance is null) _silent.Stop(v.Silent);
            else v.Sound!.Release(v.Instance);
            _voices.Remove(pair.Key);
        }
    }

    /// <summary>Stops every voice and frees the sound effects before the window takes the audio output down; later sounds play silently.</summary>
    public void Close()
    {
        WaitForOpening();
        _voices.Clear();
        foreach (ClipSound sound in _sounds) sound.Dispose();
        _sounds.Clear();
        _usable = false;
        _opened = true;
    }

    public void Dispose() => Close();
}
