using System.Text;

namespace Tilemora.Platform.Drawing;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// Text drawn at its node, centred vertically: in world units in the scene, in UI units
/// under a canvas. Colours are kept at 8 bits a channel, as a text mesh stores them.
/// </summary>
public sealed class TextLabel : Drawable
{
    private readonly StringBuilder _content = new(16);
    private Color _outline = Color.Black;

    /// <summary>Kept at 8 bits a channel, as a text mesh stores it.</summary>
    public override Color Color
    {
        get => base.Color;
        set => base.Color = value.Quantized();
    }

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

    /// <summary>The face is the label's own colour.</summary>
    public Color FaceColor { get => Color; set => Color = value; }

    public Color OutlineColor { get => _outline; set => _outline = value.Quantized(); }

    /// <summary>Outline thickness as a fraction of the font size; 0 draws none.</summary>
    public float OutlineWidth { get; set; } = 0.08f;

    public TextAlign Alignment { get; set; } = TextAlign.Center;
}
