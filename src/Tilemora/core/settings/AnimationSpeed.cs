namespace Tilemora.Core.Settings;

/// <summary>How fast the animations run; the rules never see it.</summary>
public enum AnimationSpeed
{
    Normal,
    Fast,
    Calm,
}

public static class AnimationSpeeds
{
    /// <summary>Fast plays every animation in two thirds of its time.</summary>
    public const float FastScale = 1.5f;

    /// <summary>Calm plays every animation in one and a half times its time.</summary>
    public const float CalmScale = 2f / 3f;

    /// <summary>How much faster than the timings of the design the animations' clock runs.</summary>
    public static float TimeScale(this AnimationSpeed speed) => speed switch
    {
        AnimationSpeed.Fast => FastScale,
        AnimationSpeed.Calm => CalmScale,
        _ => 1f,
    };

    /// <summary>The word the settings file and the settings screen use.</summary>
    public static string Word(this AnimationSpeed speed) => speed switch
    {
        AnimationSpeed.Fast => "fast",
        AnimationSpeed.Calm => "calm",
        _ => "normal",
    };

    public static AnimationSpeed? FromWord(string? word) => word switch
    {
        "normal" => AnimationSpeed.Normal,
        "fast" => AnimationSpeed.Fast,
        "calm" => AnimationSpeed.Calm,
        _ => null,
    };
}
