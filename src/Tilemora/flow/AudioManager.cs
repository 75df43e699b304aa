using Tilemora.Core;
using Tilemora.Platform.Audio;
using Tilemora.Startup;

namespace Tilemora.Flow;

/// <summary>
/// Plays the music and the sound effects, each effect on a throwaway "Sound" object that is
/// removed on the first frame after its clip has ended, and holds the music and sound switches.
/// </summary>
public sealed partial class AudioManager : GameBehaviour
{
    public static AudioManager? instance;

    public SFXAudioClip[] SFXAudioClipArray = Array.Empty<SFXAudioClip>();
    public bool playMusic;
    public bool playSFX = true;
    public AudioPlayer? musicSource;

    private readonly List<SceneObject> _sounds = new(8);

    protected override void OnCreate()
    {
        Singleton.Claim(ref instance, this);
        musicSource = GameManager.instance?.Owner.GetComponent<AudioPlayer>();
    }

    protected override void OnUpdate()
    {
        Scene.FindAllWithTag(Tags.Sound, _sounds);
        for (int i = 0; i < _sounds.Count; i++)
        {
            AudioPlayer? player = _sounds[i].GetComponent<AudioPlayer>();
            if (player is null || !player.IsPlaying) _sounds[i].Destroy();
        }
        _sounds.Clear();
    }

    /// <summary>Plays one effect once on a new sound object; callers test <see cref="playSFX"/> first.</summary>
    public void PlaySFX(SFX sfx)
    {
        SceneObject sound = Scene.CreateObject(ObjectNames.Sound);
        sound.Tag = Tags.Sound;
        AudioPlayer player = sound.AddComponent<AudioPlayer>();
        player.Volume = SoundVolumeNow;
        player.PlayOneShot(GetAudioClip(sfx));
    }

    public void PlayMusic()
    {
        if (playMusic && musicSource is not null && !musicSource.IsPlaying) musicSource.Play();
    }

    /// <summary>Applies <see cref="playMusic"/> to the music player at once.</summary>
    public void ToggleMusic()
    {
        if (musicSource is null) return;
        if (!playMusic) musicSource.Pause();
        else if (!musicSource.IsPlaying) musicSource.Play();
    }

    public AudioClip? GetAudioClip(SFX sfx)
    {
        for (int i = 0; i < SFXAudioClipArray.Length; i++)
            if (SFXAudioClipArray[i].sfx == sfx) return SFXAudioClipArray[i].audioClip;
        Log.Error("No Matching Audio Clip Found");
        return null;
    }
}
