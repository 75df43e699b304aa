using System.Numerics;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Mathematics;
using Tilemora.Platform.Scenes;

namespace Tilemora.Platform.Tweens;

/// <summary>Tweens started from the thing they change: <c>node.MoveY(0f, 0.4f).SetEase(Ease.OutBack)</c>.</summary>
public static class TweenExtensions
{
    /// <summary>World position, all axes.</summary>
    public static Tween Move(this Node node, Vector3 target, float duration) =>
        Make(node, TweenKind.Move, duration, new Vector4(target, 0f));

    public static Tween MoveX(this Node node, float x, float duration) =>
        Make(node, TweenKind.MoveX, duration, new Vector4(x, 0f, 0f, 0f));

    public static Tween MoveY(this Node node, float y, float duration) =>
        Make(node, TweenKind.MoveY, duration, new Vector4(0f, y, 0f, 0f));

    /// <summary>Uniform local scale.</summary>
    public static Tween ScaleTo(this Node node, float scale, float duration) =>
        Make(node, TweenKind.Scale, duration, new Vector4(scale));

    /// <summary>World rotation to Euler angles in degrees, the shortest way.</summary>
    public static Tween RotateTo(this Node node, Vector3 eulerDegrees, float duration)
    {
        Tween tween = Make(node, TweenKind.Rotate, duration, default);
        tween.Core!.RotTo = Angles.FromEuler(eulerDegrees);
        return tween;
    }

    /// <summary>Alpha of any drawable: a sprite, an image, a label's face, a group's fade.</summary>
    public static Tween FadeTo(this Drawable drawable, float alpha, float duration) =>
        Make(drawable, TweenKind.DrawableAlpha, duration, Alpha(alpha));

    public static Tween ColorTo(this Drawable drawable, Color color, float duration) =>
        Make(drawable, TweenKind.DrawableColor, duration, TweenCore.ToVector(color));

    /// <summary>Alpha of the label's face colour.</summary>
    public static Tween FadeFace(this TextLabel label, float alpha, float duration) => label.FadeTo(alpha, duration);

    /// <summary>Alpha of the label's outline colour.</summary>
    public static Tween FadeOutline(this TextLabel label, float alpha, float duration) =>
        Make(label, TweenKind.OutlineAlpha, duration, Alpha(alpha));

    private static Vector4 Alpha(float a) => new(0f, 0f, 0f, a);

    private static Tween Make(Node node, TweenKind kind, float duration, Vector4 to)
    {
        TweenService service = node.Owner.Scene.Engine?.Tweens
            ?? throw new InvalidOperationException($"'{node.Owner.Name}' is not in a running scene.");
        TweenCore t = service.Rent(kind, duration, node);
        t.To = to;
        return new Tween(t);
    }

    private static Tween Make(Component component, TweenKind kind, float duration, Vector4 to)
    {
        TweenCore t = component.Engine.Tweens.Rent(kind, duration, component: component);
        t.To = to;
        return new Tween(t);
    }
}
