namespace Tilemora.Core.Settings;

/// <summary>
/// What the player chose on the settings screen, and where the window was. The music and sound
/// switches stay in the save: a volume here is the level while its switch is on, so turning a
/// switch back on brings back the level the player had.
/// </summary>
public sealed class PlayerSettings
{
    public const int VolumeStep = 10;
    public const int MaxVolume = 100;

    public int musicVolume = MaxVolume;
    public int soundVolume = MaxVolume;
    public AnimationSpeed animationSpeed;
    public bool reducedMotion;
    public bool colourBlindAid;
    public bool muteInBackground;
    public bool fullScreen;

    /// <summary>None until a window has been closed once: the first start sizes the window from the display.</summary>
    public WindowPlace? window;

    /// <summary>Members this version does not know (a newer version's), as they were written, kept so a rewrite keeps them.</summary>
    public readonly List<(string Name, string Json)> unknown = new();

    /// <summary>A level while a switch is on: 10 to 100 in steps of 10 (0 is the switch off).</summary>
    public static bool IsLevel(int volume) => volume is >= VolumeStep and <= MaxVolume && volume % VolumeStep == 0;

    /// <summary>One line for the log: what this run plays with.</summary>
    public string Describe() =>
        $"music {musicVolume} %, sound {soundVolume} %, animation {animationSpeed.Word()}, reduced motion {OnOff(reducedMotion)}, " +
        $"colour-blind aid {OnOff(colourBlindAid)}, mute in background {OnOff(muteInBackground)}, full screen {OnOff(fullScreen)}";

    public static string OnOff(bool on) => on ? "on" : "off";
}
