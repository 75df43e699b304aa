using Microsoft.Xna.Framework.Graphics;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Scenes;
using Tilemora.Platform.Services;
using Color = Tilemora.Platform.Mathematics.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Tilemora.Desktop.Drawing;

/// <summary>
/// Draws the active scene's draw list in one sprite batch, in list order. Sprites that share
/// an atlas and the text that shares the font atlas run on without a flush, so a frame at
/// rest costs a handful of draw calls, and a frame that would draw what the window already
/// shows costs none: <see cref="Changed"/> tells the window to skip it. A frame that changes
/// only part of the picture (a shape dragged over the board, the board's previews) draws only
/// that part where the back buffer still holds the frame before (<see cref="KeptBackBuffer"/>):
/// the commands are drawn clipped to the area the changed ones cover, before and after. Elsewhere
/// it draws the unchanged lead of the list from a <see cref="KeptLead"/> and only the rest over
/// it. On a software rasteriser, filling the window with every sprite of the board was most of a
/// drag's cost.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly RasterizerState Clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly GpuTextures _textures;
    private readonly TextRenderer _text;
    private readonly DrawList _list;
    private readonly ShownPicture _shown = new();
    private readonly KeptLead _lead;
    private readonly KeptBackBuffer _backBuffer;
    // Made once: a method group handed on every frame would be a new delegate every frame.
    private readonly Action<int, int> _drawRange;
    private Color _background;
    // White, drawn in the background's colour under a clipped frame.
    private Texture2D? _blank;
    // The kept lead serves a picture in motion (a frame drawn straight after another); a lone change
    // is drawn whole, once. What the window shows came through the lead: the frame it comes to rest
    // on is drawn whole, so the picture it keeps is the whole list in its few batches.
    private bool _drewLast, _inMotion, _leadShown, _wholeNext;
    private int _width, _height;

    public SceneRenderer(GraphicsDevice device, TextRenderer text, DrawList list, ILog log)
    {
        _list = list;
        _device = device;
        _batch = new SpriteBatch(device);
        _textures = new GpuTextures(device);
        _text = text;
        _lead = new KeptLead(device, _batch);
        _backBuffer = new KeptBackBuffer(device, log);
        _drawRange = DrawRange;
    }

    /// <summary>Whether this renderer put a texture on the GPU since the last ask.</summary>
    public bool TakeUploaded() => _textures.TakeUploaded();

    /// <summary>Builds this frame's draw list; false when drawing it would show what the window already shows.</summary>
    public bool Changed(Engine engine, int width, int height)
    {
        Build(engine, width, height);
        bool changed = !_shown.Shows(_list, _background, width, height);
        _inMotion = changed && _drewLast;
        _wholeNext = !changed && _leadShown;
        _drewLast = changed || _wholeNext;
        return _drewLast;
    }

    /// <summary>Draws the list <see cref="Changed"/> built, which the window then shows.</summary>
    public void Draw()
    {
        int from = 0;
        // Asked before every frame drawn: while it is being found out, each one is read back.
        bool kept = _backBuffer.HoldsLastFrame();
        if (kept && !_wholeNext && _shown.ChangedArea(_list, _background, _width, _height, out PixelRect area, _text))
            DrawArea(area);
        else
        {
            if (_inMotion && !_wholeNext)
            {
                int unchanged = _shown.SameLead(_list, _background, _width, _height);
                from = _lead.Use(_list, _background, _width, _height, unchanged, _drawRange);
            }
            if (from > 0) DrawRange(from, _list.Count);
            else DrawBuilt();
            _backBuffer.Drawn(whole: from == 0);
        }
        _leadShown = from > 0;
        _wholeNext = false;
        _shown.Keep(_list, _background, _width, _height, _text);
    }

    /// <summary>Builds and draws a frame into whatever target is set (a screenshot's), leaving what the window shows as it was.</summary>
    public void DrawInto(Engine engine, int width, int height)
    {
        Build(engine, width, height);
        DrawBuilt();
    }

    /// <summary>What the window showed is gone (uncovered, made anew): the next frame is drawn whatever it shows.</summary>
    public void Forget()
    {
        _leadShown = false;
        _shown.Forget();
        _lead.Forget();
    }

    private void Build(Engine engine, int width, int height)
    {
        (_width, _height) = (width, height);
        Scene? scene = engine.ActiveScene;
        Camera? camera = scene?.MainCamera;
        _background = camera?.Background ?? Color.Black;
        if (scene is null || camera is null) _list.Clear();
        else _list.Build(scene, engine.DrawLayers, width, height, engine.Log);
    }

    private void DrawBuilt()
    {
        _device.Clear(Colors.Opaque(_background));
        DrawRange(0, _list.Count);
    }

    /// <summary>
    /// The whole list drawn as <see cref="DrawBuilt"/> draws it, on its background, but clipped to
    /// <paramref name="area"/>: each pixel inside is drawn by the same commands in the same order, so
    /// it comes out the same. The background is an opaque quad, not a clear: a clear here filled the
    /// whole window whatever the clip.
    /// </summary>
    private void DrawArea(PixelRect area)
    {
        if (area.Width == 0) return;
        var clip = new XnaRectangle(area.X, area.Y, area.Width, area.Height);
        _device.ScissorRectangle = clip;
        _blank ??= Blank(_device);
        Begin(Clipped);
        _batch.Draw(_blank, clip, Colors.Opaque(_background));
        DrawCommands(0, _list.Count);
        _batch.End();
    }

    private static Texture2D Blank(GraphicsDevice device)
    {
        var blank = new Texture2D(device, 1, 1);
        blank.SetData([Microsoft.Xna.Framework.Color.White]);
        return blank;
    }

    /// <summary>Commands <paramref name="from"/> to <paramref name="to"/> (not included) over whatever the target holds.</summary>
    private void DrawRange(int from, int to)
    {
        if (from >= to) return;
        Begin(RasterizerState.CullNone);
        DrawCommands(from, to);
        _batch.End();
    }

    private void Begin(RasterizerState rasterizer) =>
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, rasterizer);

    private void DrawCommands(int from, int to)
    {
        ReadOnlySpan<DrawCommand> commands = _list.Commands;
        for (int i = from; i < to; i++)
        {
            ref readonly DrawCommand c = ref commands[i];
            if (c.Kind == DrawKind.Text) _text.Draw(_batch, c);
            else if (c.Texture is not null) DrawQuad(c);
        }
    }

    private void DrawQuad(in DrawCommand c)
    {
        Texture2D texture = _textures.Get(c.Texture!);
        var source = new XnaRectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height);
        _batch.Draw(texture, new XnaVector2(c.Position.X, c.Position.Y), source, Colors.Premultiplied(c.Color),
                    c.Rotation, new XnaVector2(c.Origin.X, c.Origin.Y), new XnaVector2(c.Scale.X, c.Scale.Y),
                    SpriteEffects.None, 0f);
    }

    public void Dispose()
    {
        _lead.Dispose();
        _blank?.Dispose();
        _textures.Dispose();
        _batch.Dispose();
    }
}
