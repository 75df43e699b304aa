using System.Globalization;

namespace Tilemora.Desktop;

/// <summary>The program's options, as given on the command line.</summary>
public sealed class CommandLine
{
    public string? DataDir { get; private set; }
    public ulong? Seed { get; private set; }
    public bool Headless { get; private set; }
    public long? Frames { get; private set; }
    public string? ScriptPath { get; private set; }
    public string? DumpStatePath { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public bool DevKeys { get; private set; }
    public bool FullScreen { get; private set; }
    public string? ArtSheetPath { get; private set; }
    public string? ArtSoundsDir { get; private set; }
    public bool Help { get; private set; }

    public const string Usage =
        """
        Tilemora: drag the offered shapes onto the board; full rows and columns clear.

        dotnet run --project src/Tilemora.Desktop -- [options]
          --data-dir DIR       the folder for the save file and the log
          --seed N             seed of the random numbers
          --headless           no window and no sound; the same frames as fast as they run
          --frames N           quit (saving, as on any quit) after N frames
          --script FILE        input to replay: FRAME down|move|up X Y, FRAME key K,
                               FRAME pause|resume|quit, FRAME ad finished|skipped|failed
          --dump-state FILE    at quit, write the game's state as JSON
          --screenshot FILE    at quit, write a PNG of the window
          --dev-keys           answer the developer keys
          --fullscreen         start full screen (F11 toggles)
          --art-sheet FILE     write every sprite onto one PNG and exit
          --art-sounds DIR     write every sound as a WAV file and exit
          --help               this text
        """;

    /// <exception cref="FormatException">An option is unknown, lacks its value, or has a value that is not a number.</exception>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--data-dir": options.DataDir = Value(args, ref i); break;
                case "--seed": options.Seed = ParseNumber<ulong>(arg, Value(args, ref i)); break;
                case "--headless": options.Headless = true; break;
                case "--frames": options.Frames = ParseNumber<long>(arg, Value(args, ref i)); break;
                case "--script": options.ScriptPath = Value(args, ref i); break;
                case "--dump-state": options.DumpStatePath = Value(args, ref i); break;
                case "--screenshot": options.ScreenshotPath = Value(args, ref i); break;
                case "--dev-keys": options.DevKeys = true; break;
                case "--fullscreen": options.FullScreen = true; break;
                case "--art-sheet": options.ArtSheetPath = Value(args, ref i); break;
                case "--art-sounds": options.ArtSoundsDir = Value(args, ref i); break;
                case "--help" or "-h": options.Help = true; break;
                default: throw new FormatException($"Unknown option \"{arg}\".");
            }
        }
        if (options.Frames is < 0) throw new FormatException("--frames needs a number of frames, 0 or more.");
        return options;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new FormatException($"{args[i]} needs a value.");
        return args[++i];
    }

    private static T ParseNumber<T>(string option, string text) where T : IParsable<T> =>
        T.TryParse(text, CultureInfo.InvariantCulture, out T? value) ? value : throw new FormatException($"{option} needs a whole number, not \"{text}\".");
}
