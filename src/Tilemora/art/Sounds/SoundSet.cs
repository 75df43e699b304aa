using Tilemora.Platform.Audio;

namespace Tilemora.Art.Sounds;

/// <summary>Every sound recipe: the nine effects in their fixed order, then the music.</summary>
internal static class SoundSet
{
    public static readonly Func<AudioClip>[] Effects =
    [
        MenuSounds.Open,
        MenuSounds.Close,
        ShapeSounds.Grab,
        ShapeSounds.Drop,
        .. Enumerable.Range(1, SoundNames.MaxLineClear).Select(lines => (Func<AudioClip>)(() => ChimeSounds.LineClear(lines))),
    ];

    /// <summary>Makes the effects and the music side by side; the order of the result is fixed whatever finishes first.</summary>
    public static (AudioClip[] Effects, AudioClip Music) MakeAll()
    {
        var clips = new AudioClip[Effects.Length + 1];
        Parallel.For(0, clips.Length, i => clips[i] = i == 0 ? MusicLoop.Render() : Effects[i - 1]());
        return (clips[1..], clips[0]);
    }
}
