using System.Numerics;
using Tilemora.Platform.Mathematics;
using Tilemora.Platform.Scenes;

namespace Tilemora.Platform.Drawing;

/// <summary>
/// Turns the scene graph into a sorted list of draw commands, once a frame, without
/// allocating once its buffers have grown. Any back end draws the list front to back.
/// Ordering follows nested draw groups: at each level, members (items and inner groups) sort
/// by layer, then order, then their place in the tree; a group's whole subtree sorts as one.
/// The same walk tells where any object stands in that order, so that what the pointer
/// picks among overlapping objects is what is drawn on top.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _items = Array.Empty<DrawCommand>();
    private DrawSortKey[] _keys = Array.Empty<DrawSortKey>();
    private List<SceneObject>? _targets;
    private DrawSortKey[] _places = Array.Empty<DrawSortKey>();
    private int _found;
    private int _count;
    private int _sequence;
    private DrawLayers _layers = new();
    private Services.ILog? _log;
    private float _ppu;
    private Vector3 _eye;
    private int _screenW, _screenH;

    // One per list rather than shared, so each back end keeps its own handle on the texture.
    private readonly Sprite _plain = new("Plain", new Texture("Plain", 1, 1, new byte[] { 255, 255, 255, 255 }), new PixelRect(0, 0, 1, 1), 1f);

    public int Count => _count;
    public ReadOnlySpan<DrawCommand> Commands => new(_items, 0, _count);

    /// <summary>Texture changes along the list: the least number of batches a sprite batcher needs (text counts as its own texture).</summary>
    public int TextureRuns
    {
        get
        {
            int runs = 0;
            object? last = null;
            for (int i = 0; i < _count; i++)
            {
                object current = _items[i].Kind == DrawKind.Text ? typeof(TextLabel) : _items[i].Texture!;
                if (!ReferenceEquals(current, last)) runs++;
                last = current;
            }
            return runs;
        }
    }

    /// <summary>An empty list: a frame with nothing to draw but its background.</summary>
    public void Clear() => _count = 0;

    public void Build(Scene scene, DrawLayers layers, int screenWidth, int screenHeight, Services.ILog? log = null)
    {
        _count = 0;
        _screenW = screenWidth;
        _screenH = screenHeight;
        Camera? camera = scene.MainCamera;
        if (camera is null) return;
        _eye = camera.Node.Position;
        _ppu = screenHeight / (2f * camera.OrthographicSize);
        Walk(scene, layers, log);
        Array.Sort(_keys, _items, 0, _count);
    }

    /// <summary>
    /// Where each of <paramref name="targets"/> (distinct active objects of <paramref name="scene"/>)
    /// stands in the draw order, found by the same walk that builds the list: of two places the
    /// larger is drawn on top. An object that draws nothing still has the place it would draw at.
    /// </summary>
    internal void PlacesOf(Scene scene, DrawLayers layers, List<SceneObject> targets, DrawSortKey[] places, Services.ILog? log = null)
    {
        _targets = targets;
        _found = 0;
        _places = places;
        try { Walk(scene, layers, log); }
        finally
        {
            _targets = null;
            _places = Array.Empty<DrawSortKey>();
        }
    }

    private void Walk(Scene scene, DrawLayers layers, Services.ILog? log)
    {
        _sequence = 0;
        _layers = layers;
        _log = log;
        IReadOnlyList<SceneObject> objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (o.Node.Parent is null && !o.Removed) Visit(o.Node, default, Color.White, null, new Vector2(0.5f, 0.5f));
            if (_targets is not null && _found == _targets.Count) return;
        }
    }

    private bool Finding => _targets is not null;

    private void Visit(Node node, DrawSortKey group, Color tint, Canvas? canvas, Vector2 anchor)
    {
        SceneObject o = node.Owner;
        if (!o.ActiveSelf) return;

        int seq = _sequence++;
        bool grouped = false;
        Drawable? own = null;
        for (int i = 0; i < o.ComponentCount; i++)
        {
            switch (o.GetComponentAt(i))
            {
                case DrawGroup g when g.Enabled:
                    if (g.Sorts)
                    {
                        group = group.Nest(DrawSortKey.Level(g.Settings.LayerIndex(_layers, _log), g.Settings.Order, seq));
                        grouped = true;
                    }
                    tint = Tint(tint, g.Color);
                    break;
                case DrawGroup:
                    break;
                case Drawable d when d.Enabled:
                    own ??= d;
                    break;
                case Canvas c:
                    canvas = c;
                    break;
                case UiAnchor a:
                    anchor = a.Anchor;
                    break;
            }
        }

        // One rule for where an object stands: its own group's level, or else the level of its
        // first drawable (an object that draws nothing stands where a default one would).
        DrawSortKey place = grouped ? group : Item(group, own, seq);
        if (Finding)
        {
            Found(o, place);
            if (_found == _targets!.Count) return;
        }
        else
        {
            if (tint.A <= 0f) return;
            for (int i = 0; i < o.ComponentCount; i++)
            {
                if (o.GetComponentAt(i) is not Drawable { Enabled: true } d || d is DrawGroup) continue;
                DrawSortKey key = d == own && !grouped ? place : Item(group, d, _sequence++);
                switch (d)
                {
                    case SpriteRenderer r when r.Sprite is not null:
                        AddSprite(r, key, tint, canvas, anchor);
                        break;
                    case Image img:
                        AddImage(img, key, tint, canvas, anchor);
                        break;
                    case TextLabel t when t.Content.Length > 0:
                        AddText(t, key, tint, canvas, anchor);
                        break;
                }
            }
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            Visit(node.GetChild(i), group, tint, canvas, anchor);
            if (Finding && _found == _targets!.Count) return;
        }
    }

    private DrawSortKey Item(DrawSortKey group, Drawable? d, int seq) =>
        d is null ? group.Nest(DrawSortKey.Level(0, 0, seq)) : group.Nest(DrawSortKey.Level(d.Settings.LayerIndex(_layers, _log), d.Settings.Order, seq));

    private void Found(SceneObject o, DrawSortKey place)
    {
        int i = _targets!.IndexOf(o);
        if (i < 0) return;
        _places[i] = place;
        _found++;
    }

    private static Color Tint(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private Vector2 ToScreen(Vector3 world, Canvas? canvas, Vector2 anchor, out float unitPixels)
    {
        if (canvas is not null)
        {
            unitPixels = canvas.ScaleFactor;
            Vector3 rel = world - canvas.Node.Position;
            return new Vector2(anchor.X * _screenW + rel.X * unitPixels, (1f - anchor.Y) * _screenH - rel.Y * unitPixels);
        }
        unitPixels = _ppu;
        return new Vector2(_screenW * 0.5f + (world.X - _eye.X) * _ppu, _screenH * 0.5f - (world.Y - _eye.Y) * _ppu);
    }

    private void AddSprite(SpriteRenderer r, DrawSortKey key, Color tint, Canvas? canvas, Vector2 anchor)
    {
        Sprite sprite = r.Sprite!;
        Color color = Tint(r.Color, tint);
        if (color.A <= 0f) return;
        Node node = r.Node;
        Vector2 center = ToScreen(node.Position, canvas, anchor, out float unitPixels);
        float rotation = -Angles.PlanarAngle(node.Rotation);
        float scale = node.WorldScale * unitPixels / sprite.PixelsPerUnit;

        if (r.DrawMode == SpriteDrawMode.Sliced)
        {
            Vector2 size = r.Size * node.WorldScale * unitPixels;
            AddSliced(sprite, center, size, scale, color, key);
            return;
        }
        PixelRect src = sprite.Source;
        AddQuad(key, sprite.Texture, src, center, new Vector2(sprite.Pivot.X * src.Width, (1f - sprite.Pivot.Y) * src.Height),
                new Vector2(scale, scale), rotation, color);
    }

    private void AddImage(Image img, DrawSortKey key, Color tint, Canvas? canvas, Vector2 anchor)
    {
        Sprite sprite = img.Sprite ?? _plain;
        Color color = Tint(img.Color, tint);
        if (color.A <= 0f) return;
        if (img.FullScreen)
        {
            AddStretched(sprite, new Vector2(_screenW * 0.5f, _screenH * 0.5f), new Vector2(_screenW, _screenH), color, key);
            return;
        }
        Vector2 center = ToScreen(img.Node.Position, canvas, anchor, out float unitPixels);
        Vector2 size = img.Size * img.Node.WorldScale * unitPixels;
        if (sprite.Border.IsEmpty) AddStretched(sprite, center, size, color, key);
        else AddSliced(sprite, center, size, img.Node.WorldScale * unitPixels / sprite.PixelsPerUnit, color, key);
    }

    private void AddText(TextLabel t, DrawSortKey key, Color tint, Canvas? canvas, Vector2 anchor)
    {
        Color face = Tint(t.FaceColor, tint), outline = Tint(t.OutlineColor, tint);
        if (face.A <= 0f && outline.A <= 0f) return;
        Vector2 pos = ToScreen(t.Node.Position, canvas, anchor, out float unitPixels);
        float pixels = t.FontSize * t.Node.WorldScale * unitPixels;
        if (pixels < 1f) return;
        ref DrawCommand cmd = ref Next(key);
        cmd.Kind = DrawKind.Text;
        cmd.Texture = null;
        cmd.Label = t;
        cmd.Position = pos;
        cmd.FontPixels = pixels;
        cmd.Color = face;
        cmd.Outline = outline;
        cmd.OutlinePixels = t.OutlineWidth * pixels;
        cmd.Rotation = 0f;
    }

    /// <summary>A sprite stretched to a pixel size, its centre at <paramref name="center"/>.</summary>
    private void AddStretched(Sprite sprite, Vector2 center, Vector2 size, Color color, DrawSortKey key)
    {
        PixelRect src = sprite.Source;
        AddQuad(key, sprite.Texture, src, center, new Vector2(src.Width * 0.5f, src.Height * 0.5f),
                new Vector2(size.X / src.Width, size.Y / src.Height), 0f, color);
    }

    /// <summary>Nine pieces: corners at <paramref name="cornerScale"/> pixels per source pixel, edges and centre stretched.</summary>
    private void AddSliced(Sprite sprite, Vector2 center, Vector2 size, float cornerScale, Color color, DrawSortKey key)
    {
        PixelRect src = sprite.Source;
        SliceBorder b = sprite.Border;
        float left = b.Left * cornerScale, right = b.Right * cornerScale, top = b.Top * cornerScale, bottom = b.Bottom * cornerScale;
        // A box smaller than its corners shrinks the corners rather than overlapping them.
        float fitX = left + right > size.X && left + right > 0f ? size.X / (left + right) : 1f;
        float fitY = top + bottom > size.Y && top + bottom > 0f ? size.Y / (top + bottom) : 1f;
        left *= fitX; right *= fitX; top *= fitY; bottom *= fitY;

        float x0 = center.X - size.X * 0.5f, y0 = center.Y - size.Y * 0.5f;
        Span<float> dx = stackalloc float[] { x0, x0 + left, x0 + size.X - right, x0 + size.X };
        Span<float> dy = stackalloc float[] { y0, y0 + top, y0 + size.Y - bottom, y0 + size.Y };
        Span<int> sx = stackalloc int[] { src.X, src.X + b.Left, src.X + src.Width - b.Right, src.X + src.Width };
        Span<int> sy = stackalloc int[] { src.Y, src.Y + b.Top, src.Y + src.Height - b.Bottom, src.Y + src.Height };

        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            int sw = sx[col + 1] - sx[col], sh = sy[row + 1] - sy[row];
            float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
            if (sw <= 0 || sh <= 0 || w <= 0f || h <= 0f) continue;
            AddQuad(key, sprite.Texture, new PixelRect(sx[col], sy[row], sw, sh), new Vector2(dx[col], dy[row]), Vector2.Zero,
                    new Vector2(w / sw, h / sh), 0f, color);
        }
    }

    private void AddQuad(DrawSortKey key, Texture texture, PixelRect source, Vector2 position, Vector2 origin, Vector2 scale, float rotation, Color color)
    {
        ref DrawCommand cmd = ref Next(key);
        cmd.Kind = DrawKind.Quad;
        cmd.Texture = texture;
        cmd.Source = source;
        cmd.Position = position;
        cmd.Origin = origin;
        cmd.Scale = scale;
        cmd.Rotation = rotation;
        cmd.Color = color;
    }

    private ref DrawCommand Next(DrawSortKey key)
    {
        if (_count == _items.Length)
        {
            int size = Math.Max(256, _items.Length * 2);
            Array.Resize(ref _items, size);
            Array.Resize(ref _keys, size);
        }
        _keys[_count] = key;
        _items[_count] = default;
        return ref _items[_count++];
    }
}
