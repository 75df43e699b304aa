namespace Tilemora.Platform.Scenes;

/// <summary>
/// A recipe for a scene object tree. Instantiating calls the recipe inside a running scene;
/// the <see cref="Prototype"/> is the same tree built once in an inert scene, for reading
/// the template's configuration (its sprite, its fields) without making a live copy.
/// </summary>
public sealed class Template
{
    private readonly Func<Scene, SceneObject> _build;
    private SceneObject? _prototype;

    public Template(string name, Func<Scene, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public SceneObject Prototype => _prototype ??= _build(Scene.CreateInert($"{Name} (prototype)"));

    internal SceneObject Build(Scene scene) => _build(scene);

    public override string ToString() => $"Template {Name}";
}
