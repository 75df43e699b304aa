using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Tilemora.Desktop.Audio;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Services;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Tilemora.Desktop.Window;

/// <summary>
/// Code that the ahead-of-time images cannot hold, compiled on a worker while the window is being
/// made rather than by the JIT on the frame thread the first time play needs it: the runtime's
/// generic collections over the engine's, the game's and MonoGame's own structs (the pointer's
/// events, the tweens' timelines, the voices of the sound output, the draw list's sort, the keys;
/// the engine's own in <see cref="EngineWarmUp"/>). Each is run once on throwaway objects; compiled
/// code is shared by every caller, so the frame thread finds it ready. The list follows what the
/// window benchmark's JIT events show compiled in play; nothing here touches the running game.
/// </summary>
internal static class PlayWarmUp
{
    /// <summary>Starts the warm-up on a worker of its own, at a priority below the frames'.</summary>
    public static void Start(ILog log)
    {
        var worker = new Thread(() => Run(log)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Warm-up" };
        worker.Start();
    }

    private static readonly int[] Keys8 = [0, 1, 2, 3, 4, 5, 6, 7, 8];

    private static void Run(ILog log)
    {
        try
        {
            EngineWarmUp.Run();
            WarmUpCalls.Exercise(new List<(long, long)>(1), (1L, 2L));
            WarmUpCalls.Exercise(new List<nint>(1), 1);
            WarmUpCalls.Exercise(new List<TouchLocation>(1), default);
            WarmUpCalls.Exercise(new List<Keys>(1), Keys.A);
            WarmUpCalls.Exercise(new Dictionary<int, Keys>(), Keys8, Keys.A);
            WarmUpCalls.Exercise(new Dictionary<int, Keys>(1), Keys8, Keys.A);
            WarmUpCalls.Exercise(new Dictionary<int, nint>(), Keys8, 1);
            XnaColor? color = XnaColor.White;
            _ = color.Value;
            MonoGameAudioDevice.WarmUp(Keys8);
        }
        catch (Exception e)
        {
            // Nothing the game needs is made here: a failure costs only the compiles it would have saved.
            log.Warning($"The warm-up stopped early: {e.Message}");
        }
    }
}
