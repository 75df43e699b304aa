using System.Globalization;
using Tilemora.Desktop;
using Tilemora.Desktop.Audio;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Services;
using Tilemora.WindowProbe;

// Arguments, any order:
//   --frames N          stop after N frames (default 30)
//   --screenshot PATH   write the last frame there
//   --sound             play a tone on the first frame
//   --measure FROM TO   log the bytes allocated between those frames
//   --quit-at WxH       stop a few frames after the window has been resized to that size
//   --quit-on KEY       stop when that key is pressed
//   --counting          the label counts the frames, as a score ticking up does
//   --many-sounds       start 20 clicks a frame for the first 100 frames, never stopping them
//   --fullscreen        start full screen
//   --change-at F,F...  the label shows the frame number from each of those frames on, and is still between them
//   --game-with-pad PLAN ARGS...  the game itself, ARGS its own, with a virtual game controller played from PLAN
if (args.Length >= 2 && args[0] == "--game-with-pad") return VirtualPad.Run(args[1], args[2..]);

long frames = 30;
string? screenshot = null;
bool sound = false, fullScreen = false, counting = false, manySounds = false;
long? from = null, to = null;
(int, int)? quitAt = null;
string? quitOn = null;
long[] changeAt = Array.Empty<long>();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames": frames = long.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--screenshot": screenshot = args[++i]; break;
        case "--sound": sound = true; break;
        case "--fullscreen": fullScreen = true; break;
        case "--counting": counting = true; break;
        case "--many-sounds": manySounds = true; break;
        case "--quit-on": quitOn = args[++i]; break;
        case "--change-at": changeAt = args[++i].Split(',').Select(f => long.Parse(f, CultureInfo.InvariantCulture)).ToArray(); break;
        case "--measure":
            from = long.Parse(args[++i], CultureInfo.InvariantCulture);
            to = long.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--quit-at":
            string[] size = args[++i].Split('x');
            quitAt = (int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture));
            break;
        default:
            Console.Error.WriteLine($"Unknown argument {args[i]}");
            return 2;
    }
}

var log = new ConsoleFileLog(null);
var settings = new ProbeSettings { PlaySound = sound, MeasureFrom = from, MeasureTo = to, QuitAtSize = quitAt, QuitOnKey = quitOn, Counting = counting, ManySounds = manySounds, ChangeAt = changeAt };
using var audio = new MonoGameAudioDevice(log);
using var engine = new Engine(new EngineOptions { Log = log, Audio = audio });
ProbeScene.Register(engine, settings);
var host = new HostOptions
{
    Frames = frames,
    ScreenshotPath = screenshot,
    FullScreen = fullScreen,
    AtQuit = e =>
    {
        e.Log.Info("at quit");
        e.Log.Info($"draw-calls {DesktopHost.LastFrameDrawCalls} sprites {DesktopHost.LastFrameSprites}");
        e.Log.Info($"voices {audio.VoiceCount} instances {audio.InstanceCount}");
        e.Log.Info($"drawn {string.Join(' ', DesktopHost.DrawnRuns.Select(r => $"{r.From}-{r.To}"))}");
    },
};
DesktopHost.Run(engine, host, settings.Quit.Token);
return 0;
