/*
 * Resolves a layer name to its index on demand, looking it up again only after the name is set or
 * a different DrawLayers instance is passed.
 */
namespace Tilemora.Platform.Drawing;

/// <summary>A draw layer by name with its cached index, and the order within it.</summary>
public struct DrawSettings
{
    private string _layer;
    private int _cachedIndex;
    private DrawLayers? _cachedFor;

    public DrawSettings(string layer, int order)
    {
        _layer = layer;
        Order = order;
        _cachedIndex = 0;
        _cachedFor = null;
    }

    public string Layer
    {
        // Null after default initialisation, which skips the constructor.
        readonly get => _layer ?? DrawLayers.Default;
        set { _layer = value; _cachedFor = null; }
    }

    public int Order { get; set; }

    /// <summary>
    /// Fills the cache in place, so a call on a copy leaves the original's cache unfilled.
    /// </summary>
    internal int LayerIndex(DrawLayers layers, Services.ILog? log)
    {
        if (!ReferenceEquals(_cachedFor, layers))
        {
            _cachedIndex = layers.IndexOf(Layer, log);
            _cachedFor = layers;
        }
        return _cachedIndex;
    }
}
