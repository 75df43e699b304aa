namespace Tilemora.Platform.Tweens;

public enum Ease
{
    Linear,
    InQuad,
    /// <summary>The default: fast start, gentle arrival.</summary>
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    /// <summary>Pulls back a little before leaving.</summary>
    InBack,
    /// <summary>Overshoots a little and settles.</summary>
    OutBack,
}

public static class Easing
{
    /// <summary>The standard overshoot of the back eases (about 10 %).</summary>
    public const float Overshoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad:
                t *= 2f;
                if (t < 1f) return 0.5f * t * t;
                t -= 1f;
                return -0.5f * (t * (t - 2f) - 1f);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic:
                t -= 1f;
                return t * t * t + 1f;
            case Ease.InBack: return t * t * ((Overshoot + 1f) * t - Overshoot);
            case Ease.OutBack:
                t -= 1f;
                return t * t * ((Overshoot + 1f) * t + Overshoot) + 1f;
            default: return t;
        }
    }
}
