using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Hosting;

namespace Tilemora.Scenes;

/// <summary>Registers the game's scenes and draw layers with an engine.</summary>
public static class GameScenes
{
    /// <summary>The scene every start opens: it chooses between the tutorial and "Main".</summary>
    public const string First = StartupScene.Name;

    public static void Register(Engine engine, GameConfig config) => Register(engine, () => config);

    /// <summary>
    /// Registers the scenes with a configuration made when the first scene is built, so the
    /// art can be drawn while the window is still being made.
    /// </summary>
    public static void Register(Engine engine, Func<GameConfig> config)
    {
        engine.DrawLayers.Define(DrawLayerNames.BackToFront);
        var made = new Lazy<(GameConfig Config, Templates Templates)>(() =>
        {
            GameConfig c = config();
            return (c, new Templates(c.Art));
        });
        engine.Scenes.Register(StartupScene.Name, scene =>
        {
            // The first fade already runs at the player's animation speed.
            SettingsManager.ApplyTimeScale(engine, made.Value.Config.Settings);
            StartupScene.Build(scene, made.Value.Config.Art);
        });
        foreach (TutorialScene tutorial in new[] { TutorialScene.First, TutorialScene.Second })
            engine.Scenes.Register(tutorial.Name, scene => tutorial.Build(scene, made.Value.Config, made.Value.Templates));
        engine.Scenes.Register(SceneNames.Main, scene => MainScene.Build(scene, made.Value.Config, made.Value.Templates, isTutorial: false));
    }
}
