using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// The yardstick for start-up time: an empty MonoGame window of the game's size that
// prints the milliseconds from process start to its first presented frame, then exits.
int frames = args.Length == 2 && args[0] == "--frames" ? int.Parse(args[1]) : 1;
using var game = new EmptyWindow(frames);
game.Run();

sealed class EmptyWindow : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly int _frames;
    private int _drawn;
    private bool _presented;

    public EmptyWindow(int frames)
    {
        _frames = frames;
        _graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (++_drawn >= _frames) Exit();
        if (_presented) return;
        _presented = true;
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Console.WriteLine($"first-frame-ms {(DateTime.UtcNow - started).TotalMilliseconds:0}");
    }
}
