/*
 * Holds the build functions that the engine looks up by name when a requested scene loads.
 */
using Tilemora.Platform.Scenes;

namespace Tilemora.Platform.Hosting;

/// <summary>Scenes by name, each a function that builds its objects.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    /// <summary>
    /// A repeated name, matched case-sensitively, replaces the earlier builder.
    /// </summary>
    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool Contains(string name) => _builders.ContainsKey(name);

    /// <summary>
    /// On false, build is null despite its type.
    /// </summary>
    internal bool TryGet(string name, out Action<Scene> build) => _builders.TryGetValue(name, out build!);

    public IEnumerable<string> Names => _builders.Keys;
}
