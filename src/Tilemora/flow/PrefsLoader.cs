using Tilemora.Core;

namespace Tilemora.Flow;

/// <summary>The start-up scene's chooser of the first real scene.</summary>
public sealed class PrefsLoader : GameBehaviour
{
    public static PrefsLoader? instance;

    public int isTutorial;

    protected override void OnCreate()
    {
        // A duplicate still goes on with its creation hook.
        Singleton.Claim(ref instance, this);
    }
}
