using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tilemora.Desktop.Native;

namespace Tilemora.Desktop.Window;

/// <summary>
/// The window's size and full-screen state. The back buffer always matches the client area,
/// so a resized window draws at its new size rather than stretching the old one; full screen
/// covers the display without changing its mode, and leaving it brings back the last window size.
/// On an X display without a window manager nobody carries out a full-screen request (the window
/// keeps its size while the frame is drawn for the display's), so there the window itself goes
/// borderless and covers the display. Whether one runs is asked at each change, not once: a window
/// manager started after the game would otherwise get a borderless window placed by hand under its
/// frame, off the top of the display, instead of its own full-screen state.
/// </summary>
internal sealed class WindowMode
{
    /// <summary>
    /// The largest side drawn: far past any display, and within what GL drivers and the text atlas
    /// take. A window stretched beyond it is drawn at this size in its top-left corner.
    /// </summary>
    public const int MaxSide = 8192;

    private readonly Game _game;
    private readonly GraphicsDeviceManager _graphics;
    private bool _startFullScreen;
    private int _windowedWidth, _windowedHeight;
    private Point _windowedPosition;
    private bool _covering;
    private bool _applying;

    public WindowMode(Game game, GraphicsDeviceManager graphics, bool fullScreen, Core.Settings.PlayerSettings? remembered = null)
    {
        _game = game;
        _graphics = graphics;
        // Asking costs a connection to the display of its own, before the window's: only a full-screen start needs the answer.
        bool byHand = fullScreen && NobodyCarriesOutFullScreen();
        DisplayMode display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        (_windowedWidth, _windowedHeight) = WindowMemory.StartSize(remembered, display.Width, display.Height);
        _startFullScreen = fullScreen && byHand;
        if (fullScreen && !byHand) SetBackBuffer(display.Width, display.Height, fullScreen: true);
        else SetBackBuffer(_windowedWidth, _windowedHeight, fullScreen: false);
        game.Window.ClientSizeChanged += OnClientSizeChanged;
    }

    /// <summary>The back buffer size asked for; the window's once it is made.</summary>
    public int BackBufferWidth => _graphics.PreferredBackBufferWidth;
    public int BackBufferHeight => _graphics.PreferredBackBufferHeight;

    public bool IsFullScreen => _graphics.IsFullScreen || _covering;

    /// <summary>The window's own size and place, also while full screen hides them: what the next start opens with.</summary>
    public (Point Position, int Width, int Height) WindowedPlace =>
        (IsFullScreen ? _windowedPosition : _game.Window.Position, _windowedWidth, _windowedHeight);

    /// <summary>After each change of <see cref="IsFullScreen"/>, with its new value: for whatever keeps the window's state.</summary>
    public event Action<bool>? FullScreenChanged;

    /// <summary>Once the window exists: a full-screen start that has to be done by hand is done now.</summary>
    public void WindowMade()
    {
        if (!_startFullScreen) return;
        _startFullScreen = false;
        Cover(true);
        FullScreenChanged?.Invoke(true);
    }

    public void ToggleFullScreen() => SetFullScreen(!IsFullScreen);

    /// <summary>Full screen on or off, the way the display carries it out; the one place the state changes.</summary>
    public void SetFullScreen(bool full)
    {
        if (full == IsFullScreen) return;
        // Leaving goes back the way it came in.
        if (_covering || (full && NobodyCarriesOutFullScreen())) Cover(full);
        else
        {
            if (full)
            {
                _windowedPosition = _game.Window.Position;
                DisplayMode display = _game.GraphicsDevice.Adapter.CurrentDisplayMode;
                SetBackBuffer(display.Width, display.Height, fullScreen: true);
            }
            else SetBackBuffer(_windowedWidth, _windowedHeight, fullScreen: false);
            Apply();
        }
        FullScreenChanged?.Invoke(IsFullScreen);
    }

    private static bool NobodyCarriesOutFullScreen() => Sdl.CurrentVideoDriver() == "x11" && X11.WindowManagerRuns() == false;

    /// <summary>Covers the display with the window, no border, or gives it back its place and size.</summary>
    private void Cover(bool cover)
    {
        _covering = cover;
        GameWindow window = _game.Window;
        if (cover)
        {
            _windowedPosition = window.Position;
            DisplayMode display = _game.GraphicsDevice.Adapter.CurrentDisplayMode;
            window.IsBorderless = true;
            SetBackBuffer(display.Width, display.Height, fullScreen: false);
            Apply();
            window.Position = Point.Zero;
        }
        else
        {
            window.IsBorderless = false;
            SetBackBuffer(_windowedWidth, _windowedHeight, fullScreen: false);
            Apply();
            window.Position = _windowedPosition;
        }
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_applying) return;
        Rectangle client = _game.Window.ClientBounds;
        if (client.Width <= 0 || client.Height <= 0) return;
        int width = Math.Min(client.Width, MaxSide), height = Math.Min(client.Height, MaxSide);
        if (width == _graphics.PreferredBackBufferWidth && height == _graphics.PreferredBackBufferHeight) return;
        if (!IsFullScreen) (_windowedWidth, _windowedHeight) = (width, height);
        SetBackBuffer(width, height, _graphics.IsFullScreen);
        Apply();
    }

    private void SetBackBuffer(int width, int height, bool fullScreen)
    {
        _graphics.PreferredBackBufferWidth = width;
        _graphics.PreferredBackBufferHeight = height;
        _graphics.IsFullScreen = fullScreen;
    }

    private void Apply()
    {
        // Applying resizes the window, which reports a size change of its own.
        _applying = true;
        try { _graphics.ApplyChanges(); }
        finally { _applying = false; }
    }
}
