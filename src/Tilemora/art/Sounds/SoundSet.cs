using Tilemora.Platform.Audio;

namespace Tilemora.Art.Sounds;

/// <summary>Every effect recipe, the line clears and the new best after the menu and shape sounds, in a fixed order; the music is <see cref="MusicLoop"/>'s.</summary>
internal static class SoundSet
{
    public static readonly Func<AudioClip>[] Effects = ListEffects();

    private static Func<AudioClip>[] ListEffects()
    {
        var effects = new List<Func<AudioClip>> { MenuSounds.Open, MenuSounds.Close, ShapeSounds.Grab, ShapeSounds.Drop };
        for (int lines = 1; lines <= SoundNames.MaxLineClear; lines++)
        {
            int clear = lines;
            effects.Add(() => ChimeSounds.LineClear(clear));
        }
        effects.Add(FanfareSounds.NewBest);
        return effects.ToArray();
    }

    /// <summary>One job an effect, each mixing in scratch from one <see cref="Scratch"/>; the order of the clips is fixed whatever finishes first.</summary>
    public sealed class EffectMaking
    {
        public EffectMaking(JobList jobs, Scratch scratch)
        {
            Clips = new AudioClip[Effects.Length];
            for (int i = 0; i < Effects.Length; i++)
            {
                int index = i;
                jobs.Add(() => scratch.Run(() => Clips[index] = Effects[index]()));
            }
        }

        /// <summary>The effects, once their jobs have run.</summary>
        public AudioClip[] Clips { get; }
    }
}
