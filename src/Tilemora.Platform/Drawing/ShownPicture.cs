using System.Text;
using Tilemora.Platform.Mathematics;

namespace Tilemora.Platform.Drawing;

/// <summary>
/// What the window shows: the draw list of the last frame drawn, the text and alignment of each
/// of its labels, the background and the surface size. A frame whose list would draw the same
/// picture again need not be drawn at all, so a window at rest draws and presents nothing and
/// the frame that changes anything is drawn at once. The copies go into buffers kept from frame
/// to frame, so the check allocates nothing once they have grown.
/// </summary>
public sealed class ShownPicture
{
    private DrawCommand[] _commands = [];
    private TextAlign[] _alignments = [];
    // Where each label's text starts in _text, so that labels can be matched from either end of the list.
    private int[] _textAt = [];
    // Where each label was drawn, as the back end told it when the picture was kept; NaN where it could not.
    private float[] _labelBounds = [];
    private char[] _text = [];
    private int _count;
    private Color _background;
    private int _width, _height;
    private bool _known;

    /// <summary>Whether drawing <paramref name="list"/> on <paramref name="background"/> at this size would give the picture shown.</summary>
    public bool Shows(DrawList list, Color background, int width, int height) =>
        list.Count == _count && SameLead(list, background, width, height) == _count;

    /// <summary>
    /// How many of <paramref name="list"/>'s first commands draw what the first commands of the
    /// picture kept drew (0 when the background or the size differ): a back end that kept that
    /// much of the picture need draw only the rest over it.
    /// </summary>
    public int SameLead(DrawList list, Color background, int width, int height)
    {
        if (!_known || width != _width || height != _height || background != _background) return 0;
        ReadOnlySpan<DrawCommand> commands = list.Commands;
        int n = Math.Min(commands.Length, _count);
        for (int i = 0; i < n; i++)
            if (!SameAs(commands[i], i)) return i;
        return n;
    }

    /// <summary>
    /// The part of the surface outside which drawing <paramref name="list"/> on <paramref name="background"/>
    /// gives, pixel for pixel, the picture kept: every command that differs between the two lists, the one
    /// kept and the new, lies inside it. The commands before the first difference and after the last are
    /// the same in both, in the same order, so each pixel outside it is drawn by the same commands.
    /// Labels are bounded by <paramref name="labels"/>, the back end that lays out their glyphs, the kept
    /// ones as it bounded them when they were kept. False when that cannot be told (nothing kept, another
    /// size or background, a label among the differences that was not bounded): the whole picture is to
    /// be drawn then. An empty area means the list draws the picture kept.
    /// </summary>
    public bool ChangedArea(DrawList list, Color background, int width, int height, out PixelRect area, ILabelBounds? labels = null)
    {
        area = default;
        if (!_known || width != _width || height != _height || background != _background) return false;
        ReadOnlySpan<DrawCommand> commands = list.Commands;
        int lead = SameLead(list, background, width, height);
        int tail = 0, most = Math.Min(commands.Length, _count) - lead;
        while (tail < most && SameAs(commands[commands.Length - 1 - tail], _count - 1 - tail)) tail++;
        var bounds = new AreaBounds();
        for (int i = lead; i < commands.Length - tail; i++)
            if (!bounds.Add(commands[i], labels)) return false;
        for (int i = lead; i < _count - tail; i++)
        {
            bool added = _commands[i].Kind == DrawKind.Text
                ? bounds.Add(_labelBounds[4 * i], _labelBounds[4 * i + 1], _labelBounds[4 * i + 2], _labelBounds[4 * i + 3])
                : bounds.Add(_commands[i]);
            if (!added) return false;
        }
        area = bounds.Within(width, height);
        return true;
    }

    /// <summary>Remembers <paramref name="list"/> as the picture now shown, its labels where <paramref name="labels"/> bounds them.</summary>
    public void Keep(DrawList list, Color background, int width, int height, ILabelBounds? labels = null)
    {
        ReadOnlySpan<DrawCommand> commands = list.Commands;
        if (_commands.Length < commands.Length)
        {
            _commands = new DrawCommand[commands.Length];
            _alignments = new TextAlign[commands.Length];
            _textAt = new int[commands.Length];
            _labelBounds = new float[4 * commands.Length];
        }
        commands.CopyTo(_commands);
        int text = 0;
        for (int i = 0; i < commands.Length; i++)
        {
            if (commands[i].Kind != DrawKind.Text) continue;
            TextLabel label = commands[i].Label!;
            _alignments[i] = label.Alignment;
            _textAt[i] = text;
            if (labels is null || !labels.Bounds(commands[i], out _labelBounds[4 * i], out _labelBounds[4 * i + 1], out _labelBounds[4 * i + 2], out _labelBounds[4 * i + 3]))
                _labelBounds.AsSpan(4 * i, 4).Fill(float.NaN);
            StringBuilder content = label.Content;
            if (_text.Length < text + content.Length + 1) Array.Resize(ref _text, Math.Max(64, 2 * (text + content.Length + 1)));
            _text[text++] = (char)content.Length;
            content.CopyTo(0, _text.AsSpan(text), content.Length);
            text += content.Length;
        }
        _count = commands.Length;
        _background = background;
        _width = width;
        _height = height;
        _known = true;
    }

    /// <summary>The window's contents were lost or overwritten (uncovered, re-created): the next frame is drawn whatever it shows.</summary>
    public void Forget() => _known = false;

    /// <summary>Whether <paramref name="c"/> draws what the kept command at <paramref name="index"/> drew.</summary>
    private bool SameAs(in DrawCommand c, int index)
    {
        if (!Same(c, _commands[index])) return false;
        if (c.Kind != DrawKind.Text) return true;
        TextLabel label = c.Label!;
        return label.Alignment == _alignments[index] && SameText(label.Content, _textAt[index]);
    }

    private bool SameText(StringBuilder content, int at)
    {
        int length = _text[at++];
        if (length != content.Length) return false;
        foreach (ReadOnlyMemory<char> chunk in content.GetChunks())
        {
            if (!chunk.Span.SequenceEqual(_text.AsSpan(at, chunk.Length))) return false;
            at += chunk.Length;
        }
        return true;
    }

    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && ReferenceEquals(a.Texture, b.Texture) && a.Source == b.Source && a.Position == b.Position &&
        a.Origin == b.Origin && a.Scale == b.Scale && a.Rotation == b.Rotation && a.Color == b.Color &&
        ReferenceEquals(a.Label, b.Label) && a.FontPixels == b.FontPixels && a.Outline == b.Outline &&
        a.OutlinePixels == b.OutlinePixels;
}
