/*
 * Drives the settings screen inside a full game: keys and pointer presses go in through the
 * harness, and the results are read from the screen's texts, the audio, the sprites and the files
 * in the game's data folder. Screen reads a static instance, so a GameHarness must exist before it
 * is used. Rows are addressed by their enum value, which doubles as the focus index and as the
 * index into the screen's rows. Most changes are checked right after the key press, because a
 * setting takes effect and is saved at once.
 */
using System.Numerics;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Core.SaveFormat;
using Tilemora.Core.Settings;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Scenes;
using Tilemora.Platform.Services;
using Tilemora.Tests.Game;
using Row = Tilemora.Flow.SettingsScreen.Row;

namespace Tilemora.Tests.Settings;

/// <summary>The settings screen in the real "Main" scene, worked with the keys and the pointer as a player does.</summary>
[Collection(GameCollection.Name)]
public sealed class SettingsScreenTests
{
    /// <summary>
    /// Steps a frame after every press, so repeated presses arrive as separate ones and the effect
    /// of the last is in place on return.
    /// </summary>
    private static void Key(GameHarness game, string key, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            game.Engine.Input.PressKey(key);
            game.Step();
        }
    }

    private static SettingsScreen Screen => SettingsScreen.instance!;

    /// <summary>
    /// Presses Down until the focus index matches the row. There is no limit on the presses, so a
    /// row that Down cannot reach would hang the test.
    /// </summary>
    private static void FocusRow(GameHarness game, Row row)
    {
        while (Screen.focus!.index != (int)row) Key(game, "Down");
    }

    [Fact]
    public void Volume_zero_plays_nothing_and_keeps_the_switch_off_in_the_save_and_the_level_comes_back_with_the_switch()
    {
        using var game = new GameHarness();
        AudioManager audio = AudioManager.instance!;
        Toggle musicLook = game.Scene.Find(ObjectNames.MusicButton)!.GetComponent<Toggle>()!;
        Key(game, "o");
        Assert.True(Screen.IsOpen);

        // Music starts switched off: its volume reads 0, and raising it switches it on at once.
        Assert.Equal("0 %", Screen.ValueText(Row.Music));
        // One press moves a volume by ten points, so five take the music from 0 to 50 %.
        Key(game, "Right", 5);
        Assert.Equal((true, "50 %", false), (audio.playMusic, Screen.ValueText(Row.Music), musicLook.toggleOff));
        Assert.True(audio.musicSource!.IsPlaying);
        Assert.Equal(AudioManager.MusicLevel * 0.5f, game.Audio.VolumeOfLatest("Music")!.Value, 4);

        Key(game, "Left", 5);
        FocusRow(game, Row.Sound);
        // Sound starts at 100, so ten presses bring it to 0, which also turns playSFX off.
        Key(game, "Left", 10);
        Assert.Equal((false, false, "0 %", "0 %"), (audio.playMusic, audio.playSFX, Screen.ValueText(Row.Music), Screen.ValueText(Row.Sound)));
        Assert.False(audio.musicSource.IsPlaying);
        Assert.True(musicLook.toggleOff);
        Key(game, "Escape");
        Assert.False(Screen.IsOpen);

        // Counts the sounds started so far, then drags a shape from the first holder to the board;
        // with both volumes at 0 the count must not move.
        int started = game.Audio.Started.Count;
        game.Drag(game.Shapes.shapeHolders[0].GetChild(0).Owner.GetComponent<ShapeController>()!, new Vector2(0f, 0f), holdFrames: 40);
        game.Step(60);
        Assert.Equal(started, game.Audio.Started.Count);
        var sounds = new List<SceneObject>();
        game.Scene.FindAllWithTag(Tags.Sound, sounds);
        Assert.Empty(sounds);

        // Pausing the engine makes the game write its save, which the next line reads from disk.
        game.Engine.NotifyPause(true);
        Tilemora.Core.Save saved = SaveFile.Load(SaveFile.PathIn(game.DataDir)).Save!;
        Assert.Equal((0, 0), (saved.playMusic, saved.playSFX));
        // The level chosen last is kept for the switch: the pause menu's music button brings it back.
        PlayerSettings kept = SettingsFile.Load(game.DataDir, new MemoryLog());
        // On the way down the last level above zero was 10, and that is what the file keeps; zero
        // itself lives in the save as a switch that is off.
        Assert.Equal((10, 10), (kept.musicVolume, kept.soundVolume));
        audio.SetMusicVolume(0);
        Assert.Equal(10, SettingsManager.instance!.settings.musicVolume);
    }

    [Fact]
    public void Every_row_is_worked_by_the_keys_and_kept_in_the_settings_file_at_once()
    {
        using var game = new GameHarness();
        Key(game, "o");
        FocusRow(game, Row.Animation);
        // One step left of Normal is Calm.
        Key(game, "Left");
        FocusRow(game, Row.ReducedMotion);
        Key(game, "Enter");
        // From here Down walks the remaining rows in order: colour-blind aid, mute in background,
        // full screen. Right, Space and Enter take turns, showing that any of them switches a row
        // on.
        Key(game, "Down");
        Key(game, "Right");
        Key(game, "Down");
        Key(game, "Space");
        Key(game, "Down");
        Key(game, "Enter");

        // Read while the screen is still open, so the values cannot have come from a save on
        // closing.
        PlayerSettings file = SettingsFile.Load(game.DataDir, new MemoryLog());
        Assert.Equal((AnimationSpeed.Calm, true, true, true, true),
            (file.animationSpeed, file.reducedMotion, file.colourBlindAid, file.muteInBackground, file.fullScreen));
        Assert.Equal(AnimationSpeeds.CalmScale, game.Engine.Tweens.TimeScale);
        Assert.True(game.Engine.Screen.FullScreen);
        Assert.Equal("calm", Screen.ValueText(Row.Animation));

        // Done closes; so does Escape, without opening the pause menu beneath.
        Key(game, "Down");
        Key(game, "Enter");
        Assert.False(Screen.IsOpen);
        Key(game, "o");
        Key(game, "Escape");
        // Forty frames give a pause menu opened by mistake the time to show in the controller's
        // state.
        game.Step(40);
        Assert.Equal((false, StateNames.Play), (Screen.IsOpen, GameController.instance!.fsm!.stateName));
    }

    [Fact]
    public void The_pointer_steps_a_value_down_on_a_rows_left_half_and_up_on_its_right_and_presses_miss_the_game_beneath()
    {
        using var game = new GameHarness();
        // Opened from the pause menu's cog.
        Key(game, "Escape");
        game.Step(40);
        SceneObject cog = game.Scene.Find(Tilemora.Scenes.SettingsButton.Name)!;
        Vector3 at = cog.Node.Position;
        game.Down(new Vector2(at.X, at.Y));
        game.Step();
        Assert.True(Screen.IsOpen);
        Assert.Equal(StateNames.Paused, GameController.instance!.fsm!.stateName);

        Vector3 sound = Screen.rows[(int)Row.Sound].Node.Position;
        // A point 1.5 units left of the row's centre lies on its lowering half; two presses take
        // 100 to 80, and one on the right then gives 90.
        game.Down(new Vector2(sound.X - 1.5f, sound.Y));
        game.Step();
        game.Down(new Vector2(sound.X - 1.5f, sound.Y));
        game.Step();
        Assert.Equal("80 %", Screen.ValueText(Row.Sound));
        game.Down(new Vector2(sound.X + 1.5f, sound.Y));
        game.Step();
        Assert.Equal("90 %", Screen.ValueText(Row.Sound));

        // A press on the pause menu's play button, beside the panel, is the screen's: the game stays paused.
        Vector3 play = game.Scene.Find(ObjectNames.PlayButton)!.Node.Position;
        game.Down(new Vector2(play.X, play.Y));
        game.Step(40);
        Assert.Equal(StateNames.Paused, GameController.instance.fsm.stateName);
        Assert.True(Screen.IsOpen);
    }

    [Fact]
    public void The_aid_gives_every_block_on_the_board_and_in_the_holders_its_patterned_look_and_back()
    {
        using var game = new GameHarness();
        game.PutBlock(0, 0, BlockTypes.Block_Z);
        game.Step();
        Sprite LookAt(int column, int row) => game.Tile(column, row).GetChild(0).Owner.GetComponent<SpriteRenderer>()!.Sprite!;
        // The holder's first child is the shape and the shape's first child is a block, hence the
        // two GetChild calls.
        Sprite HolderLook(int holder) => game.Shapes.shapeHolders[holder].GetChild(0).GetChild(0).Owner.GetComponent<SpriteRenderer>()!.Sprite!;
        string plainHolder = HolderLook(0).Name;
        Assert.Equal("Block_Z", LookAt(0, 0).Name);

        Key(game, "o");
        FocusRow(game, Row.ColourBlindAid);
        Key(game, "Enter");

        Assert.Equal("Block_Z Aid", LookAt(0, 0).Name);
        Assert.Equal(plainHolder + " Aid", HolderLook(0).Name);
        // A block made afterwards, as a saved board is rebuilt, takes the aid's look on its first frame.
        game.PutBlock(1, 0, BlockTypes.Block_I);
        game.Step();
        Assert.Equal("Block_I Aid", LookAt(1, 0).Name);

        Key(game, "Enter");
        // Block_I was made while the aid was on, so this also shows that a block which never had
        // the plain look in play gets it when the aid goes off.
        Assert.Equal(("Block_Z", "Block_I", plainHolder), (LookAt(0, 0).Name, LookAt(1, 0).Name, HolderLook(0).Name));
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void Muted_in_the_background_the_music_fades_out_and_comes_back_on_return(bool mute, float inBackground)
    {
        using var game = new GameHarness(settings: new PlayerSettings { muteInBackground = mute, musicVolume = 80 });
        // Music starts switched off even with a level in the settings, so it has to be raised here
        // before there is a volume to fade.
        AudioManager.instance!.SetMusicVolume(80);
        float full = AudioManager.MusicLevel * 0.8f;
        Assert.Equal(full, game.Audio.VolumeOfLatest("Music")!.Value, 4);

        game.Engine.NotifyPause(true);
        game.Step(10);
        float halfway = game.Audio.VolumeOfLatest("Music")!.Value;
        // Turns the fade's seconds into frames at 60 a second; with the ten frames already stepped
        // the fade is certainly over.
        game.Step((int)(SettingsManager.BackgroundFadeSeconds * 60f));
        Assert.Equal(full * inBackground, game.Audio.VolumeOfLatest("Music")!.Value, 4);
        // Ten frames in, the volume must lie between a tenth and nine tenths of full, which rules
        // out both a sudden cut and a fade that has not begun.
        if (mute) Assert.InRange(halfway, full * 0.1f, full * 0.9f);

        game.Engine.NotifyPause(false);
        game.Step((int)(SettingsManager.BackgroundFadeSeconds * 60f) + 1);
        Assert.Equal(full, game.Audio.VolumeOfLatest("Music")!.Value, 4);
    }
}
