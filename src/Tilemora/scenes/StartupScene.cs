using Tilemora.Art;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;
using Tilemora.Startup;

namespace Tilemora.Scenes;

/// <summary>
/// The first scene of every start: the game's camera and backdrop, the fader's full-screen image
/// in the backdrop's colour, and the object whose <see cref="PrefsLoader"/> reads the save and
/// fades into the tutorial or "Main".
/// </summary>
internal static class StartupScene
{
    public const string Name = "Startup";

    public static void Build(Scene scene, GameArt art)
    {
        // The game's own camera and backdrop, so nothing changes under the fader when "Main" takes over.
        MainScene.BuildCamera(scene, art);
        SceneObject canvas = scene.CreateObject(ObjectNames.Canvas);
        canvas.AddComponent<Canvas>();
        SceneObject fader = SceneKit.Child(scene, "Fader", canvas.Node, Vector3.Zero);
        Image image = SceneKit.FullScreen(fader, art.Pixel, Palette.BackgroundBottom, DrawLayerNames.Fader);

        SceneObject loader = scene.CreateObject("PrefsLoader");
        // The fader's opening fade and the loader's scene change run side by side on the one image.
        loader.AddComponent<SceneFader>().fadeOutUIImage = image;
        loader.AddComponent<PrefsLoader>();
    }
}
