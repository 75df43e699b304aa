using Tilemora.Core;
using Tilemora.Platform.Hosting;

namespace Tilemora.Scenes;

/// <summary>Registers the game's scenes and draw layers with an engine.</summary>
public static class GameScenes
{
    /// <summary>The scene a fresh start opens.</summary>
    public const string First = SceneNames.Main;

    public static void Register(Engine engine, GameConfig config)
    {
        engine.DrawLayers.Define(DrawLayerNames.BackToFront);
        var templates = new Templates(config.Art);
        engine.Scenes.Register(SceneNames.Main, scene => MainScene.Build(scene, config, templates, isTutorial: false));
    }
}
