using System.Runtime.InteropServices;

namespace Tilemora.Desktop.Audio;

/// <summary>
/// Keeps the ALSA library's own error lines off stderr while the sound output is being opened.
/// On a machine without a sound card, OpenAL's probe of ALSA prints eight "cannot find card" lines
/// before the game's one line saying it runs silent. Only the library's messages go: which device
/// opens is unchanged, and once the output is open ALSA speaks as before.
/// </summary>
internal static class AlsaMessages
{
    private const string Library = "libasound.so.2";

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ErrorHandler(IntPtr file, int line, IntPtr function, int error, IntPtr format);

    // The handler takes ALSA's fixed arguments and leaves the variable ones it is also handed unread.
    private static readonly ErrorHandler Quiet = (_, _, _, _, _) => { };

    /// <summary>Runs <paramref name="open"/> with ALSA's messages held back; without ALSA, just runs it.</summary>
    public static void Hush(Action open)
    {
        bool hushed = Set(Quiet);
        try { open(); }
        finally
        {
            if (hushed) Set(null);
        }
    }

    private static bool Set(ErrorHandler? handler)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            snd_lib_error_set_handler(handler);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport(Library)] private static extern int snd_lib_error_set_handler(ErrorHandler? handler);
}
