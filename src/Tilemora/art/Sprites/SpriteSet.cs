using Tilemora.Art.Drawing;

namespace Tilemora.Art.Sprites;

/// <summary>Every sprite recipe, in the order the atlas lists them.</summary>
internal static class SpriteSet
{
    /// <summary>
    /// Each recipe draws one sprite or a family of sprites that share a shape. The cost, as measured
    /// relative to the others, puts the costly ones first, so the few threads drawing them finish together.
    /// </summary>
    public static readonly (Func<SpriteImage[]> Draw, int Cost)[] Recipes =
    [
        (() => [BackdropSprites.Background()], 1),
        (() => [TileSprites.Tile()], 3),
        (TileSprites.Blocks, 12),
        (() => [ButtonSprites.Menu()], 3),
        (() => [PanelSprites.MenuBar()], 2),
        (ButtonSprites.Round, 40),
        (() => [PanelSprites.Panel()], 5),
        (() => [ButtonSprites.Plate()], 8),
        (() => [CrownSprite.Draw()], 10),
        (() => [HandSprite.Draw()], 10),
        (() => [BackdropSprites.Pixel()], 0),
        (() => [FocusSprite.Draw()], 3),
        (TileSprites.AidBlocks, 14),
        (() => [ButtonSprites.Settings()], 8),
    ];

    /// <summary>
    /// One job a recipe, the costly ones first; the result's order never depends on which finished
    /// first. The recipes draw through one <see cref="Scratch"/>, handing on their canvases.
    /// </summary>
    public sealed class Drawing
    {
        private readonly SpriteImage[][] _families = new SpriteImage[Recipes.Length][];

        public Drawing(JobList jobs, Scratch scratch)
        {
            Jobs = new JobList.Job[Recipes.Length];
            int added = 0;
            foreach (int i in StableOrder.Descending(Recipes.Length, i => Recipes[i].Cost))
                Jobs[added++] = jobs.Add(() => scratch.Run(() => _families[i] = Recipes[i].Draw()));
        }

        public JobList.Job[] Jobs { get; }

        /// <summary>Every sprite in the recipes' order, once all <see cref="Jobs"/> have run.</summary>
        public SpriteImage[] Images
        {
            get
            {
                var images = new List<SpriteImage>();
                foreach (SpriteImage[] family in _families) images.AddRange(family);
                return images.ToArray();
            }
        }
    }
}
