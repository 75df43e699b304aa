using Tilemora.Art.Drawing;
using Tilemora.Art.Sprites;
using Tilemora.Platform.Audio;
using Tilemora.Platform.Drawing;

namespace Tilemora.Art;

/// <summary>
/// All of the game's pictures and sounds, made in code once at start-up: one atlas texture with
/// every sprite, the nine effects and the music loop. The same bytes every run.
/// </summary>
public sealed class GameArt
{
    private readonly Dictionary<string, Sprite> _byName;
    private readonly Sprite[] _blocks;

    private GameArt(Texture atlas, Sprite[] sprites)
    {
        Atlas = atlas;
        Sprites = sprites;
        _byName = sprites.ToDictionary(s => s.Name);
        _blocks = Enumerable.Range(0, Palette.BlockTypeCount).Select(t => Get(SpriteNames.Block(t))).ToArray();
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
        Panel = Get(SpriteNames.Panel);
        ButtonPlate = Get(SpriteNames.ButtonPlate);
        Crown = Get(SpriteNames.Crown);
        Hand = Get(SpriteNames.Hand);
        Pixel = Get(SpriteNames.Pixel);
    }

    public static GameArt Create()
    {
        SpriteImage[] images = SpriteSet.DrawAll();
        (Texture atlas, Sprite[] sprites) = AtlasPacker.Pack("Art Atlas", images);
        return new GameArt(atlas, sprites);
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
    public Sprite Panel { get; }
    public Sprite ButtonPlate { get; }
    public Sprite Crown { get; }
    public Sprite Hand { get; }
    public Sprite Pixel { get; }
}
