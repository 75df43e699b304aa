/*
 * Selects the value a tween captures as it starts moving and writes on each step.
 */
namespace Tilemora.Platform.Tweens;

internal enum TweenKind : byte
{
    Move, MoveX, MoveY, Rotate, Scale,
    Float, Color, ColorAlpha,
    DrawableColor, DrawableAlpha, OutlineAlpha,
}
