using System.Runtime.InteropServices;
using Tilemora.Desktop;
using Tilemora.Platform.Hosting;

namespace Tilemora.WindowProbe;

/// <summary>
/// The game itself, with a game controller plugged in a moment after it starts: SDL's virtual
/// joystick, in the SDL library the game's MonoGame has loaded, its buttons and d-pad set frame by
/// frame from a plan, as a thumb on a real pad would. A plan line is "FRAME BUTTON 1|0"; BUTTON is
/// one of the names below. The run's other arguments are the game's own.
/// </summary>
internal static class VirtualPad
{
    // The button order SDL maps a virtual controller's buttons by.
    private static readonly string[] Buttons =
    {
        "a", "b", "x", "y", "back", "guide", "start", "leftstick", "rightstick", "leftshoulder", "rightshoulder",
        "dpup", "dpdown", "dpleft", "dpright",
    };

    private const int GameControllerType = 1;
    private const int Axes = 6;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int AttachFn(int type, int axes, int buttons, int hats);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate IntPtr OpenFn(int device);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int SetButtonFn(IntPtr joystick, int button, byte value);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate IntPtr ErrorFn();

    public static int Run(string planPath, string[] gameArgs)
    {
        var plan = new List<(long Frame, int Button, byte Value)>();
        foreach (string raw in File.ReadAllLines(planPath))
        {
            string[] p = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (p.Length != 3) continue;
            plan.Add((long.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), Array.IndexOf(Buttons, p[1]), p[2] == "1" ? (byte)1 : (byte)0));
        }
        plan.Sort((a, b) => a.Frame.CompareTo(b.Frame));

        IntPtr joystick = IntPtr.Zero;
        SetButtonFn? set = null;
        int next = 0;
        return Tilemora.Desktop.Program.Run(gameArgs, engine =>
        {
            long frame = engine.Clock.Frame + 1;
            // The first frame is stepped off the main thread while the window is made; the pad comes after.
            if (frame < 2) return;
            if (joystick == IntPtr.Zero)
            {
                IntPtr sdl = Library();
                int device = Export<AttachFn>(sdl, "SDL_JoystickAttachVirtual")(GameControllerType, Axes, Buttons.Length, 0);
                joystick = device < 0 ? IntPtr.Zero : Export<OpenFn>(sdl, "SDL_JoystickOpen")(device);
                if (joystick == IntPtr.Zero)
                    throw new InvalidOperationException("SDL made no virtual joystick: " + Marshal.PtrToStringUTF8(Export<ErrorFn>(sdl, "SDL_GetError")()));
                set = Export<SetButtonFn>(sdl, "SDL_JoystickSetVirtualButton");
                Console.WriteLine($"pad plugged in at frame {frame}");
            }
            while (next < plan.Count && plan[next].Frame <= frame)
            {
                set!(joystick, plan[next].Button, plan[next].Value);
                next++;
            }
        });
    }

    private static IntPtr Library()
    {
        string name = "libSDL2-2.0.so.0";
        if (NativeLibrary.TryLoad(name, typeof(Tilemora.Desktop.Program).Assembly, null, out IntPtr handle)) return handle;
        return NativeLibrary.Load(name);
    }

    private static T Export<T>(IntPtr library, string symbol) where T : Delegate =>
        Marshal.GetDelegateForFunctionPointer<T>(NativeLibrary.GetExport(library, symbol));
}
