using Tilemora.Core;
using Tilemora.Core.Settings;

namespace Tilemora.Flow;

/// <summary>
/// Holds the player's settings for the scene and carries out what they change: the animations'
/// clock, the volumes, quiet in the background and the blocks' look. Every change is
/// written to the settings file at once, so a crash never costs a choice.
/// </summary>
public sealed class SettingsManager : GameBehaviour
{
    /// <summary>How long the sound takes to fade out as the window goes to the background, and back in.</summary>
    public const float BackgroundFadeSeconds = 0.5f;

    public static SettingsManager? instance;

    /// <summary>The program's one settings object, shared with the window; set in the scene.</summary>
    public PlayerSettings settings = new();

    /// <summary>What the volumes are multiplied by: 1 in front, down to 0 while muted in the background.</summary>
    public float backgroundLevel = 1f;

    private bool _inBackground;

    protected override void OnCreate()
    {
        Singleton.Claim(ref instance, this);
    }

    // The scene sets the settings after creation.
    protected override void OnFirstFrame() => ApplyTimeScale(Engine, settings);

    /// <summary>The player asked for less motion: no overshoot, no shaking, no spin; the same ends with plain fades.</summary>
    public static bool ReducedMotion => instance.IsAlive() && instance!.settings.reducedMotion;

    /// <summary>The animations' clock for these settings; the rules keep the frame clock.</summary>
    public static void ApplyTimeScale(Platform.Hosting.Engine engine, PlayerSettings settings) =>
        engine.Tweens.TimeScale = settings.animationSpeed.TimeScale();

    protected override void OnApplicationPause(bool paused) => _inBackground = paused;

    protected override void OnUpdate()
    {
        float target = _inBackground && settings.muteInBackground ? 0f : 1f;
        if (backgroundLevel == target) return;
        float step = DeltaTime / BackgroundFadeSeconds;
        backgroundLevel = target > backgroundLevel ? MathF.Min(target, backgroundLevel + step) : MathF.Max(target, backgroundLevel - step);
        AudioManager.instance?.ApplyVolumes();
    }

    /// <summary>After the settings screen changed something: carry it out and keep it.</summary>
    public void Changed()
    {
        ApplyTimeScale(Engine, settings);
        AudioManager.instance?.ApplyVolumes();
        Board.BlockLook.ShowAll(Scene, settings.colourBlindAid);
        SettingsFile.Save(Engine.DataFolder, settings, Log);
    }
}
