using System.Diagnostics.CodeAnalysis;
using System.Text;
using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using XnaPoint = Microsoft.Xna.Framework.Point;
using Microsoft.Xna.Framework.Graphics;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Services;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Tilemora.Desktop.Drawing;

/// <summary>
/// Draws labels with the bundled font: the outline first, as the glyphs grown by its width in
/// the outline colour, then the face on top. Glyphs are rasterised at the whole pixel size
/// nearest the one asked and drawn scaled the rest of the way, so a label growing in a tween
/// reuses a bounded set of sizes rather than filling the atlas with one per frame.
/// </summary>
internal sealed class TextRenderer : ILabelBounds, IDisposable
{
    public const string FontFile = "Quicksand-Bold.ttf";

    // Holds the labels of a phone-sized window, and of a full-screen one at rest, in one page; text that
    // does not fit goes to a page more. A page stays resident for the whole run in the GPU's copy (4 MB at
    // 1024, 1 MB at 512 on a software driver) and its clearing is paid at start-up, which the first frame waits for.
    private const int AtlasSize = 512;

    // Glyphs are rasterised at most this tall and drawn scaled past it: a label on a huge window
    // would otherwise need a glyph larger than the atlas, which cannot be drawn at all.
    public const int MaxGlyphPixels = 256;

    private readonly FontSystem? _fonts;

    private TextRenderer(FontSystem? fonts) => _fonts = fonts;

    /// <summary>Loads the font next to the program; without it, text is skipped and that is logged once here.</summary>
    public static TextRenderer Load(ILog log)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", FontFile);
        try
        {
            var fonts = new FontSystem(new FontSystemSettings
            {
                TextureWidth = AtlasSize,
                TextureHeight = AtlasSize,
                PremultiplyAlpha = true,
                GlyphRenderer = OutlineGlyphs.Render,
            });
            byte[] data = File.ReadAllBytes(path);
            fonts.AddFont(data);
            WarmUp(fonts, data);
            return new TextRenderer(fonts);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            log.Error($"The font {path} cannot be loaded ({e.Message}); text is not drawn.");
            return new TextRenderer(null);
        }
    }

    /// <summary>
    /// Runs a glyph through measuring, rasterising and growing once, so that the code doing it is
    /// compiled here, off the main thread, rather than while the first frame waits for its labels.
    /// </summary>
    private static void WarmUp(FontSystem fonts, byte[] data)
    {
        const float Size = 24f;
        fonts.GetFont(Size).MeasureString("8");
        IFontSource source = new StbTrueTypeSharpLoader(default).Load(data);
        if (source.GetGlyphId('8') is not int glyph) return;
        source.GetGlyphMetrics(glyph, Size, out _, out int x0, out int y0, out int x1, out int y1);
        int width = Math.Max(1, x1 - x0), height = Math.Max(1, y1 - y0);
        var coverage = new byte[width * height];
        source.RasterizeGlyphBitmap(glyph, Size, coverage, 0, width, height, width);
        var options = new GlyphRenderOptions { Effect = FontSystemEffect.Stroked, EffectAmount = 2, Size = new XnaPoint(width, height) };
        OutlineGlyphs.Render(coverage, new byte[width * height * 4], options);
    }

    public void Draw(SpriteBatch batch, in DrawCommand command)
    {
        if (!Layout(command, out DynamicSpriteFont? font, out XnaVector2 at, out _, out float scale, out int stroke)) return;
        StringBuilder text = command.Label!.Content;
        var scaling = new XnaVector2(scale, scale);
        if (stroke > 0 && command.Outline.A > 0f)
        {
            // A stroked glyph is the plain one grown on every side, placed by its own top left corner.
            var grown = new XnaVector2(at.X - stroke * scale, at.Y - stroke * scale);
            font.DrawText(batch, text, grown, Colors.Premultiplied(command.Outline), 0f, default, scaling,
                          0f, 0f, 0f, TextStyle.None, FontSystemEffect.Stroked, stroke);
        }
        if (command.Color.A > 0f)
            font.DrawText(batch, text, at, Colors.Premultiplied(command.Color), 0f, default, scaling);
    }

    /// <summary>
    /// Where the label's glyphs and outline can fall: its laid-out line, its outline round it, and half
    /// its size more on every side for glyphs that reach past the line (accents, descenders, italics).
    /// </summary>
    public bool Bounds(in DrawCommand label, out float left, out float top, out float right, out float bottom)
    {
        (left, top, right, bottom) = (0f, 0f, 0f, 0f);
        if (!Layout(label, out _, out XnaVector2 at, out float width, out float scale, out int stroke)) return false;
        float margin = stroke * scale + label.FontPixels * 0.5f;
        (left, top, right, bottom) = (at.X - margin, at.Y - margin, at.X + width + margin, at.Y + label.FontPixels + margin);
        return true;
    }

    /// <summary>How the label is laid out: the font at the whole pixel size it is rasterised at, its line's top left corner and width, and the outline's width in glyph pixels.</summary>
    private bool Layout(in DrawCommand command, [NotNullWhen(true)] out DynamicSpriteFont? font, out XnaVector2 at, out float width, out float scale, out int stroke)
    {
        (font, at, width, scale, stroke) = (null, default, 0f, 1f, 0);
        if (_fonts is null || command.Label is null) return false;
        int size = Math.Clamp((int)MathF.Round(command.FontPixels), 1, MaxGlyphPixels);
        scale = command.FontPixels / size;
        font = _fonts.GetFont(size);
        width = font.MeasureString(command.Label.Content).X * scale;
        float x = command.Label.Alignment switch
        {
            TextAlign.Left => command.Position.X,
            TextAlign.Right => command.Position.X - width,
            _ => command.Position.X - width * 0.5f,
        };
        float y = command.Position.Y - command.FontPixels * 0.5f;
        if (scale == 1f)
        {
            // At its rasterised size a glyph only stays sharp on whole pixels.
            x = MathF.Round(x);
            y = MathF.Round(y);
        }
        at = new XnaVector2(x, y);
        stroke = (int)MathF.Round(command.OutlinePixels / scale);
        return true;
    }

    public void Dispose() => _fonts?.Dispose();
}
