using System.Diagnostics.CodeAnalysis;

namespace Tilemora.Platform.Scenes;

/// <summary>"Counts as absent once destroyed": a reference to something removed from its scene reads as none.</summary>
public static class Alive
{
    public static bool IsAlive([NotNullWhen(true)] this Component? component) =>
        component is not null && component.Owner.IsAlive;

    public static bool IsAlive([NotNullWhen(true)] this SceneObject? sceneObject) =>
        sceneObject is not null && sceneObject.IsAlive;

    public static bool IsAlive([NotNullWhen(true)] this Node? node) =>
        node is not null && node.Owner.IsAlive;
}
