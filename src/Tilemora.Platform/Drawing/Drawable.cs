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

    private protected Drawable() { }

    public string DrawLayer { get => Settings.Layer; set => Settings.Layer = value; }
    public int DrawOrder { get => Settings.Order; set => Settings.Order = value; }

    /// <summary>Straight alpha. A group's colour tints everything below it.</summary>
    // Virtual so that a label can keep its 8 bits a channel, which costs the other kinds nothing:
    // through their own sealed types the call is direct and inlined, as the per-frame repaint needs.
    public virtual Color Color
    {
        get => _color;
        set => _color = value;
    }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    public bool Enabled { get; set; } = true;
}
