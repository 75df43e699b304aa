using Tilemora.Core;
using Tilemora.Core.Settings;

namespace Tilemora.Flow;

/// <summary>
/// The volumes. A switch off is a volume of 0: the settings screen shows 0 while a switch is off,
/// and sliding a volume to 0 turns its switch off (as the pause menu's button does), so the save's
/// switches always say what the player hears. The level the player chose is kept for when the switch comes back on.
/// </summary>
public sealed partial class AudioManager
{
    /// <summary>The music sits under the effects at full volume.</summary>
    public const float MusicLevel = 0.6f;

    private static PlayerSettings? Settings => SettingsManager.instance.IsAlive() ? SettingsManager.instance!.settings : null;
    private static float Background => SettingsManager.instance.IsAlive() ? SettingsManager.instance!.backgroundLevel : 1f;

    public float MusicVolumeNow => MusicLevel * (Settings?.musicVolume ?? PlayerSettings.MaxVolume) / PlayerSettings.MaxVolume * Background;
    public float SoundVolumeNow => (float)(Settings?.soundVolume ?? PlayerSettings.MaxVolume) / PlayerSettings.MaxVolume * Background;

    /// <summary>The music's volume as the settings screen shows it: 0 while the switch is off.</summary>
    public int ShownMusicVolume => playMusic ? Settings?.musicVolume ?? PlayerSettings.MaxVolume : 0;
    public int ShownSoundVolume => playSFX ? Settings?.soundVolume ?? PlayerSettings.MaxVolume : 0;

    protected override void OnFirstFrame() => ApplyVolumes();

    /// <summary>Every voice playing now takes the volume the settings and the background give.</summary>
    public void ApplyVolumes()
    {
        if (musicSource is not null) musicSource.Volume = MusicVolumeNow;
        Scene.FindAllWithTag(Tags.Sound, _sounds);
        float sound = SoundVolumeNow;
        for (int i = 0; i < _sounds.Count; i++)
            if (_sounds[i].GetComponent<Platform.Audio.AudioPlayer>() is { } player) player.Volume = sound;
        _sounds.Clear();
    }

    /// <summary>Sets the music's shown volume, 0 to 100: 0 turns the switch off, anything else turns it on at that level.</summary>
    public void SetMusicVolume(int shown)
    {
        if (SetShownVolume(shown, music: true)) ToggleMusic();
    }

    public void SetSoundVolume(int shown) => SetShownVolume(shown, music: false);

    /// <summary>True when the switch flipped, as the pause menu's button would have flipped it.</summary>
    private bool SetShownVolume(int shown, bool music)
    {
        if (Settings is PlayerSettings s && shown > 0)
        {
            if (music) s.musicVolume = shown;
            else s.soundVolume = shown;
        }
        bool on = music ? playMusic : playSFX;
        bool flip = (shown > 0) != on;
        if (flip)
        {
            GameController.RequestFlip(Scene.Find(music ? ObjectNames.MusicButton : ObjectNames.SoundButton));
            if (music) playMusic = !on;
            else playSFX = !on;
        }
        ApplyVolumes();
        return flip;
    }
}
