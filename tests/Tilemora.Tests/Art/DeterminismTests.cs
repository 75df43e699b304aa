/*
 * Creates the art twice in one process and compares fingerprints, SHA-256 hashes over the atlas
 * pixels, the sprite descriptions and the sound samples. JobListTests uses the same fingerprint to
 * compare art made on different numbers of threads.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Tilemora.Art;

namespace Tilemora.Tests.Art;

public class DeterminismTests
{
    [Fact]
    public void Making_the_art_twice_gives_the_same_bytes()
    {
        Assert.Equal(Fingerprint(GameArt.Create()), Fingerprint(GameArt.Create()));
    }

    internal static string Fingerprint(GameArt art)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(art.Atlas.Pixels);
        foreach (var sprite in art.Sprites) hash.AppendData(System.Text.Encoding.UTF8.GetBytes($"{sprite.Name}{sprite.Source}{sprite.Pivot}{sprite.Border}"));
        // Samples are hashed as raw memory, so a difference of one bit counts.
        foreach (var clip in art.Effects.Append(art.Music)) hash.AppendData(MemoryMarshal.AsBytes(clip.Samples.AsSpan()));
        return Convert.ToHexString(hash.GetHashAndReset());
    }
}
