namespace Tilemora.Platform.Services;

/// <summary>Uniform random numbers.</summary>
public interface IRandom
{
    /// <summary>A whole number from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; an empty range yields its lower end.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A real number between the two bounds, both included.</summary>
    float Range(float min, float max);
}
