using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// The yardstick for start-up time, CPU and memory: an empty MonoGame window of the game's size
// that clears its whole window every frame and prints the milliseconds from process start to its
// first presented frame; it exits after --frames N frames (1 unless given). With --sprite it also
// draws one sprite over the window through a sprite batch, as any window that draws anything does,
// which shows what the GL driver's shader compiler costs in memory by itself.
int frames = args.Length >= 2 && args[0] == "--frames" ? int.Parse(args[1]) : 1;
using var game = new EmptyWindow(frames, args.Contains("--sprite"));
game.Run();

sealed class EmptyWindow : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly int _frames;
    private readonly bool _sprite;
    private SpriteBatch? _batch;
    private Texture2D? _texture;
    private int _drawn;
    private bool _presented;

    public EmptyWindow(int frames, bool sprite)
    {
        _frames = frames;
        _sprite = sprite;
        _graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
    }

    protected override void LoadContent()
    {
        if (!_sprite) return;
        _batch = new SpriteBatch(GraphicsDevice);
        _texture = new Texture2D(GraphicsDevice, 1, 1);
        _texture.SetData(new[] { Color.White });
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        if (_batch is not null)
        {
            _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend);
            _batch.Draw(_texture, new Rectangle(0, 0, 64, 64), Color.White * 0.5f);
            _batch.End();
        }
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
