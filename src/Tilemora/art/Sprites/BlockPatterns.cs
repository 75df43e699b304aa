using Tilemora.Art.Drawing;
using Tilemora.Platform.Mathematics;

namespace Tilemora.Art.Sprites;

/// <summary>
/// One small pattern a block type, for the colour-blind aid: a dot, a bar, a ring, a post, a slash,
/// a plus, a cross and two dots, all within <see cref="Reach"/> of the block's middle, so the face
/// keeps its own colour around them.
/// </summary>
internal static class BlockPatterns
{
    /// <summary>No pattern reaches further from the middle than this, in world units.</summary>
    public const float Reach = 0.22f;

    private const float Stroke = 0.045f;
    private const float Arm = Reach - Stroke;

    public static Shape Of(int blockType) => blockType switch
    {
        0 => Sdf.Circle(Vector2.Zero, 0.09f),
        1 => Sdf.Capsule(new(-Arm, 0f), new(Arm, 0f), Stroke),
        2 => Sdf.Circle(Vector2.Zero, 0.14f).Minus(Sdf.Circle(Vector2.Zero, 0.14f - 2f * Stroke)),
        3 => Sdf.Capsule(new(0f, -Arm), new(0f, Arm), Stroke),
        4 => Sdf.Capsule(new(-Arm * 0.7f, -Arm * 0.7f), new(Arm * 0.7f, Arm * 0.7f), Stroke),
        5 => Sdf.Capsule(new(-Arm, 0f), new(Arm, 0f), Stroke).Or(Sdf.Capsule(new(0f, -Arm), new(0f, Arm), Stroke)),
        6 => Sdf.Capsule(new(-Arm * 0.7f, -Arm * 0.7f), new(Arm * 0.7f, Arm * 0.7f), Stroke)
            .Or(Sdf.Capsule(new(-Arm * 0.7f, Arm * 0.7f), new(Arm * 0.7f, -Arm * 0.7f), Stroke)),
        _ => Sdf.Circle(new(-0.1f, 0.1f), 0.06f).Or(Sdf.Circle(new(0.1f, -0.1f), 0.06f)),
    };

    /// <summary>Dark ink on a light face, light ink on a dark one.</summary>
    public static Color InkOn(Color face) =>
        0.2126f * face.R + 0.7152f * face.G + 0.0722f * face.B > 0.45f ? Palette.Ink.Faded(0.7f) : Color.White.Faded(0.8f);
}
