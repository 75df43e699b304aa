using Microsoft.Xna.Framework.Graphics;
using Texture = Tilemora.Platform.Drawing.Texture;

namespace Tilemora.Desktop.Drawing;

/// <summary>
/// Puts the game's textures on the GPU the first time they are drawn, premultiplied and with
/// a full mip chain, and keeps each in its texture's backend handle. Uploading on first use
/// rather than up front keeps start-up down to what the first frame shows.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly List<Texture> _uploaded = new();

    public GpuTextures(GraphicsDevice device) => _device = device;

    public Texture2D Get(Texture texture)
    {
        if (texture.BackendHandle is Texture2D ready && !ready.IsDisposed && ready.GraphicsDevice == _device) return ready;
        Texture2D uploaded = Upload(texture);
        texture.BackendHandle = uploaded;
        _uploaded.Add(texture);
        return uploaded;
    }

    private Texture2D Upload(Texture texture)
    {
        int width = texture.Width, height = texture.Height;
        var gpu = new Texture2D(_device, width, height, mipmap: true, SurfaceFormat.Color) { Name = texture.Name };
        byte[] level = MipChain.Premultiply(texture.Pixels);
        int levels = Math.Min(gpu.LevelCount, MipChain.LevelCount(width, height));
        for (int i = 0; i < levels; i++)
        {
            if (i > 0) level = MipChain.Halve(level, width, height, out width, out height);
            gpu.SetData(i, null, level, 0, level.Length);
        }
        return gpu;
    }

    /// <summary>Frees the GPU copies and clears the handles, so a later window uploads afresh.</summary>
    public void Dispose()
    {
        foreach (Texture texture in _uploaded)
        {
            if (texture.BackendHandle is Texture2D gpu) gpu.Dispose();
            texture.BackendHandle = null;
        }
        _uploaded.Clear();
    }
}
