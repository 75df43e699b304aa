using Microsoft.Xna.Framework.Graphics;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Scenes;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Tilemora.Desktop.Drawing;

/// <summary>
/// Draws the active scene's draw list in one sprite batch, in list order. Sprites that share
/// an atlas and the text that shares the font atlas run on without a flush, so a frame at
/// rest costs a handful of draw calls.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly GpuTextures _textures;
    private readonly TextRenderer _text;
    private readonly DrawList _list;

    public SceneRenderer(GraphicsDevice device, TextRenderer text, DrawList list)
    {
        _list = list;
        _device = device;
        _batch = new SpriteBatch(device);
        _textures = new GpuTextures(device);
        _text = text;
    }

    public void Draw(Engine engine, int width, int height)
    {
        Scene? scene = engine.ActiveScene;
        Camera? camera = scene?.MainCamera;
        _device.Clear(camera is null ? XnaColor.Black : Colors.Opaque(camera.Background));
        if (scene is null || camera is null) return;

        _list.Build(scene, engine.DrawLayers, width, height, engine.Log);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp,
                     DepthStencilState.None, RasterizerState.CullNone);
        ReadOnlySpan<DrawCommand> commands = _list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly DrawCommand c = ref commands[i];
            if (c.Kind == DrawKind.Text) _text.Draw(_batch, c);
            else if (c.Texture is not null) DrawQuad(c);
        }
        _batch.End();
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
        _textures.Dispose();
        _batch.Dispose();
    }
}
