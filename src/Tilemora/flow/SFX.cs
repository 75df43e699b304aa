using Tilemora.Platform.Audio;

namespace Tilemora.Flow;

/// <summary>The game's sound effects.</summary>
public enum SFX
{
    MenuOpen = 0,
    MenuClose = 1,
    ShapeGrab = 2,
    ShapeDrop = 3,
    LineClear_1 = 4,
    LineClear_2 = 5,
    LineClear_3 = 6,
    LineClear_4 = 7,
    LineClear_5 = 8,
    /// <summary>A game has ended above the best.</summary>
    NewBest = 9,
}

/// <summary>One entry of the sound table.</summary>
public sealed record SFXAudioClip(SFX sfx, AudioClip? audioClip);
