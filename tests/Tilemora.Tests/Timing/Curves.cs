namespace Tilemora.Tests.Timing;

/// <summary>
/// The eases written out as their formulas, and where a tween of a given length stands after
/// each of the frames it is stepped in, as the tests expect to see them.
/// </summary>
internal static class Curves
{
    /// <summary>A frame's length as the engine steps it: a single-precision sixtieth of a second.</summary>
    public const double Frame = 1f / 60f;
    private const double Overshoot = 1.70158;

    public static double OutQuad(double t) => 1 - (1 - t) * (1 - t);
    public static double OutBack(double t) => 1 + (Overshoot + 1) * Math.Pow(t - 1, 3) + Overshoot * Math.Pow(t - 1, 2);
    public static double InBack(double t) => (Overshoot + 1) * t * t * t - Overshoot * t * t;

    /// <summary>The number of frame steps a tween of <paramref name="seconds"/> takes: the first step at which it ends.</summary>
    public static int Steps(double seconds) => Math.Max(1, (int)Math.Ceiling((seconds - 1e-5) / Frame));

    /// <summary>Where a value going from <paramref name="from"/> to <paramref name="to"/> stands after <paramref name="step"/> steps.</summary>
    public static double At(int step, double seconds, double from, double to, Func<double, double> ease, double delay = 0)
    {
        double t = step * Frame - delay;
        if (t < 0) return from;
        if (step >= Steps(seconds + delay)) return to;
        return from + (to - from) * ease(t / seconds);
    }
}
