using Tilemora.Core;
using Tilemora.Core.SaveFormat;

namespace Tilemora.Flow;

/// <summary>
/// The start-up scene's chooser of the first real scene: the tutorial until a save says it
/// is finished, "Main" after that. Also clears away what saves killed halfway left behind.
/// </summary>
public sealed class PrefsLoader : GameBehaviour
{
    public static PrefsLoader? instance;

    public int isTutorial;

    protected override void OnCreate()
    {
        // A duplicate still goes on with its creation hook.
        Singleton.Claim(ref instance, this);
        LoadPrefs();
        LoadScene();
    }

    public void LoadPrefs()
    {
        string path = SaveFile.PathIn(Engine.DataFolder);
        // A save still being written is neither a leftover to remove nor older than the file to read.
        Engine.FinishWrites();
        int removed = SaveFile.RemoveTemporaries(path, (file, e) => Log.Warning($"A temporary save file {file} cannot be removed: {e.Message}"));
        if (removed > 0) Log.Info($"Removed temporary save files left by interrupted saves: {removed}.");

        SaveLoad found = SaveFile.Load(path);
        switch (found.Status)
        {
            case SaveLoadStatus.Missing:
                Log.Info("No saved game was found on startup. Loading tutorial.");
                isTutorial = 1;
                break;
            case SaveLoadStatus.Loaded:
                // Anything but 0 is read as set, as the game itself reads it.
                isTutorial = found.Save!.isTutorial == 0 ? 0 : 1;
                break;
            default:
                // Whoever made a save has seen the tutorial; "Main" moves a damaged file aside when it
                // loads, and leaves one it cannot read alone, playing without saving.
                Log.Warning($"The save file cannot be read on startup ({found.Problem}); the tutorial counts as finished.");
                isTutorial = 0;
                break;
        }
    }

    private void LoadScene()
    {
        string next = isTutorial == 1 ? SceneNames.Tutorial1 : SceneNames.Main;
        SceneFader? fader = Owner.GetComponent<SceneFader>();
        if (fader is null)
        {
            Log.Error($"The start-up scene has no scene fader; \"{next}\" loads without a fade.");
            Engine.LoadScene(next);
            return;
        }
        StartRoutine(fader.FadeAndLoadScene(FadeDirection.Out, next));
    }
}
