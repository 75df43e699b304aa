/*
 * Assembles the game-over panels and offers pieces that other menus share: the panel body, the
 * plate and the focus ring. The templates are chained by their arguments, so they have to be made
 * from last to first: GameOver needs no other, GameOverReward takes the final one, and PreGameOver
 * takes both and hands them to its component. Within a template, Panel creates the root object,
 * Text and Plate fill it, and the behaviour that gets references to these parts is added after
 * them.
 */
using Tilemora.Art;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;

namespace Tilemora.Scenes;

/// <summary>
/// The three game-over panels: the notice, the offer of a rewarded continue and the final
/// panel. Each is one draw group on the panel layer, so a panel always draws as a whole; the
/// reward and final panels carry the tag that a finished video clears from the screen.
/// </summary>
internal static class PanelTemplates
{
    private const float Width = 6.4f;
    private const float NoticeHeight = 1.9f;
    private const float RewardHeight = 4.6f;
    /// <summary>
    /// The Y values below are offsets from the panel's middle, so half the height is the limit:
    /// here 2.7, while the play-again plate at -1.95 reaches down to -2.425.
    /// </summary>
    private const float FinalHeight = 5.4f;
    private const float TitleSize = 0.62f;
    private const float TextSize = 0.36f;
    private const float CaptionSize = 0.3f;
    private static readonly Vector2 ChoicePlate = new(5.2f, 0.95f);
    /// <summary>
    /// Only a press area, as this choice has no plate. At -1.3 it spans -1.7 to -0.9, clear of the
    /// video choice, which ends at -0.325.
    /// </summary>
    private static readonly Vector2 SkipBox = new(3.2f, 0.8f);

    private const float NoticeTitleY = 0f;
    private const float RewardTitleY = 1.45f;
    private const float WatchY = 0.15f;
    private const float SkipY = -1.3f;

    private const float FinalTitleY = 1.95f;
    private const float ScoreCaptionY = 1.15f;
    private const float ScoreY = 0.55f;
    private const float ScoreSize = 0.8f;
    private const float BestCaptionY = -0.3f;
    private const float BestY = -0.8f;
    private const float BestSize = 0.5f;
    /// <summary>Above the panel's top edge, so the line stands clear of the panel and of the burst behind it.</summary>
    private const float NewBestY = 3.2f;
    private const float PlayAgainY = -1.95f;

    /// <summary>
    /// The values run from 0 to 3 on one layer, which puts the focus ring over a plate and the
    /// words over both.
    /// </summary>
    private const int BodyOrder = Layout.PanelBodyOrder, PlateOrder = Layout.PanelPlateOrder,
        FrameOrder = Layout.PanelFrameOrder, TextOrder = Layout.PanelTextOrder;

    public static Template PreGameOver(GameArt art, Template reward, Template final) =>
        new(nameof(Flow.PreGameOver), scene =>
        {
            SceneObject panel = Panel(scene, art, nameof(Flow.PreGameOver), NoticeHeight);
            Text(scene, panel, "No more moves", NoticeTitleY, TitleSize);
            PreGameOver notice = panel.AddComponent<PreGameOver>();
            notice.gameOver = final;
            notice.gameOverReward = reward;
            return panel;
        });

    public static Template GameOverReward(GameArt art, Template final) =>
        new(nameof(Flow.GameOverReward), scene =>
        {
            SceneObject panel = Panel(scene, art, nameof(Flow.GameOverReward), RewardHeight);
            panel.Tag = Tags.GameOver;
            Text(scene, panel, "Continue?", RewardTitleY, TitleSize);

            SceneObject watch = SceneKit.Child(scene, ObjectNames.ContinueText, panel.Node, new Vector3(0f, WatchY, 0f));
            Plate(watch, art, ChoicePlate);
            SceneKit.Label(watch, TextSize, Palette.TextFace, DrawLayerNames.Panel).Text = "Watch a video to continue";
            // The line that made the label kept no reference to it, so it is looked up again on
            // the same object.
            watch.GetComponent<TextLabel>()!.DrawOrder = TextOrder;
            SceneKit.Collider(watch, ChoicePlate, PhysicsLayers.Buttons);

            SceneObject skip = Text(scene, panel, "No thanks", SkipY, TextSize);
            // Text names each object it makes "Text", so this choice needs a name of its own to be
            // told apart.
            skip.Name = ObjectNames.SkipText;
            SceneKit.Collider(skip, SkipBox, PhysicsLayers.Buttons);

            GameOverReward offer = panel.AddComponent<GameOverReward>();
            offer.gameOver = final;
            // Comes after both choices exist, because the ring takes them; the video is passed
            // first and so starts with the focus.
            offer.focus = FocusFrame(scene, art, panel.Node, DrawLayerNames.Panel, FrameOrder, watch, skip);
            return panel;
        });

    public static Template GameOver(GameArt art) =>
        new(nameof(Flow.GameOver), scene =>
        {
            SceneObject panel = Panel(scene, art, nameof(Flow.GameOver), FinalHeight);
            panel.Tag = Tags.GameOver;
            Text(scene, panel, "Game over", FinalTitleY, TitleSize);
            Text(scene, panel, "Score", ScoreCaptionY, CaptionSize);
            // The numbers are renamed while their captions keep the shared name, so a search by
            // name can tell them apart.
            Text(scene, panel, "0", ScoreY, ScoreSize).Name = ObjectNames.ScoreText;
            Text(scene, panel, "Best", BestCaptionY, CaptionSize);
            Text(scene, panel, "0", BestY, BestSize).Name = ObjectNames.BestText;
            SceneObject newBest = Text(scene, panel, "New best!", NewBestY, TitleSize);
            newBest.Name = ObjectNames.NewBestText;
            newBest.GetComponent<TextLabel>()!.FaceColor = Palette.Gold;
            // Hidden from the start; the burst below holds this same object as its line.
            newBest.SetActive(false);

            SceneObject again = SceneKit.Child(scene, "Play Again", panel.Node, new Vector3(0f, PlayAgainY, 0f));
            Plate(again, art, ChoicePlate);
            SceneKit.Label(again, TextSize, Palette.TextFace, DrawLayerNames.Panel).Text = "Tap to play again";
            again.GetComponent<TextLabel>()!.DrawOrder = TextOrder;

            // The whole panel is the button.
            SceneKit.Collider(panel, new Vector2(Width, FinalHeight), PhysicsLayers.Buttons);
            panel.AddComponent<GameOver>();
            NewBestBurst burst = panel.AddComponent<NewBestBurst>();
            burst.line = newBest;
            burst.looks = new Sprite[Palette.BlockTypeCount];
            // The index is the block type, so looks[t] holds that type's sprite.
            for (int t = 0; t < burst.looks.Length; t++) burst.looks[t] = art.Block(t);
            return panel;
        });

    /// <summary>The gold focus ring around the first of <paramref name="choices"/>, which the keys move among them.</summary>
    public static KeyFocus FocusFrame(Scene scene, GameArt art, Node parent, string layer, int order, params SceneObject[] choices)
    {
        SceneObject ring = SceneKit.Child(scene, "Focus", parent, Vector3.Zero);
        SpriteRenderer r = SceneKit.Sprite(ring, art.Focus, layer, order);
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Color = Palette.Gold;
        KeyFocus focus = ring.AddComponent<KeyFocus>();
        focus.choices = choices;
        // The choices must be set before this call, since 0 is an index into them.
        focus.FocusOn(0);
        return focus;
    }

    private static SceneObject Panel(Scene scene, GameArt art, string name, float height) =>
        Panel(scene, art, name, new Vector2(Width, height));

    /// <summary>A panel's body: one draw group on the panel layer, a nine-sliced surface of <paramref name="size"/>.</summary>
    public static SceneObject Panel(Scene scene, GameArt art, string name, Vector2 size)
    {
        SceneObject panel = scene.CreateObject(name);
        DrawGroup group = panel.AddComponent<DrawGroup>();
        group.DrawLayer = DrawLayerNames.Panel;
        // The body takes the lowest order, so parts on this layer with a higher one draw in front
        // of it.
        SpriteRenderer body = SceneKit.Sprite(panel, art.Panel, DrawLayerNames.Panel, BodyOrder);
        body.DrawMode = SpriteDrawMode.Sliced;
        body.Size = size;
        return panel;
    }

    private static void Plate(SceneObject o, GameArt art, Vector2 size) => Plate(o, art, size, DrawLayerNames.Panel, PlateOrder);

    /// <summary>The pressable plate behind a line of text, stretched to <paramref name="size"/>.</summary>
    public static void Plate(SceneObject o, GameArt art, Vector2 size, string layer, int order)
    {
        // The plate goes on the object that also carries the label, so both share one position and
        // the order decides which is in front.
        SpriteRenderer plate = SceneKit.Sprite(o, art.ButtonPlate, layer, order);
        plate.DrawMode = SpriteDrawMode.Sliced;
        plate.Size = size;
    }

    /// <summary>
    /// Returns the object and not its label, so callers can rename it, hide it or give it a
    /// collider.
    /// </summary>
    private static SceneObject Text(Scene scene, SceneObject panel, string text, float y, float size)
    {
        SceneObject o = SceneKit.Child(scene, "Text", panel.Node, new Vector3(0f, y, 0f));
        TextLabel label = SceneKit.Label(o, size, Palette.TextFace, DrawLayerNames.Panel);
        label.Text = text;
        label.DrawOrder = TextOrder;
        return o;
    }
}
