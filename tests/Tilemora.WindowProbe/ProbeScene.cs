using System.Numerics;
using Tilemora.Platform.Audio;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Mathematics;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Scenes;

namespace Tilemora.WindowProbe;

/// <summary>
/// The scene the window tests look at: plain colours at known world places, so a pixel of
/// the screenshot can be checked against where the camera puts them.
/// </summary>
public static class ProbeScene
{
    public const string Name = "Probe";

    /// <summary>Half the design area, in world units: everything inside must stay on screen at any aspect.</summary>
    public static readonly Vector2 DesignHalf = new(3.75f, 6.75f);

    public static readonly Color Background = new(0.1f, 0.1f, 0.3f);
    public static readonly Color Backdrop = new(0.2f, 0.4f, 0.6f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Marker = new(1f, 0f, 1f);
    public static readonly Color SliceEdge = new(1f, 1f, 0f);
    public static readonly Color SliceFill = new(0f, 1f, 1f);
    public static readonly Color HalfWhite = new(1f, 1f, 1f, 0.5f);
    public static readonly Color LabelFace = new(1f, 1f, 1f);
    public static readonly Color LabelOutline = new(0f, 0f, 0f);
    public static readonly Color Orange = new(1f, 0.5f, 0f);

    public static readonly Vector2 RedAt = new(-2f, 3f);
    public static readonly Vector2 GreenAt = new(2f, 3f);
    public static readonly Vector2 HalfWhiteAt = new(0f, 0.5f);
    public static readonly Vector2 SliceAt = new(0f, -2f);
    public static readonly Vector2 SliceSize = new(4f, 1.5f);

    /// <summary>A unit square tinted orange, hung from the middle of its left edge and turned a quarter clockwise, so it hangs down from there.</summary>
    public static readonly Vector2 TurnedPivot = new(-2f, -4.5f);

    /// <summary>A marker in each corner of the design area, each 0.5 units across, touching the edges.</summary>
    public static readonly Vector2[] CornerMarkers =
    {
        new(-3.5f, 6.5f), new(3.5f, 6.5f), new(-3.5f, -6.5f), new(3.5f, -6.5f),
    };

    /// <summary>The label hangs from this fraction of the screen (from the bottom left), in UI units of 1/1920 of the screen height.</summary>
    public static readonly Vector2 LabelAnchor = new(0.5f, 0.3f);
    public const float LabelFontSize = 160f;
    public const string LabelText = "88";

    /// <summary>The game's camera rule: the design area always fits, the wider screens showing more at the sides.</summary>
    public static float CameraSize(float aspect) => MathF.Max(DesignHalf.X / aspect, DesignHalf.Y);

    public static void Register(Engine engine, ProbeSettings settings)
    {
        engine.DrawLayers.Define("Front");
        engine.Scenes.Register(Name, scene => Build(scene, settings));
        engine.LoadScene(Name);
    }

    private static void Build(Scene scene, ProbeSettings settings)
    {
        ProbeTextures art = ProbeTextures.Make();

        SceneObject camera = scene.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Node.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().Background = Background;
        camera.AddComponent<CameraFit>();

        Sprite(scene, "Red", art.Square(Red), RedAt, Color.White);
        Sprite(scene, "Green", art.Square(Green), GreenAt, Color.White);
        Sprite(scene, "HalfWhite", art.Square(Color.White), HalfWhiteAt, HalfWhite);
        foreach (Vector2 at in CornerMarkers)
            Sprite(scene, "Marker", art.Square(Marker), at, Color.White).Node.LocalScale = 0.5f;

        SpriteRenderer turned = Sprite(scene, "Turned", art.Square(Color.White, new Vector2(0f, 0.5f)), TurnedPivot, Orange);
        turned.Node.Rotation = Angles.AboutZ(-90f);

        SpriteRenderer slice = Sprite(scene, "Slice", art.Slice, SliceAt, Color.White);
        slice.DrawMode = SpriteDrawMode.Sliced;
        slice.Size = SliceSize;

        SceneObject ui = scene.CreateObject("Canvas");
        ui.AddComponent<Canvas>();
        ui.AddComponent<CanvasFit>();
        SceneObject backdrop = scene.CreateObject("Backdrop");
        backdrop.Node.SetParent(ui.Node, keepWorld: false);
        Image image = backdrop.AddComponent<Image>();
        image.Sprite = art.Square(Color.White);
        image.Color = Backdrop;
        image.FullScreen = true;
        image.DrawOrder = -100;

        SceneObject label = scene.CreateObject("Label");
        label.Node.SetParent(ui.Node, keepWorld: false);
        label.AddComponent<UiAnchor>().Anchor = LabelAnchor;
        TextLabel text = label.AddComponent<TextLabel>();
        text.Text = LabelText;
        text.FontSize = LabelFontSize;
        text.FaceColor = LabelFace;
        text.OutlineColor = LabelOutline;
        text.OutlineWidth = 0.1f;
        text.DrawLayer = "Front";

        SceneObject probe = scene.CreateObject("Probe");
        probe.AddComponent<AudioPlayer>();
        probe.AddComponent<ProbeDriver>().Settings = settings;
    }

    private static SpriteRenderer Sprite(Scene scene, string name, Sprite sprite, Vector2 at, Color color)
    {
        SceneObject o = scene.CreateObject(name);
        o.Node.Position = new Vector3(at, 0f);
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = color;
        return r;
    }
}
