using Tilemora.Core;
using Tilemora.Platform.Drawing;

namespace Tilemora.Flow;

public enum FadeDirection
{
    /// <summary>The overlay goes from transparent to opaque.</summary>
    In = 0,
    /// <summary>The overlay goes from opaque to transparent, revealing the scene.</summary>
    Out = 1,
}

/// <summary>
/// A full-screen overlay that fades away as a scene opens, and the scene change that fades
/// before loading the next scene.
/// </summary>
public sealed class SceneFader : GameBehaviour
{
    public Image? fadeOutUIImage;
    public float fadeSpeed = 0.8f;
    public bool _coroutineRunning;

    protected override void OnEnable() => StartRoutine(Fade(FadeDirection.Out));

    private IEnumerator<object?> Fade(FadeDirection fadeDirection)
    {
        float alpha = fadeDirection == FadeDirection.Out ? 1f : 0f;
        if (fadeDirection == FadeDirection.Out)
        {
            while (alpha >= 0f)
            {
                SetColorImage(ref alpha, fadeDirection);
                yield return null;
            }
            if (fadeOutUIImage is not null) fadeOutUIImage.Enabled = false;
        }
        else
        {
            if (fadeOutUIImage is not null) fadeOutUIImage.Enabled = true;
            while (alpha <= 1f)
            {
                SetColorImage(ref alpha, fadeDirection);
                yield return null;
            }
        }
    }

    /// <summary>Runs a fade, then loads <paramref name="sceneToLoad"/>; start it as a routine of the caller.</summary>
    public IEnumerator<object?> FadeAndLoadScene(FadeDirection fadeDirection, string sceneToLoad)
    {
        _coroutineRunning = true;
        yield return Fade(fadeDirection);
        _coroutineRunning = false;
        Engine.LoadScene(sceneToLoad);
    }

    private void SetColorImage(ref float alpha, FadeDirection fadeDirection)
    {
        if (fadeOutUIImage is not null) fadeOutUIImage.Color = fadeOutUIImage.Color.WithAlpha(alpha);
        float change = Tweens.DeltaTime * (1f / fadeSpeed);
        alpha = fadeDirection == FadeDirection.Out ? alpha - change : alpha + change;
    }
}
