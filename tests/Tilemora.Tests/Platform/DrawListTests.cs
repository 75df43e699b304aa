/*
 * Checks the draw commands built from a scene: their order, colours, screen positions, sizes and
 * source rectangles. Each test fills a TestWorld with cameras, sprites, groups or canvas items,
 * passes it to Draw, and reads the resulting list. The expected pixels follow from a 540 by 960
 * screen whose centre is (270, 480) and whose y grows downwards, while scene and canvas y grow
 * upwards. SpriteOn gives each sprite a texture named after it, which is how Names tells the
 * commands apart.
 */
using System.Numerics;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Mathematics;
using Tilemora.Platform.Scenes;
using Color = Tilemora.Platform.Mathematics.Color;

namespace Tilemora.Tests.Platform;

public class DrawListTests
{
    /// <summary>
    /// By default 4 pixels at 4 pixels per unit, so one world unit square. The buffer holds four
    /// bytes for each pixel.
    /// </summary>
    private static Sprite SpriteOn(string texture, int size = 4, float pixelsPerUnit = 4f, Vector2? pivot = null, SliceBorder border = default) =>
        new(texture, new Texture(texture, size, size, new byte[size * size * 4]), new PixelRect(0, 0, size, size), pixelsPerUnit, pivot, border);

    /// <summary>
    /// Without a sprite of its own the renderer gets one with a new texture carrying the object's
    /// name. Passing the same sprite twice makes two renderers share a texture, and both then show
    /// up under the texture's name.
    /// </summary>
    private static SpriteRenderer Sprite(Scene scene, string name, string layer, int order, Node? parent = null, Sprite? sprite = null)
    {
        SceneObject o = scene.CreateObject(name);
        if (parent is not null) o.Node.SetParent(parent);
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite ?? SpriteOn(name);
        r.DrawLayer = layer;
        r.DrawOrder = order;
        return r;
    }

    /// <summary>
    /// Makes a new list on each call but builds from the same world and log, so whatever a second
    /// call adds to the log can be counted.
    /// </summary>
    private static DrawList Draw(TestWorld world)
    {
        var list = new DrawList();
        list.Build(world.Scene, world.Engine.DrawLayers, world.Engine.Screen.Width, world.Engine.Screen.Height, world.Log);
        return list;
    }

    /// <summary>
    /// Text is named by the object that owns the label and anything else by its texture, so a
    /// sprite whose texture is shared reads "Shared" and not its object's name.
    /// </summary>
    private static string[] Names(DrawList list)
    {
        var names = new string[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            DrawCommand c = list.Commands[i];
            names[i] = c.Kind == DrawKind.Text ? c.Label!.Owner.Name : c.Texture!.Name;
        }
        return names;
    }

    [Fact]
    public void CommandsSortByGroupOrOwnLayerAndOrderThenTreeOrderThenTheMembersOwnLayerAndOrder()
    {
        var world = new TestWorld(scene =>
        {
            // The default layer lies below the two defined here, so the bottom to top order is
            // default, Back, Front.
            scene.Engine!.DrawLayers.Define("Back", "Front");
            TestWorld.AddMainCamera(scene);
            Sprite(scene, "FrontA", "Front", 0);
            SpriteRenderer tieTree = Sprite(scene, "TieTree1", "Front", 0);
            Sprite(scene, "BackHigh", "Back", 5);
            Sprite(scene, "BackLow", "Back", -3);
            Sprite(scene, "DefaultLate", DrawLayers.Default, 0);
            SceneObject group = scene.CreateObject("Group");
            DrawGroup g = group.AddComponent<DrawGroup>();
            g.DrawLayer = "Back";
            // This ties with BackHigh, also at Back 5. BackHigh comes earlier in the tree, so it
            // is drawn first and the group's members follow it.
            g.DrawOrder = 5;
            // Inside the group its members sort by their own layers; those never leave the group's place.
            Sprite shared = SpriteOn("Shared");
            Sprite(scene, "MemberFront", "Front", 0, group.Node);
            Sprite(scene, "MemberA", DrawLayers.Default, 9, group.Node, shared);
            Sprite(scene, "MemberB", DrawLayers.Default, 9, group.Node, shared);
            Sprite(scene, "TieTree2", "Front", 0);
            // Made last, so in tree order TieTree1 now comes after TieTree2.
            tieTree.Node.SetParent(scene.CreateObject("Holder").Node);
            // An unknown layer falls back to the default one but keeps its order: -1 puts it
            // before DefaultLate at 0.
            Sprite(scene, "Unknown", "NoSuchLayer", -1);
            Sprite(scene, "Hidden", "Front", 0).Owner.SetActive(false);
            Sprite(scene, "Off", "Front", 0).Enabled = false;
            Sprite(scene, "Blank", "Front", 0).Sprite = null;
        });

        DrawList list = Draw(world);
        // Builds a second time so that the log count below shows the warning being given once for
        // the layer, not once for each build.
        Draw(world);

        Assert.Equal(new[]
        {
            "Unknown", "DefaultLate",
            "BackLow", "BackHigh", "Shared", "Shared", "MemberFront",
            "FrontA", "TieTree2", "TieTree1",
        }, Names(list));
        // Ten commands, and the two Shared ones are neighbours on one texture, so they form a
        // single run: 10 - 1 = 9.
        Assert.Equal(9, list.TextureRuns);
        Assert.Equal(1, world.Log.Count("Unknown draw layer \"NoSuchLayer\"; drawing it with the default layer."));
    }

    /// <summary>
    /// Alphas multiply down the tree with the item's own: Half is 0.5 × 0.5, while Quarter and
    /// Label are 1 × 0.5 × 0.5, so 0.25 for all three. An item whose product is zero gets no
    /// command, so UnderGone is missing from the names.
    /// </summary>
    [Fact]
    public void GroupAlphaMultipliesEverythingBelowAndZeroHidesIt()
    {
        var world = new TestWorld(scene =>
        {
            TestWorld.AddMainCamera(scene);
            SceneObject outer = scene.CreateObject("Outer");
            outer.AddComponent<UiGroup>().Alpha = 0.5f;
            SpriteRenderer half = Sprite(scene, "Half", DrawLayers.Default, 0, outer.Node);
            half.Color = new Color(1f, 1f, 1f, 0.5f);
            SceneObject inner = scene.CreateObject("Inner");
            inner.Node.SetParent(outer.Node);
            inner.AddComponent<UiGroup>().Alpha = 0.5f;
            Sprite(scene, "Quarter", DrawLayers.Default, 0, inner.Node);
            TextLabel label = scene.CreateObject("Label").AddComponent<TextLabel>();
            label.Node.SetParent(inner.Node);
            label.Text = "7";
            label.OutlineColor = new Color(0f, 0f, 0f, 0.4f);

            SceneObject gone = scene.CreateObject("Gone");
            gone.AddComponent<UiGroup>().Alpha = 0f;
            Sprite(scene, "UnderGone", DrawLayers.Default, 0, gone.Node);
        });

        DrawList list = Draw(world);

        Assert.Equal(new[] { "Half", "Quarter", "Label" }, Names(list));
        Assert.Equal(0.25f, list.Commands[0].Color.A);
        Assert.Equal(0.25f, list.Commands[1].Color.A);
        Assert.Equal(0.25f, list.Commands[2].Color.A);
        // The outline's own alpha is first rounded to a byte and then multiplied by the groups'
        // 0.25, giving about 0.1. The comparison keeps to six decimals because of the float steps.
        Assert.Equal(Color.ToByte(0.4f) / 255f * 0.25f, list.Commands[2].Outline.A, 6);
    }

    [Fact]
    public void ADrawGroupsColourTintsItsMembersAndADisabledGroupNeitherSortsNorTints()
    {
        var world = new TestWorld(scene =>
        {
            scene.Engine!.DrawLayers.Define("Back", "Front");
            TestWorld.AddMainCamera(scene);
            SceneObject tinted = scene.CreateObject("Tinted");
            DrawGroup g = tinted.AddComponent<DrawGroup>();
            g.DrawLayer = "Front";
            g.Color = new Color(0.5f, 1f, 0.25f, 0.5f);
            Sprite(scene, "InTinted", "Back", 0, tinted.Node).Color = new Color(1f, 0.5f, 1f, 1f);

            SceneObject off = scene.CreateObject("Off");
            DrawGroup o = off.AddComponent<DrawGroup>();
            o.DrawLayer = "Front";
            // A clear colour would make InOff invisible if the disabled group still tinted, so the
            // white expected below shows that it does not.
            o.Color = Color.Clear;
            o.Enabled = false;
            Sprite(scene, "InOff", "Back", 1, off.Node);
            Sprite(scene, "Loose", "Back", 0);
        });

        DrawList list = Draw(world);

        // The disabled group's member sorts by its own layer and order, among the loose sprites.
        Assert.Equal(new[] { "Loose", "InOff", "InTinted" }, Names(list));
        Assert.Equal(Color.White, list.Commands[1].Color);
        // The tint is a product channel by channel: (0.5, 1, 0.25, 0.5) × (1, 0.5, 1, 1).
        Assert.Equal(new Color(0.5f, 0.5f, 0.25f, 0.5f), list.Commands[2].Color);
    }

    /// <summary>
    /// The position is set as a local one after parenting with keepWorld off, so it counts in the
    /// parent's canvas units wherever the canvas stands in the world.
    /// </summary>
    private static Image UiImage(Scene scene, string name, Node parent, Vector2 local, Vector2 size, Sprite? sprite)
    {
        SceneObject o = scene.CreateObject(name);
        o.Node.SetParent(parent, keepWorld: false);
        o.Node.LocalPosition = new Vector3(local, 0f);
        Image image = o.AddComponent<Image>();
        image.Size = size;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>
    /// A screen position is the anchor's point plus the local offsets below it times the scale
    /// factor, with y turned over. Title: x = 270 + (0 + 10) × 2 = 290, y = 0 + 50 × 2 = 100.
    /// BottomLeft: x = 5 × 2 = 10, y = 960 - 5 × 2 = 950, and its size is 2 × 2 × 3 = 12 pixels.
    /// </summary>
    [Fact]
    public void UiUnderACanvasIsLaidOutInScaledUnitsFromTheNearestAnchor()
    {
        Sprite sprite = SpriteOn("Ui");
        var world = new TestWorld(scene =>
        {
            TestWorld.AddMainCamera(scene);
            SceneObject canvas = scene.CreateObject("Canvas");
            canvas.Node.Position = new Vector3(100f, 100f, 0f); // where the canvas sits in the world does not matter
            canvas.AddComponent<Canvas>().ScaleFactor = 2f;

            SceneObject top = scene.CreateObject("Top");
            top.Node.SetParent(canvas.Node, keepWorld: false);
            top.Node.LocalPosition = new Vector3(0f, -50f, 0f);
            top.AddComponent<UiAnchor>().Anchor = new Vector2(0.5f, 1f);
            UiImage(scene, "Title", top.Node, new Vector2(10f, 0f), new Vector2(20f, 10f), sprite);

            UiImage(scene, "Middle", canvas.Node, Vector2.Zero, new Vector2(4f, 4f), sprite);

            SceneObject corner = scene.CreateObject("Corner");
            corner.Node.SetParent(canvas.Node, keepWorld: false);
            corner.AddComponent<UiAnchor>().Anchor = Vector2.Zero;
            UiImage(scene, "BottomLeft", corner.Node, new Vector2(5f, 5f), new Vector2(2f, 2f), sprite).Node.LocalScale = 3f;
            TextLabel label = scene.CreateObject("Caption").AddComponent<TextLabel>();
            label.Node.SetParent(corner.Node, keepWorld: false);
            label.FontSize = 12f;
            label.Text = "Hi";

            // FullScreen overrides both the offset and the size given here, so neither shows in
            // the expected row.
            UiImage(scene, "Cover", canvas.Node, new Vector2(30f, 30f), Vector2.One, sprite).FullScreen = true;
        });

        DrawList list = Draw(world);

        Assert.Equal(5, list.Count);
        (Vector2 Position, Vector2 Pixels)[] expected =
        {
            (new(290f, 100f), new(40f, 20f)),   // Title: anchor top centre, 50 units down, 10 across, × 2
            (new(270f, 480f), new(8f, 8f)),     // Middle: the default anchor is the centre
            (new(10f, 950f), new(12f, 12f)),    // BottomLeft: its own scale counts too
            (new(0f, 960f), new(24f, 24f)),     // Caption: font pixels; position at its anchor
            (new(270f, 480f), new(540f, 960f)), // Cover: the whole screen
        };
        for (int i = 0; i < expected.Length; i++)
        {
            DrawCommand c = list.Commands[i];
            Assert.Equal(expected[i].Position, c.Position);
            // A quad's size on screen is its scale times its source rectangle, so this holds
            // whatever the texture's size. A label has no source to measure, so its font height
            // stands for both axes.
            Vector2 pixels = c.Kind == DrawKind.Text ? new Vector2(c.FontPixels) : c.Scale * new Vector2(c.Source.Width, c.Source.Height);
            Assert.Equal(expected[i].Pixels, pixels);
        }
    }

    /// <summary>
    /// The camera at (1, 2) looks at the screen's centre with 96 pixels to a unit. The block at (2,
    /// 2) lies one unit to the right, so x = 270 + 96 = 366 and y stays 480. Its scale is 96 / 32
    /// source pixels per unit × 2 for the node = 6.
    /// </summary>
    [Fact]
    public void WorldSpritesAreMappedThroughTheMainCamera()
    {
        var world = new TestWorld(scene =>
        {
            Camera camera = TestWorld.AddMainCamera(scene);
            camera.Node.Position = new Vector3(1f, 2f, -10f);
            SpriteRenderer r = Sprite(scene, "Block", DrawLayers.Default, 0, sprite: SpriteOn("Block", size: 32, pixelsPerUnit: 32f, pivot: Vector2.Zero));
            r.Node.Position = new Vector3(2f, 2f, 0f);
            r.Node.LocalScale = 2f;
            r.Node.RotateOwnAxis(90f);
        });
        Camera camera = world.Scene.MainCamera!;

        DrawCommand c = Draw(world).Commands[0];

        Assert.Equal(96f, camera.PixelsPerUnit);
        Assert.Equal(new Vector2(366f, 480f), c.Position);
        Assert.Equal(new Vector2(6f, 6f), c.Scale);
        Assert.Equal(MathF.PI / 2f, c.Rotation, 5);
        Assert.Equal(new Vector2(0f, 32f), c.Origin); // the bottom-left pivot, in source pixels from the top left
        Assert.Equal(new Vector3(2f, 2f, 0f), camera.ScreenToWorld(new Vector2(366f, 480f)));
        // Five units above the camera is 5 × 96 = 480 pixels up from the centre, which is the top
        // edge.
        Assert.Equal(new Vector2(270f, 0f), camera.WorldToScreen(new Vector3(1f, 7f, 0f)));
    }

    /// <summary>
    /// At width 100 the columns are 10, 80 and 10. At width 15 the two corners would need 20, so
    /// each shrinks to 7.5 and the middle column gets no command, leaving 2 × 3 = 6 pieces.
    /// </summary>
    [Theory]
    [InlineData(100f, 60f, new[] { 10f, 80f, 10f }, new[] { 10f, 40f, 10f })]
    [InlineData(15f, 60f, new[] { 7.5f, 7.5f }, new[] { 10f, 40f, 10f })] // narrower than two corners: they shrink to fit
    public void NineSliceKeepsItsCornersAndStretchesTheRest(float width, float height, float[] columns, float[] rows)
    {
        Sprite sprite = SpriteOn("Panel", size: 30, pixelsPerUnit: 1f, border: new SliceBorder(10, 10, 10, 10));
        var world = new TestWorld(scene =>
        {
            TestWorld.AddMainCamera(scene);
            SceneObject canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            UiImage(scene, "Panel", canvas.Node, Vector2.Zero, new Vector2(width, height), sprite);
        });

        DrawList list = Draw(world);

        Assert.Equal(columns.Length * rows.Length, list.Count);
        // The panel is centred, so its top left corner is the screen's centre less half its size:
        // (220, 450) for 100 by 60. The loops add each piece's size to get the next one's corner,
        // in the order of the commands: row by row from the top, left to right.
        float top = 480f - height / 2f;
        for (int row = 0, i = 0; row < rows.Length; top += rows[row], row++)
        {
            float left = 270f - width / 2f;
            for (int col = 0; col < columns.Length; left += columns[col], col++, i++)
            {
                DrawCommand c = list.Commands[i];
                Assert.Equal(new Vector2(left, top), c.Position);
                Assert.Equal(new Vector2(columns[col], rows[row]), c.Scale * new Vector2(c.Source.Width, c.Source.Height));
            }
        }
        // A shrunk corner still shows its full 10 by 10 source and is only scaled down, so this
        // holds for both rows of data.
        Assert.Equal(new PixelRect(0, 0, 10, 10), list.Commands[0].Source);
        Assert.Equal(1, list.TextureRuns);
    }

    [Fact]
    public void AnImageWithoutASpriteIsAPlainColouredQuad()
    {
        var world = new TestWorld(scene =>
        {
            TestWorld.AddMainCamera(scene);
            SceneObject canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            UiImage(scene, "Fade", canvas.Node, Vector2.Zero, Vector2.One, sprite: null).FullScreen = true;
            UiImage(scene, "Box", canvas.Node, Vector2.Zero, new Vector2(10f, 20f), sprite: null).Color = new Color(1f, 0f, 0f, 0.5f);
        });

        DrawList list = Draw(world);

        Assert.Equal(2, list.Count);
        DrawCommand box = list.Commands[1];
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), box.Color);
        Assert.Equal(new Vector2(10f, 20f), box.Scale * new Vector2(box.Source.Width, box.Source.Height));
        // Plain quads share one texture that is fully white, so the image's colour comes out
        // unchanged and such quads can go into the same texture run.
        Assert.Same(list.Commands[0].Texture, box.Texture);
        Texture white = box.Texture!;
        for (int i = 0; i < white.Pixels.Length; i++) Assert.Equal(255, white.Pixels[i]);
    }
}
