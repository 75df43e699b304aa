using Tilemora.Platform.Audio;
using Tilemora.Platform.Imaging;

namespace Tilemora.Art;

/// <summary>Every sound as a WAV file, for listening to them outside the game.</summary>
public static class ArtSounds
{
    /// <summary>Writes NAME.wav for each effect and the music into <paramref name="directory"/>, creating it if needed.</summary>
    public static void WriteAll(GameArt art, string directory)
    {
        Directory.CreateDirectory(directory);
        foreach (AudioClip clip in art.Effects.Append(art.Music))
            WavWriter.Save(Path.Combine(directory, clip.Name + ".wav"), clip);
    }
}
