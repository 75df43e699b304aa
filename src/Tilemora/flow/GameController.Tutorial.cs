using Tilemora.Core;
using Tilemora.Startup;

namespace Tilemora.Flow;

// The tutorial's way forward: once every shape of a tutorial scene is placed, fade into the next scene.
public sealed partial class GameController
{
    private SceneFader? _tutorialFader;

    partial void CheckTutorialProgression()
    {
        if (!GameManager.instance.IsAlive() || !GameManager.instance.isTutorial) return;
        if (Scene.FindWithTag(Tags.Shape) is not null) return;

        string? next = Scene.Name switch
        {
            SceneNames.Tutorial1 => SceneNames.Tutorial2,
            SceneNames.Tutorial2 => SceneNames.Main,
            _ => null,
        };
        if (next is null)
        {
            Log.Error("isTutorial plag set to true with invalid scene.");
            return;
        }
        _tutorialFader ??= Owner.GetComponent<SceneFader>();
        if (_tutorialFader is null)
        {
            Log.Error($"The tutorial scene has no scene fader; \"{next}\" loads without a fade.");
            Engine.LoadScene(next);
            return;
        }
        // The fade sets the flag at once, so the frames while it runs start no second change.
        if (!_tutorialFader._coroutineRunning) StartRoutine(_tutorialFader.FadeAndLoadScene(FadeDirection.Out, next));
    }
}
