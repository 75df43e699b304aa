using System.Numerics;

namespace Tilemora.Platform.Drawing;

public enum DrawKind : byte { Quad, Text }

/// <summary>
/// One thing to draw, in screen pixels (top-left origin, y down). A quad is a texture region
/// placed at <see cref="Position"/> around <see cref="Origin"/> (in source pixels), scaled and
/// turned clockwise by <see cref="Rotation"/> radians. Colours carry straight alpha.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Texture? Texture;
    public PixelRect Source;
    public Vector2 Position;
    public Vector2 Origin;
    public Vector2 Scale;
    public float Rotation;
    public Color Color;

    public TextLabel? Label;
    public float FontPixels;
    public Color Outline;
    public float OutlinePixels;
}
