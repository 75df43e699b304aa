namespace Tilemora.Platform.Drawing;

/// <summary>
/// The named draw layers, back to front. Everything drawn is sorted by layer, then by its
/// order within the layer; a name the game never defined draws first and is reported once.
/// </summary>
public sealed class DrawLayers
{
    private readonly Dictionary<string, int> _indices = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public const string Default = "Default";

    public DrawLayers() => Define(Default);

    public IReadOnlyList<string> Names => _names;

    /// <summary>Appends layers in front of those already defined.</summary>
    public void Define(params string[] names)
    {
        foreach (string name in names)
        {
            if (_indices.ContainsKey(name)) continue;
            _indices[name] = _names.Count;
            _names.Add(name);
        }
    }

    internal int IndexOf(string name, Services.ILog? log)
    {
        if (_indices.TryGetValue(name, out int index)) return index;
        if (_reported.Add(name)) log?.Warning($"Unknown draw layer \"{name}\"; drawing it with the default layer.");
        return 0;
    }
}
