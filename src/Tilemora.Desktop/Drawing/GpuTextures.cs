using Microsoft.Xna.Framework.Graphics;
using Texture = Tilemora.Platform.Drawing.Texture;

namespace Tilemora.Desktop.Drawing;

/// <summary>
/// Puts the game's textures on the GPU the first time they are drawn, premultiplied and with
/// a full mip chain, and keeps each in its texture's backend handle. Uploading on first use
/// rather than up front keeps start-up down to what the first frame shows; the mip chain of
/// a texture can be worked out ahead, off the drawing thread, leaving only the upload.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly List<Texture> _uploaded = new();

    public GpuTextures(GraphicsDevice device) => _device = device;

    /// <summary>Works out a texture's levels now, on any thread, for its upload to come.</summary>
    public static void Prepare(Texture texture)
    {
        if (texture.BackendHandle is null) texture.BackendHandle = new Prepared(MipChain.Levels(texture.Pixels, texture.Width, texture.Height));
    }

    public Texture2D Get(Texture texture)
    {
        if (texture.BackendHandle is Texture2D ready && !ready.IsDisposed && ready.GraphicsDevice == _device) return ready;
        byte[][] levels = texture.BackendHandle is Prepared prepared
            ? prepared.Levels
            : MipChain.Levels(texture.Pixels, texture.Width, texture.Height);
        var gpu = new Texture2D(_device, texture.Width, texture.Height, mipmap: true, SurfaceFormat.Color) { Name = texture.Name };
        int count = Math.Min(gpu.LevelCount, levels.Length);
        for (int i = 0; i < count; i++) gpu.SetData(i, null, levels[i], 0, levels[i].Length);
        texture.BackendHandle = gpu;
        _uploaded.Add(texture);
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

    private sealed record Prepared(byte[][] Levels);
}
