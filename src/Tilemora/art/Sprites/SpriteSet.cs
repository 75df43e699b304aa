using Tilemora.Art.Drawing;

namespace Tilemora.Art.Sprites;

/// <summary>Every sprite recipe, in the order the atlas lists them.</summary>
internal static class SpriteSet
{
    /// <summary>Each recipe draws one sprite or a family of sprites that share a shape.</summary>
    public static readonly Func<SpriteImage[]>[] Recipes =
    [
        () => [BackdropSprites.Background()],
        () => [TileSprites.Tile()],
        TileSprites.Blocks,
        () => [ButtonSprites.Menu()],
        () => [PanelSprites.MenuBar()],
        ButtonSprites.Round,
        () => [PanelSprites.Panel()],
        () => [ButtonSprites.Plate()],
        () => [CrownSprite.Draw()],
        () => [HandSprite.Draw()],
        () => [BackdropSprites.Pixel()],
        () => [FocusSprite.Draw()],
    ];

    /// <summary>Draws every sprite, the recipes side by side; the result's order never depends on which finished first.</summary>
    public static SpriteImage[] DrawAll()
    {
        var families = new SpriteImage[Recipes.Length][];
        Parallel.For(0, Recipes.Length, i => families[i] = Recipes[i]());
        return families.SelectMany(f => f).ToArray();
    }
}
