using Tilemora.Art.Drawing;

namespace Tilemora.Art.Sprites;

/// <summary>Every sprite recipe, in the order the atlas lists them.</summary>
internal static class SpriteSet
{
    public static readonly Func<SpriteImage>[] Recipes =
    [
        BackdropSprites.Background,
        TileSprites.Tile,
        .. Enumerable.Range(0, Palette.BlockTypeCount).Select(type => (Func<SpriteImage>)(() => TileSprites.Block(type))),
        ButtonSprites.Menu,
        PanelSprites.MenuBar,
        ButtonSprites.Play,
        ButtonSprites.Restart,
        () => ButtonSprites.Music(on: true),
        () => ButtonSprites.Music(on: false),
        () => ButtonSprites.Sound(on: true),
        () => ButtonSprites.Sound(on: false),
        PanelSprites.Panel,
        ButtonSprites.Plate,
        CrownSprite.Draw,
        HandSprite.Draw,
        BackdropSprites.Pixel,
    ];

    /// <summary>Draws every sprite, each on its own thread; the result's order never depends on which finished first.</summary>
    public static SpriteImage[] DrawAll()
    {
        var images = new SpriteImage[Recipes.Length];
        Parallel.For(0, Recipes.Length, i => images[i] = Recipes[i]());
        return images;
    }
}
