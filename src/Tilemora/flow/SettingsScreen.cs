using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Core.Settings;
using Tilemora.Platform.Drawing;

namespace Tilemora.Flow;

/// <summary>
/// The settings screen: a panel over the game with one row a setting, opened by the pause menu's
/// settings button, the O key or the game controller's Back. The pointer presses a row (its left half steps a value down, its
/// right half up); the arrows, Tab and Enter (the d-pad and A) work it as they work the menus, and Escape (B) closes it.
/// While it is open the game beneath gets none of the presses or keys: this component runs before
/// the game's own and takes them.
/// </summary>
public sealed class SettingsScreen : GameBehaviour
{
    public const string OpenKey = "o";

    /// <summary>The game controller's Back (select) button opens the settings as O does.</summary>
    public const string OpenPadButton = Platform.Input.KeyName.PadBack;

    public enum Row { Music, Sound, Animation, ReducedMotion, ColourBlindAid, MuteInBackground, FullScreen, Done }

    public static SettingsScreen? instance;

    public Camera? cam;

    /// <summary>The screen's root; inactive while the screen is closed. Set in the scene.</summary>
    public SceneObject? panel;

    /// <summary>One object a <see cref="Row"/>, in that order, each with its value's label (none for Done).</summary>
    public SceneObject[] rows = Array.Empty<SceneObject>();
    public TextLabel?[] values = Array.Empty<TextLabel?>();
    public KeyFocus? focus;

    private static readonly string[] Percent = BuildPercent();
    private static readonly AnimationSpeed[] SpeedOrder = { AnimationSpeed.Calm, AnimationSpeed.Normal, AnimationSpeed.Fast };
    private bool _fullScreenShown;

    public bool IsOpen => panel is not null && panel.ActiveSelf;

    protected override void OnCreate() => Singleton.Claim(ref instance, this);

    protected override void OnFirstFrame() => cam ??= Scene.MainCamera;

    protected override void OnUpdate()
    {
        if (!IsOpen)
        {
            if (OpenAsked()) Open();
            return;
        }
        if (_fullScreenShown != Engine.Screen.FullScreen) Refresh();
        Answer();
        // Whatever the screen did with them, the game beneath never sees them.
        Engine.Input.TakePresses();
    }

    public void Open()
    {
        if (panel is null) return;
        Vector3 at = panel.Node.Position;
        panel.Node.Position = new Vector3(cam?.Node.Position.X ?? 0f, at.Y, at.Z);
        panel.SetActive(true);
        focus?.FocusOn(0);
        Refresh();
        Engine.Input.TakePresses();
        Log.Info("Settings opened.");
    }

    public void Close()
    {
        panel?.SetActive(false);
        Log.Info("Settings closed.");
    }

    private bool OpenAsked()
    {
        FiniteStateMachine? game = GameController.instance.IsAlive() ? GameController.instance!.fsm : null;
        string? state = game?.stateName;
        if (state != StateNames.Play && state != StateNames.Paused) return false;
        // The pause menu's button opens it through the row of extra buttons, as the row's other screens open.
        return (Input.KeyDown(OpenKey) || Input.KeyDown(OpenPadButton)) && !(KeyboardPlay.instance.IsAlive() && KeyboardPlay.instance!.holdsShape);
    }

    private void Answer()
    {
        if (MenuKeys.Back(Input))
        {
            Close();
            return;
        }
        SceneObject? pressed = PointerHit.Pressed(cam, Input, Physics);
        int row = pressed is null ? -1 : Array.IndexOf(rows, pressed);
        if (row >= 0)
        {
            focus?.FocusOn(row);
            float x = cam?.ScreenToWorld(Input.PointerScreen).X ?? 0f;
            Change((Row)row, x < pressed!.Node.Position.X ? -1 : 1, pressed: true);
            return;
        }
        if (focus is null) return;
        int move = MenuKeys.VerticalStep(Input);
        if (move != 0) focus.FocusOn(focus.index + move);
        int side = MenuKeys.SideStep(Input);
        if (side != 0) Change((Row)focus.index, side, pressed: false);
        else if (MenuKeys.Confirm(Input) || Input.KeyDown(MenuKeys.Space)) Change((Row)focus.index, 1, pressed: true);
    }

    /// <summary>Steps a row's value by <paramref name="step"/>; a press (Enter, the pointer) goes round past the end.</summary>
    public void Change(Row row, int step, bool pressed)
    {
        SettingsManager? manager = SettingsManager.instance.IsAlive() ? SettingsManager.instance : null;
        AudioManager? audio = AudioManager.instance.IsAlive() ? AudioManager.instance : null;
        if (manager is null) return;
        PlayerSettings s = manager.settings;
        switch (row)
        {
            case Row.Music:
                audio?.SetMusicVolume(Step(audio.ShownMusicVolume, step, pressed));
                break;
            case Row.Sound:
                audio?.SetSoundVolume(Step(audio.ShownSoundVolume, step, pressed));
                // The new level, heard.
                if (audio is { playSFX: true }) audio.PlaySFX(SFX.ShapeDrop);
                break;
            case Row.Animation:
                int i = Array.IndexOf(SpeedOrder, s.animationSpeed) + step;
                if (pressed) i = (i + SpeedOrder.Length) % SpeedOrder.Length;
                s.animationSpeed = SpeedOrder[Math.Clamp(i, 0, SpeedOrder.Length - 1)];
                break;
            case Row.ReducedMotion: s.reducedMotion = !s.reducedMotion; break;
            case Row.ColourBlindAid: s.colourBlindAid = !s.colourBlindAid; break;
            case Row.MuteInBackground: s.muteInBackground = !s.muteInBackground; break;
            case Row.FullScreen:
                s.fullScreen = !Engine.Screen.FullScreen;
                Engine.Screen.RequestFullScreen(s.fullScreen);
                break;
            case Row.Done:
                if (pressed) Close();
                return;
        }
        manager.Changed();
        Refresh();
        // The window carries out full screen between frames; its row shows the outcome once it has.
        Log.Info($"Setting changed: {row} is now {(row == Row.FullScreen ? PlayerSettings.OnOff(s.fullScreen) : ValueText(row))}.");
    }

    private static int Step(int shown, int step, bool pressed)
    {
        int next = shown + step * PlayerSettings.VolumeStep;
        if (pressed && next > PlayerSettings.MaxVolume) return 0;
        return Math.Clamp(next, 0, PlayerSettings.MaxVolume);
    }

    private void Refresh()
    {
        _fullScreenShown = Engine.Screen.FullScreen;
        for (int i = 0; i < values.Length; i++)
            if (values[i] is TextLabel label) label.Text = ValueText((Row)i);
    }

    /// <summary>What a row's value reads on the screen.</summary>
    public string ValueText(Row row)
    {
        PlayerSettings s = SettingsManager.instance.IsAlive() ? SettingsManager.instance!.settings : new PlayerSettings();
        AudioManager? audio = AudioManager.instance.IsAlive() ? AudioManager.instance : null;
        return row switch
        {
            Row.Music => Percent[(audio?.ShownMusicVolume ?? 0) / PlayerSettings.VolumeStep],
            Row.Sound => Percent[(audio?.ShownSoundVolume ?? 0) / PlayerSettings.VolumeStep],
            Row.Animation => s.animationSpeed.Word(),
            Row.ReducedMotion => PlayerSettings.OnOff(s.reducedMotion),
            Row.ColourBlindAid => PlayerSettings.OnOff(s.colourBlindAid),
            Row.MuteInBackground => PlayerSettings.OnOff(s.muteInBackground),
            Row.FullScreen => PlayerSettings.OnOff(Engine.Screen.FullScreen),
            _ => "",
        };
    }

    private static string[] BuildPercent()
    {
        var texts = new string[PlayerSettings.MaxVolume / PlayerSettings.VolumeStep + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = $"{i * PlayerSettings.VolumeStep} %";
        return texts;
    }
}
