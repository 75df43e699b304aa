using Tilemora.Desktop.Audio;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Services;

namespace Tilemora.Desktop;

/// <summary>
/// The window with the engine and no scene yet: enough to try the host by hand
/// (<c>--fullscreen</c> starts full screen). The game's own start-up takes this over.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        using var log = new ConsoleFileLog(null);
        using var audio = new MonoGameAudioDevice(log);
        using var engine = new Engine(new EngineOptions { Log = log, Audio = audio });
        DesktopHost.Run(engine, new HostOptions { FullScreen = args.Contains("--fullscreen") });
        return 0;
    }
}
