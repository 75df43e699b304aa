using Microsoft.Xna.Framework.Graphics;
using Tilemora.Platform.Drawing;
using Color = Tilemora.Platform.Mathematics.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Tilemora.Desktop.Drawing;

/// <summary>
/// The first commands of a draw list, drawn once on their background into a target of the
/// window's size and copied to the window as one opaque quad while they stay the same. The
/// target has the back buffer's format and the copy is pixel for pixel (opaque, unfiltered: on a
/// software rasteriser the sprites' blend and filter made the copy cost half as much again), so the
/// picture is the one drawing every command gives. Only a lead that has held for a frame already is kept (a
/// list whose start changes every frame would pay for the target and gain nothing), and it is
/// drawn again, longer, once enough more of the list has come to hold.
/// </summary>
internal sealed class KeptLead : IDisposable
{
    /// <summary>Fewer commands than this are cheaper drawn than copied.</summary>
    private const int MinCommands = 16;

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly ShownPicture _kept = new();
    private RenderTarget2D? _target;
    private int _count, _lastUnchanged;

    public KeptLead(GraphicsDevice device, SpriteBatch batch)
    {
        _device = device;
        _batch = batch;
    }

    /// <summary>
    /// Puts the kept lead of <paramref name="list"/> on the window, first drawing it anew through
    /// <paramref name="draw"/> (from, to) where that pays, and returns the first command still to be drawn
    /// over it; 0 when nothing was put there and the caller draws the frame whole.
    /// <paramref name="unchanged"/> is how many leading commands are the same as the frame before's.
    /// </summary>
    public int Use(DrawList list, Color background, int width, int height, int unchanged, Action<int, int> draw)
    {
        bool held = unchanged >= MinCommands && _lastUnchanged >= unchanged;
        _lastUnchanged = unchanged;
        bool valid = _count > 0 && _kept.SameLead(list, background, width, height) >= _count;
        if (held && (!valid || unchanged >= _count + MinCommands)) Keep(list, background, width, height, unchanged, draw);
        else if (!valid)
        {
            _count = 0;
            return 0;
        }
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _batch.Draw(_target!, XnaVector2.Zero, Microsoft.Xna.Framework.Color.White);
        _batch.End();
        return _count;
    }

    /// <summary>The window's contents are gone: the lead is drawn anew before it is used again.</summary>
    public void Forget()
    {
        _count = 0;
        _kept.Forget();
    }

    private void Keep(DrawList list, Color background, int width, int height, int count, Action<int, int> draw)
    {
        if (_target is null || _target.Width != width || _target.Height != height)
        {
            _target?.Dispose();
            _target = new RenderTarget2D(_device, width, height, false, _device.PresentationParameters.BackBufferFormat,
                                         DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        _device.SetRenderTarget(_target);
        try
        {
            _device.Clear(Colors.Opaque(background));
            draw(0, count);
        }
        finally { _device.SetRenderTarget(null); }
        _kept.Keep(list, background, width, height);
        _count = count;
    }

    public void Dispose() => _target?.Dispose();
}
