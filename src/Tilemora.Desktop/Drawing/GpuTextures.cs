using Microsoft.Xna.Framework.Graphics;
using Texture = Tilemora.Platform.Drawing.Texture;

namespace Tilemora.Desktop.Drawing;

/// <summary>
/// Puts the game's textures on the GPU the first time they are drawn, premultiplied and with
/// a full mip chain, and keeps each in its texture's backend handle; the texture's own pixels
/// go to the GPU with it, not kept beside the GPU's copy. Uploading on first use
/// rather than up front keeps start-up down to what the first frame shows; the mip chain of
/// a texture can be worked out ahead, off the drawing thread, leaving only the upload.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly List<Texture> _uploaded = new();
    private bool _uploadedSinceAsked;

    public GpuTextures(GraphicsDevice device) => _device = device;

    /// <summary>Works out a texture's levels now, on any thread, for its upload to come.</summary>
    public static void Prepare(Texture texture)
    {
        if (texture.BackendHandle is null) texture.BackendHandle = new Prepared(Levels(texture));
    }

    public Texture2D Get(Texture texture)
    {
        if (texture.BackendHandle is Texture2D ready && !ready.IsDisposed && ready.GraphicsDevice == _device) return ready;
        byte[][] levels = texture.BackendHandle is Prepared prepared ? prepared.Levels : Levels(texture);
        var gpu = new Texture2D(_device, texture.Width, texture.Height, mipmap: true, SurfaceFormat.Color) { Name = texture.Name };
        int count = Math.Min(gpu.LevelCount, levels.Length);
        for (int i = 0; i < count; i++) gpu.SetData(i, null, levels[i], 0, levels[i].Length);
        texture.BackendHandle = gpu;
        _uploaded.Add(texture);
        _uploadedSinceAsked = true;
        return gpu;
    }

    /// <summary>Whether a texture went to the GPU since the last ask: its pixels and levels are garbage from then on.</summary>
    public bool TakeUploaded()
    {
        bool uploaded = _uploadedSinceAsked;
        _uploadedSinceAsked = false;
        return uploaded;
    }

    /// <summary>
    /// Hands the memory of pixels just uploaded back to the system. An atlas and its levels are
    /// megabytes in the large-object heap, which a game that allocates next to nothing per frame
    /// would not collect for the rest of its run, so they would stay resident beside the GPU's copy.
    /// Uploads are rare (a texture's first draw) and the collection takes a few milliseconds: it is
    /// made once the frame that uploaded has been presented.
    /// </summary>
    public static void HandBackPixels() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    /// <summary>
    /// The levels made from the texture's own pixels, which it hands over: once uploaded the GPU's copy
    /// is the only one, and the texture's pixels, the levels and the GPU's copy never all exist at once.
    /// </summary>
    private static byte[][] Levels(Texture texture) => MipChain.Levels(texture.TakePixels(), texture.Width, texture.Height, inPlace: true);

    /// <summary>Frees the GPU copies and clears the handles; the textures' pixels went with them.</summary>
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
