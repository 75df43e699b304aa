using System.Text;
using Tilemora.Platform.Scenes;

namespace Tilemora.Platform.Drawing;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// Text drawn at its node, centred vertically: in world units in the scene, in UI units
/// under a canvas. Colours are kept at 8 bits a channel, as a text mesh stores them.
/// </summary>
public sealed class TextLabel : Component
{
    internal DrawSettings Settings = new(DrawLayers.Default, 0);
    private readonly StringBuilder _content = new(16);
    private Color _face = Color.White;
    private Color _outline = Color.Black;

    /// <summary>The text as drawn; reading it makes a string, so the per-frame path uses <see cref="Content"/>.</summary>
    public string Text
    {
        get => _content.ToString();
        set { _content.Clear(); _content.Append(value); }
    }

    /// <summary>Writes a whole number as plain decimal digits without making a string.</summary>
    public void SetNumber(int value)
    {
        _content.Clear();
        _content.Append(value);
    }

    public void SetText(string prefix, int value)
    {
        _content.Clear();
        _content.Append(prefix).Append(value);
    }

    public StringBuilder Content => _content;

    /// <summary>Height of a line in world units, or in UI units under a canvas.</summary>
    public float FontSize { get; set; } = 1f;

    public Color FaceColor { get => _face; set => _face = value.Quantized(); }
    public Color OutlineColor { get => _outline; set => _outline = value.Quantized(); }

    /// <summary>Outline thickness as a fraction of the font size; 0 draws none.</summary>
    public float OutlineWidth { get; set; } = 0.08f;

    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool Enabled { get; set; } = true;

    public string DrawLayer { get => Settings.Layer; set => Settings.Layer = value; }
    public int DrawOrder { get => Settings.Order; set => Settings.Order = value; }
}
