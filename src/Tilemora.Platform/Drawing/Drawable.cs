using Tilemora.Platform.Scenes;

namespace Tilemora.Platform.Drawing;

/// <summary>
/// Anything that draws or shapes what is drawn below it: where it sorts (a draw layer and an
/// order within it), its colour and alpha, and whether it takes part at all. A colour or alpha
/// tween reaches every kind through this.
/// </summary>
public abstract class Drawable : Component
{
    internal DrawSettings Settings = new(DrawLayers.Default, 0);
    private Color _color = Color.White;
    private readonly bool _eightBit;

    /// <param name="eightBitColor">Keep colours at 8 bits a channel, as a text mesh stores them.</param>
    private protected Drawable(bool eightBitColor = false) => _eightBit = eightBitColor;

    public string DrawLayer { get => Settings.Layer; set => Settings.Layer = value; }
    public int DrawOrder { get => Settings.Order; set => Settings.Order = value; }

    /// <summary>Straight alpha. A group's colour tints everything below it.</summary>
    public Color Color
    {
        get => _color;
        set => _color = _eightBit ? value.Quantized() : value;
    }

    public float Alpha
    {
        get => _color.A;
        set => Color = _color with { A = value };
    }

    public bool Enabled { get; set; } = true;
}
