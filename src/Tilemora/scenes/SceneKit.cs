/*
 * Helpers that create a scene object, or put one component on an object the caller already has,
 * and hand the result back so that the caller can set what the parameters leave out. Button is
 * Child, Sprite and Collider run in turn on one object. Nothing is remembered between calls, so
 * their order matters only where the caller makes it matter.
 */
using Tilemora.Art;
using Tilemora.Core;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Physics;

namespace Tilemora.Scenes;

/// <summary>Small builders for the pieces scenes and templates are made of.</summary>
internal static class SceneKit
{
    /// <summary>A dark rim, so every text stays readable over the light blocks as over the dark board.</summary>
    private const float TextOutlineWidth = 0.09f;

    public static SceneObject Child(Scene scene, string name, Node? parent, Vector3 localPosition)
    {
        SceneObject o = scene.CreateObject(name);
        // The parent is set before the position, so localPosition counts from the parent; a null
        // parent skips this step.
        if (parent is not null) o.Node.SetParent(parent, keepWorld: false);
        o.Node.LocalPosition = localPosition;
        return o;
    }

    public static SpriteRenderer Sprite(SceneObject o, Sprite sprite, string layer, int order = 0)
    {
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.DrawLayer = layer;
        r.DrawOrder = order;
        return r;
    }

    /// <summary>
    /// The layer goes on the object itself, not only on its box, so a second call with another
    /// layer replaces the first one's. Without a center the box sits around the object's own
    /// origin.
    /// </summary>
    public static BoxCollider Collider(SceneObject o, Vector2 size, int layer, Vector2 center = default)
    {
        o.Layer = layer;
        BoxCollider c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = center;
        return c;
    }

    /// <summary>A world object that the pointer hit test finds: a sprite and a box on the buttons' layer.</summary>
    public static SceneObject Button(Scene scene, string name, Node? parent, Vector3 localPosition, Sprite sprite, float size, string layer, int order = 0)
    {
        SceneObject o = Child(scene, name, parent, localPosition);
        Sprite(o, sprite, layer, order);
        // The size shapes only the square press box; the sprite is not scaled to it.
        Collider(o, new Vector2(size, size), PhysicsLayers.Buttons);
        return o;
    }

    /// <summary>
    /// Sets the look but neither text nor draw order; callers with layered panels set both on the
    /// returned label.
    /// </summary>
    public static TextLabel Label(SceneObject o, float fontSize, Color face, string layer, TextAlign align = TextAlign.Center)
    {
        TextLabel t = o.AddComponent<TextLabel>();
        t.FontSize = fontSize;
        t.FaceColor = face;
        t.OutlineColor = Palette.TextOutline;
        t.OutlineWidth = TextOutlineWidth;
        t.Alignment = align;
        t.DrawLayer = layer;
        return t;
    }

    public static Image FullScreen(SceneObject o, Sprite pixel, Color color, string layer)
    {
        Image img = o.AddComponent<Image>();
        img.Sprite = pixel;
        img.Color = color;
        img.FullScreen = true;
        img.DrawLayer = layer;
        return img;
    }

    public static UiAnchor Anchor(SceneObject o, Vector2 anchor)
    {
        UiAnchor a = o.AddComponent<UiAnchor>();
        a.Anchor = anchor;
        return a;
    }
}
