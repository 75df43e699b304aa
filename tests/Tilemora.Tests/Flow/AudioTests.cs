/*
 * Tests the game's sound through a full GameHarness: effects on short-lived scene objects, music
 * on one lasting source, and the buttons that switch them. Game.Audio.Started lists the names of
 * started clips in order, and Sounds counts the effect objects still alive. AudioManager is
 * reached through a static instance, so each test makes its harness first, and the shared xUnit
 * collection keeps these classes from running in parallel with each other.
 */
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;
using Tilemora.Tests.Game;

namespace Tilemora.Tests.Flow;

[Collection(GameCollection.Name)]
public sealed class AudioTests
{
    private static int Sounds(GameHarness game) => game.Scene.Objects.Count(o => o.Tag == Tags.Sound && o.IsAlive);

    [Fact]
    public void Each_effect_plays_on_its_own_sound_object_which_is_gone_the_first_frame_after_the_clip_ends()
    {
        using var game = new GameHarness();
        AudioManager audio = AudioManager.instance!;
        audio.PlaySFX(SFX.ShapeGrab);
        Assert.Equal(1, Sounds(game));
        Assert.Equal("ShapeGrab", game.Audio.Started[^1]);

        // Turns the clip's length into frames at 60 a second, rounded up. A clip of 0.25 s would
        // give 15: its object must still live after 14 steps and be gone after 16.
        int frames = (int)MathF.Ceiling(game.Art.ShapeGrab.Length * 60f);
        game.Step(frames - 1);
        Assert.Equal(1, Sounds(game));
        game.Step(2);
        Assert.Equal(0, Sounds(game));
    }

    [Fact]
    public void Every_effect_plays_the_sound_of_its_own_name()
    {
        using var game = new GameHarness();
        AudioManager audio = AudioManager.instance!;
        foreach (SFX sfx in Enum.GetValues<SFX>()) audio.PlaySFX(sfx);
        // GetValues and GetNames list the enum in the same order, so this checks both the names
        // and that nothing else started, start-up included.
        Assert.Equal(Enum.GetNames<SFX>(), game.Audio.Started);
        Assert.False(game.Log.Contains("No Matching Audio Clip Found"));
    }

    [Fact]
    public void An_effect_missing_from_the_table_logs_the_error_and_its_object_goes_the_next_frame()
    {
        using var game = new GameHarness();
        AudioManager audio = AudioManager.instance!;
        // The table is replaced on the running manager, so PlaySFX has to look the effect up at
        // the time of the call.
        audio.SFXAudioClipArray = audio.SFXAudioClipArray.Where(e => e.sfx != SFX.MenuOpen).ToArray();
        audio.PlaySFX(SFX.MenuOpen);
        Assert.True(game.Log.Contains("No Matching Audio Clip Found"));
        game.Step();
        Assert.Equal(0, Sounds(game));
    }

    [Fact]
    public void Music_starts_once_when_switched_on_and_pauses_at_once_when_switched_off()
    {
        using var game = new GameHarness();
        AudioManager audio = AudioManager.instance!;
        // Music is off at the start, so this call must do nothing.
        audio.PlayMusic();
        Assert.False(audio.musicSource!.IsPlaying);

        audio.playMusic = true;
        audio.PlayMusic();
        audio.PlayMusic();
        Assert.True(audio.musicSource.IsPlaying);
        Assert.Single(game.Audio.Started, "Music");

        audio.playMusic = false;
        // ToggleMusic does not flip the flag; it brings the source in line with playMusic, which
        // must be set first. No frame is stepped here, so the effect is immediate.
        audio.ToggleMusic();
        Assert.False(audio.musicSource.IsPlaying);
        audio.playMusic = true;
        audio.ToggleMusic();
        Assert.True(audio.musicSource.IsPlaying);
    }

    [Fact]
    public void A_switch_button_flips_its_look_on_the_next_frame_and_two_requests_in_a_frame_flip_it_once()
    {
        using var game = new GameHarness();
        // Sound effects start on, so their button starts with its on look.
        Toggle toggle = game.Scene.Find(ObjectNames.SoundButton)!.GetComponent<Toggle>()!;
        SpriteRenderer look = toggle.spriteRenderer!;
        Assert.Same(game.Art.SoundOn, look.Sprite);

        // The field is a request, not the button's state, so setting it twice is still one
        // request. The next frame uses it up and flips toggleOff, and only then can a new request
        // flip it back.
        toggle.toggle = true;
        toggle.toggle = true;
        Assert.Same(game.Art.SoundOn, look.Sprite);
        game.Step();
        Assert.True(toggle.toggleOff);
        Assert.Same(game.Art.SoundOff, look.Sprite);

        toggle.toggle = true;
        game.Step();
        Assert.False(toggle.toggleOff);
        Assert.Same(game.Art.SoundOn, look.Sprite);
    }

    [Fact]
    public void With_effects_off_a_drag_and_drop_make_no_sound_object()
    {
        using var game = new GameHarness();
        AudioManager.instance!.playSFX = false;
        var shape = game.Offer(0, Tilemora.Board.ShapeTypes.Shape_X);
        game.Drag(shape, game.TileWorld(3, 3));
        game.Step(3);
        Assert.Empty(game.Audio.Started);
        Assert.Equal(0, Sounds(game));
    }

    [Fact]
    public void Dealt_shapes_fly_in_silently_and_a_drag_put_back_plays_one_grab_and_one_drop()
    {
        using var game = new GameHarness();
        game.Step(40);
        Assert.Empty(game.Audio.Started);

        var shape = game.Offer(1, Tilemora.Board.ShapeTypes.Shape_O);
        // Row 0 of the board lies at y = -3, so the shape is let go below the board and returns to
        // its holder. The 60 frames leave time for the drop sound.
        game.Drag(shape, new System.Numerics.Vector2(0f, -4f));
        game.Step(60);
        Assert.Equal(new[] { "ShapeGrab", "ShapeDrop" }, game.Audio.Started);
    }
}
