using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tilemora.Desktop.Window;

/// <summary>
/// The window's size and full-screen state. The back buffer always matches the client area,
/// so a resized window draws at its new size rather than stretching the old one; full screen
/// covers the display without changing its mode, and leaving it brings back the last window size.
/// </summary>
internal sealed class WindowMode
{
    private readonly Game _game;
    private readonly GraphicsDeviceManager _graphics;
    private int _windowedWidth, _windowedHeight;
    private bool _applying;

    public WindowMode(Game game, GraphicsDeviceManager graphics, bool fullScreen)
    {
        _game = game;
        _graphics = graphics;
        DisplayMode display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        (_windowedWidth, _windowedHeight) = WindowFit.ClientSize(display.Width, display.Height);
        if (fullScreen) SetBackBuffer(display.Width, display.Height, fullScreen: true);
        else SetBackBuffer(_windowedWidth, _windowedHeight, fullScreen: false);
        game.Window.ClientSizeChanged += OnClientSizeChanged;
    }

    /// <summary>The back buffer size asked for; the window's once it is made.</summary>
    public int BackBufferWidth => _graphics.PreferredBackBufferWidth;
    public int BackBufferHeight => _graphics.PreferredBackBufferHeight;

    public void ToggleFullScreen()
    {
        if (_graphics.IsFullScreen)
        {
            SetBackBuffer(_windowedWidth, _windowedHeight, fullScreen: false);
        }
        else
        {
            DisplayMode display = _game.GraphicsDevice.Adapter.CurrentDisplayMode;
            SetBackBuffer(display.Width, display.Height, fullScreen: true);
        }
        Apply();
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_applying) return;
        Rectangle client = _game.Window.ClientBounds;
        if (client.Width <= 0 || client.Height <= 0) return;
        if (client.Width == _graphics.PreferredBackBufferWidth && client.Height == _graphics.PreferredBackBufferHeight) return;
        if (!_graphics.IsFullScreen) (_windowedWidth, _windowedHeight) = (client.Width, client.Height);
        SetBackBuffer(client.Width, client.Height, _graphics.IsFullScreen);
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
