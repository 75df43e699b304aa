using System.Numerics;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Input;
using Tilemora.Platform.Mathematics;
using Tilemora.Platform.Scenes;

namespace Tilemora.Desktop.Services;

/// <summary>
/// A screen of the program's own services over the game: a dark cover, boxes, text and buttons
/// on a draw layer in front of everything the game draws. While it is open it has the presses
/// and the keys to itself; the game under it sees none. Laid out on a 540 × 960 reference
/// screen around the centre, scaled to fit the window.
/// </summary>
internal sealed class ModalView
{
    public const string Layer = "Modal";
    private const float ReferenceWidth = 540f, ReferenceHeight = 960f;
    private const float FocusMargin = 6f, FocusThickness = 4f;

    private readonly Engine _engine;
    private readonly SceneObject _root;
    private readonly Canvas _canvas;
    private readonly List<(SceneObject Button, Vector2 Size)> _buttons = new(2);
    private readonly Image[] _focusEdges = new Image[4];
    private int _focus;

    private ModalView(Engine engine, Scene scene, string name, float coverAlpha)
    {
        _engine = engine;
        // Defined when first shown, after the game's own layers, so it draws in front of them all.
        engine.DrawLayers.Define(Layer);
        _root = scene.CreateObject(name);
        _canvas = _root.AddComponent<Canvas>();
        _root.AddComponent<UiAnchor>().Anchor = new Vector2(0.5f, 0.5f);
        Image cover = _root.AddComponent<Image>();
        cover.FullScreen = true;
        cover.Color = new Color(0.02f, 0.03f, 0.05f, coverAlpha);
        cover.DrawLayer = Layer;
        for (int i = 0; i < _focusEdges.Length; i++) _focusEdges[i] = Box(Vector2.Zero, Vector2.Zero, Gold, 3).GetComponent<Image>()!;
        Fit();
    }

    public static readonly Color Panel = Color.FromHex("#24304D");
    public static readonly Color Track = Color.FromHex("#34446C");
    public static readonly Color Gold = Color.FromHex("#FFD54A");
    public static readonly Color ButtonFace = Color.FromHex("#40517D");

    /// <summary>Opens a view in the running scene, its cover as opaque as <paramref name="coverAlpha"/>; none when no scene runs.</summary>
    public static ModalView? Open(Engine engine, string name, float coverAlpha) =>
        engine.ActiveScene is { IsLoaded: true } scene ? new ModalView(engine, scene, name, coverAlpha) : null;

    /// <summary>Gone with its scene (a scene change) or closed.</summary>
    public bool IsOpen => _root.IsAlive && !_root.IsDestroyed;

    public SceneObject Root => _root;

    public SceneObject Box(Vector2 at, Vector2 size, Color color, int order)
    {
        SceneObject o = Child("Box", at);
        Image image = o.AddComponent<Image>();
        image.Size = size;
        image.Color = color;
        image.DrawLayer = Layer;
        image.DrawOrder = order;
        return o;
    }

    public TextLabel Label(string text, Vector2 at, float size, SceneObject? parent = null)
    {
        SceneObject o = Child("Text", at, parent);
        TextLabel label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.FaceColor = Color.White;
        label.OutlineColor = Color.FromHex("#0E1320");
        label.OutlineWidth = 0.08f;
        label.DrawLayer = Layer;
        label.DrawOrder = 5;
        return label;
    }

    /// <summary>A button the pointer and the keys can press; the first one made has the focus.</summary>
    public SceneObject Button(string text, Vector2 at, Vector2 size)
    {
        SceneObject button = Box(at, size, ButtonFace, 2);
        button.Name = text;
        // On the button, so it shows and hides with it.
        Label(text, Vector2.Zero, size.Y * 0.45f, button);
        _buttons.Add((button, size));
        return button;
    }

    /// <summary>Follows the window's size; call once a frame while open.</summary>
    public void Fit()
    {
        Platform.Services.Screen screen = _engine.Screen;
        _canvas.ScaleFactor = MathF.Min(screen.Width / ReferenceWidth, screen.Height / ReferenceHeight);
        PlaceFocus();
    }

    /// <summary>
    /// Takes this frame's presses and keys from the game: answers the button pressed by the
    /// pointer or by Enter (arrows and Tab move the focus first), or none; <paramref name="escape"/>
    /// tells whether Escape went down. Buttons that are hidden cannot be pressed or focused.
    /// </summary>
    public SceneObject? TakeInput(InputState input, out bool escape)
    {
        escape = MenuKeys.Back(input);
        SceneObject? pressed = input.PrimaryDownThisFrame ? ButtonAt(input.PointerScreen) : null;
        int step = MenuKeys.FocusStep(input);
        if (step != 0) MoveFocus(step);
        if (pressed is null && MenuKeys.Confirm(input) && FocusedButton() is { } focused) pressed = focused;
        input.TakePresses();
        return pressed;
    }

    public void Close() => _root.Destroy();

    private SceneObject Child(string name, Vector2 at, SceneObject? parent = null)
    {
        SceneObject o = _root.Scene.CreateObject(name);
        o.Node.SetParent((parent ?? _root).Node, keepWorld: false);
        o.Node.LocalPosition = new Vector3(at, 0f);
        return o;
    }

    private SceneObject? ButtonAt(Vector2 screen)
    {
        Platform.Services.Screen s = _engine.Screen;
        float scale = _canvas.ScaleFactor;
        var ui = new Vector2((screen.X - s.Width * 0.5f) / scale, (s.Height * 0.5f - screen.Y) / scale);
        foreach ((SceneObject button, Vector2 size) in _buttons)
        {
            if (!button.ActiveSelf) continue;
            Vector3 p = button.Node.LocalPosition;
            if (MathF.Abs(ui.X - p.X) <= size.X * 0.5f && MathF.Abs(ui.Y - p.Y) <= size.Y * 0.5f) return button;
        }
        return null;
    }

    private SceneObject? FocusedButton()
    {
        if (_buttons.Count == 0) return null;
        SceneObject button = _buttons[_focus].Button;
        return button.ActiveSelf ? button : null;
    }

    private void MoveFocus(int step)
    {
        for (int tries = 0; tries < _buttons.Count; tries++)
        {
            _focus = ((_focus + step) % _buttons.Count + _buttons.Count) % _buttons.Count;
            if (_buttons[_focus].Button.ActiveSelf) break;
        }
        PlaceFocus();
    }

    /// <summary>Edge <paramref name="e"/> (top, bottom, left, right) of the frame around a box: its centre and size.</summary>
    private static (Vector2 At, Vector2 Size) Edge(int e, Vector2 centre, Vector2 box)
    {
        Vector2 half = box * 0.5f + new Vector2(FocusMargin + 0.5f * FocusThickness);
        return e switch
        {
            0 => (centre + new Vector2(0f, half.Y), new Vector2(2f * half.X + FocusThickness, FocusThickness)),
            1 => (centre - new Vector2(0f, half.Y), new Vector2(2f * half.X + FocusThickness, FocusThickness)),
            2 => (centre - new Vector2(half.X, 0f), new Vector2(FocusThickness, 2f * half.Y + FocusThickness)),
            _ => (centre + new Vector2(half.X, 0f), new Vector2(FocusThickness, 2f * half.Y + FocusThickness)),
        };
    }

    /// <summary>A gold frame around the focused button, hidden while that button is.</summary>
    private void PlaceFocus()
    {
        SceneObject? focused = FocusedButton();
        for (int i = 0; i < _focusEdges.Length; i++) _focusEdges[i].Enabled = focused is not null;
        if (focused is null) return;
        Vector3 at = focused.Node.LocalPosition;
        for (int e = 0; e < _focusEdges.Length; e++)
        {
            (Vector2 edgeAt, Vector2 size) = Edge(e, new Vector2(at.X, at.Y), _buttons[_focus].Size);
            _focusEdges[e].Node.LocalPosition = new Vector3(edgeAt, 0f);
            _focusEdges[e].Size = size;
        }
    }
}
