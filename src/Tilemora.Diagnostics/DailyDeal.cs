using System.Globalization;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Platform.Hosting;
using Tilemora.Stats;

namespace Tilemora.Diagnostics;

/// <summary>
/// The daily game's deal as another run deals it: a run of its own on a folder of its own,
/// straight into the day's "Main", read once its three shapes rest. The bot holds every fresh
/// daily game it meets to it.
/// </summary>
internal static class DailyDeal
{
    private const int FrameLimit = 600;

    /// <summary>The offered shapes (holder, family, turn) and the bag, as one line.</summary>
    public static string Read()
    {
        var text = new System.Text.StringBuilder();
        List<Node> holders = ShapeManager.instance!.shapeHolders;
        for (int h = 0; h < holders.Count; h++)
            for (int s = 0; s < holders[h].ChildCount; s++)
                if (holders[h].GetChild(s).Owner.GetComponent<ShapeController>() is { } shape)
                    text.Append(CultureInfo.InvariantCulture, $"{h}:{shape.shapeType}/{shape.shapeRotation} ");
        text.Append('|');
        foreach (Template t in ShapeManager.instance.shapeBag) text.Append(' ').Append(t.Name);
        return text.ToString();
    }

    /// <summary>Whether the three shapes of a fresh deal rest in their holders.</summary>
    public static bool Resting()
    {
        if (!ShapeManager.instance.IsAlive()) return false;
        List<Node> holders = ShapeManager.instance.shapeHolders;
        if (holders.Count != 3) return false;
        foreach (Node h in holders)
            if (h.ChildCount != 1 || h.GetChild(0).Owner.GetComponent<FiniteStateMachine>()?.stateName != StateNames.Idle) return false;
        return true;
    }

    /// <summary>The day's deal from a run of its own, or none when that run never dealt it.</summary>
    public static string? Dealt(Func<BotEngine, Engine> makeEngine, PlayMode mode, ILog log)
    {
        string folder = Directory.CreateTempSubdirectory("tilemora-daily-").FullName;
        var own = new PlayMode { Daily = true, UtcNow = mode.UtcNow };
        try
        {
            using Engine engine = makeEngine(new BotEngine(1, folder, log, own));
            engine.LoadScene(SceneNames.Main);
            for (int frame = 0; frame < FrameLimit; frame++)
            {
                engine.Step();
                if (GameManager() && Resting()) return Read();
            }
            return null;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static bool GameManager() => Startup.GameManager.instance.IsAlive() && Startup.GameManager.instance.initialised;
}
