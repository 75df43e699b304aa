using Tilemora.Art.Drawing;
using Tilemora.Art.Sounds;
using Tilemora.Art.Sprites;
using Tilemora.Platform.Audio;
using Tilemora.Platform.Drawing;

namespace Tilemora.Art;

/// <summary>
/// All of the game's pictures and sounds, made in code once at start-up: one atlas texture with
/// every sprite, the effects and the music loop. The same bytes every run.
/// </summary>
public sealed class GameArt
{
    private readonly Dictionary<string, Sprite> _byName;
    private readonly Sprite[] _blocks;
    private readonly Sprite[] _aidBlocks;

    private readonly Dictionary<string, AudioClip> _soundsByName;

    private GameArt(Texture atlas, Sprite[] sprites, AudioClip[] effects, AudioClip music)
    {
        Atlas = atlas;
        Sprites = sprites;
        Effects = effects;
        Music = music;
        // Plain loops rather than queries: each query would be one more thing to compile at start-up.
        _byName = new Dictionary<string, Sprite>(sprites.Length);
        foreach (Sprite sprite in sprites) _byName.Add(sprite.Name, sprite);
        _soundsByName = new Dictionary<string, AudioClip>(effects.Length + 1) { [music.Name] = music };
        foreach (AudioClip effect in effects) _soundsByName.Add(effect.Name, effect);
        _blocks = new Sprite[Palette.BlockTypeCount];
        for (int t = 0; t < _blocks.Length; t++) _blocks[t] = Get(SpriteNames.Block(t));
        _aidBlocks = new Sprite[Palette.BlockTypeCount];
        for (int t = 0; t < _aidBlocks.Length; t++) _aidBlocks[t] = Get(SpriteNames.AidBlock(t));
        Background = Get(SpriteNames.Background);
        Tile = Get(SpriteNames.Tile);
        MenuButton = Get(SpriteNames.MenuButton);
        MenuBar = Get(SpriteNames.MenuBar);
        PlayButton = Get(SpriteNames.PlayButton);
        RestartButton = Get(SpriteNames.RestartButton);
        MusicOn = Get(SpriteNames.MusicOn);
        MusicOff = Get(SpriteNames.MusicOff);
        SoundOn = Get(SpriteNames.SoundOn);
        SoundOff = Get(SpriteNames.SoundOff);
        SettingsButton = Get(SpriteNames.SettingsButton);
        Panel = Get(SpriteNames.Panel);
        ButtonPlate = Get(SpriteNames.ButtonPlate);
        Crown = Get(SpriteNames.Crown);
        Hand = Get(SpriteNames.Hand);
        Pixel = Get(SpriteNames.Pixel);
        Focus = Get(SpriteNames.Focus);
    }

    /// <summary>
    /// How many threads make the art: a few, never every core. The window is being made at the
    /// same time, and the art's page faults and memory traffic slow every thread of the process.
    /// </summary>
    public static int DefaultThreads => Math.Clamp((Environment.ProcessorCount - 2) / 2, 1, 3);

    /// <summary>Draws every sprite and synthesises every sound on <see cref="DefaultThreads"/> threads.</summary>
    public static GameArt Create() => Create(DefaultThreads);

    /// <summary>Draws every sprite and synthesises every sound on at most <paramref name="threads"/> threads, this one among them.</summary>
    public static GameArt Create(int threads)
    {
        // The music's chain of jobs is the longest, so it is taken first; the atlas waits for every sprite.
        var jobs = new JobList();
        var scratch = new Scratch();
        var music = new MusicLoop(jobs);
        var drawing = new SpriteSet.Drawing(jobs, scratch);
        var effects = new SoundSet.EffectMaking(jobs, scratch);
        Texture atlas = null!;
        Sprite[] sprites = [];
        jobs.Add(() => (atlas, sprites) = AtlasPacker.Pack("Art Atlas", drawing.Images), drawing.Jobs);
        jobs.Run(threads);
        return new GameArt(atlas, sprites, effects.Clips, music.Clip);
    }

    public Texture Atlas { get; }

    /// <summary>Every sprite, in a stable order.</summary>
    public IReadOnlyList<Sprite> Sprites { get; }

    /// <exception cref="KeyNotFoundException">No sprite has that name.</exception>
    public Sprite Get(string name) =>
        _byName.TryGetValue(name, out Sprite? sprite) ? sprite : throw new KeyNotFoundException($"There is no sprite named \"{name}\".");

    /// <summary>The look of block type 0..7 (I, L, O, R, S, T, X, Z).</summary>
    public Sprite Block(int blockType) =>
        (uint)blockType < (uint)_blocks.Length
            ? _blocks[blockType]
            : throw new ArgumentOutOfRangeException(nameof(blockType), blockType, "Block types are 0 to 7.");

    /// <summary>The colour-blind aid's look of block type 0..7: its own colour and a pattern.</summary>
    public Sprite AidBlock(int blockType) =>
        (uint)blockType < (uint)_aidBlocks.Length
            ? _aidBlocks[blockType]
            : throw new ArgumentOutOfRangeException(nameof(blockType), blockType, "Block types are 0 to 7.");

    /// <summary>The effects, each named as <see cref="SoundNames"/> says.</summary>
    public IReadOnlyList<AudioClip> Effects { get; }

    /// <summary>The ambient loop; its last sample runs straight on into its first.</summary>
    public AudioClip Music { get; }

    /// <exception cref="KeyNotFoundException">No sound has that name.</exception>
    public AudioClip Sound(string name) =>
        _soundsByName.TryGetValue(name, out AudioClip? clip) ? clip : throw new KeyNotFoundException($"There is no sound named \"{name}\".");

    public AudioClip MenuOpen => Sound(SoundNames.MenuOpen);
    public AudioClip MenuClose => Sound(SoundNames.MenuClose);
    public AudioClip ShapeGrab => Sound(SoundNames.ShapeGrab);
    public AudioClip ShapeDrop => Sound(SoundNames.ShapeDrop);

    /// <summary>The chime for clearing <paramref name="lines"/> lines at once; more than five sound like five.</summary>
    public AudioClip LineClear(int lines) =>
        lines >= 1
            ? Sound(SoundNames.LineClear(Math.Min(lines, SoundNames.MaxLineClear)))
            : throw new ArgumentOutOfRangeException(nameof(lines), lines, "A line clear clears at least one line.");

    public Sprite Background { get; }
    public Sprite Tile { get; }
    public Sprite MenuButton { get; }
    public Sprite MenuBar { get; }
    public Sprite PlayButton { get; }
    public Sprite RestartButton { get; }
    public Sprite MusicOn { get; }
    public Sprite MusicOff { get; }
    public Sprite SoundOn { get; }
    public Sprite SoundOff { get; }
    public Sprite SettingsButton { get; }
    public Sprite Panel { get; }
    public Sprite ButtonPlate { get; }
    public Sprite Crown { get; }
    public Sprite Hand { get; }
    public Sprite Pixel { get; }
    /// <summary>The keyboard's focus ring, nine-sliced.</summary>
    public Sprite Focus { get; }
}
