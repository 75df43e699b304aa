using Microsoft.Xna.Framework.Graphics;
using Tilemora.Platform.Services;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Tilemora.Desktop.Drawing;

/// <summary>
/// Whether the back buffer still holds the frame presented last when the next frame is drawn, so
/// that only what changed need be drawn over it. Graphics drivers differ: a software rasteriser
/// that copies the back buffer to the window at each present keeps it; a driver that flips between
/// two or three buffers hands back one that holds an older frame, or nothing. It is found out from
/// the first frames drawn whole: each is read back as drawn and again once presented. The buffer is
/// taken as kept once two frames running came back as presented, each unlike the two frames before
/// it, which a chain of up to three buffers cannot do; three frames that came back otherwise, or
/// too long without the frames to tell, and every frame is drawn whole. The very first frame is
/// left out: the window is shown with it, and the driver may make the buffers anew as it shows.
/// Where the X GL library tells the back buffer's age, that is asked instead, before every frame,
/// as a driver may copy at one time and flip at another (full screen).
/// </summary>
internal sealed class KeptBackBuffer
{
    private const int BandRows = 64, Unlike = 3, MostSampled = 240;

    private enum State { Probing, Kept, NotKept, Aged }

    private readonly GraphicsDevice _device;
    private readonly ILog _log;
    private State _state;
    private XnaColor[]? _band;
    private int _sampled, _matched, _unlike;
    // The picture's hash as drawn, waiting for the present; then those of the two frames before.
    private ulong? _drawn, _before, _beforeThat;

    public KeptBackBuffer(GraphicsDevice device, ILog log)
    {
        _device = device;
        _log = log;
        if (!Native.Glx.TellsBufferAge()) return;
        _state = State.Aged;
        // Asked once here, so that the call's marshalling is made before play, not in it.
        Native.Glx.BufferAge();
        _log.Info("Drawing: the driver tells the back buffer's age; where it holds the frame presented last, only what changes is drawn over it.");
    }

    /// <summary>Whether the back buffer holds the frame presented last; called before a frame is drawn.</summary>
    public bool HoldsLastFrame()
    {
        if (_state == State.Aged) return Native.Glx.BufferAge() == 1;
        if (_state != State.Probing) return _state == State.Kept;
        if (_drawn is not ulong drawn) return false;
        bool same = Hash() is ulong shown && shown == drawn;
        bool telling = drawn != _before && drawn != _beforeThat && _before is not null && _beforeThat is not null;
        _matched = same && telling ? _matched + 1 : 0;
        if (!same) _unlike++;
        (_beforeThat, _before, _drawn) = (_before, drawn, null);
        if (_matched >= 2) Decide(State.Kept);
        else if (_unlike >= Unlike || _sampled >= MostSampled) Decide(State.NotKept);
        return false;
    }

    /// <summary>Called once a frame is drawn and before it is presented; <paramref name="whole"/> when it was drawn whole.</summary>
    public void Drawn(bool whole)
    {
        if (_state != State.Probing) return;
        if (!whole || ++_sampled == 1)
        {
            (_before, _beforeThat, _matched) = (null, null, 0);
            return;
        }
        _drawn = Hash();
        if (_drawn is null) Decide(State.NotKept);
    }

    private void Decide(State state)
    {
        _state = state;
        _band = null;
        _log.Info(state == State.Kept ? "Drawing: the back buffer keeps the frame presented last; only what changes is drawn over it."
                                      : "Drawing: the back buffer does not keep the frame presented last; every frame is drawn whole.");
    }

    /// <summary>The back buffer's pixels hashed, read in bands; null when it cannot be read.</summary>
    private ulong? Hash()
    {
        PresentationParameters p = _device.PresentationParameters;
        int width = p.BackBufferWidth, height = p.BackBufferHeight;
        if (_band is null || _band.Length != width * BandRows) _band = new XnaColor[width * BandRows];
        ulong hash = 14695981039346656037UL;
        try
        {
            for (int y = 0; y < height; y += BandRows)
            {
                int rows = Math.Min(BandRows, height - y);
                _device.GetBackBufferData(new XnaRectangle(0, y, width, rows), _band, 0, width * rows);
                for (int i = 0; i < width * rows; i++) hash = (hash ^ _band[i].PackedValue) * 1099511628211UL;
            }
            return hash;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            _log.Warning($"Drawing: the back buffer cannot be read ({e.Message}).");
            return null;
        }
    }
}
