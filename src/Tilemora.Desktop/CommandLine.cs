/*
 * Turns the program's arguments into one object of options, in two stages. Parse first walks the
 * arguments from left to right; an option that takes a value has Value read the next argument and
 * move the shared index past it, and numbers are converted on the spot. Only then does it test
 * which options may stand together, so their order on the command line never matters. A failure at
 * either stage is a FormatException and no object is returned. Options left out stay null or
 * false, and the later tests, OwnsTemporaryFolder and BotCommand rely on that to tell "not given"
 * from a real value.
 */
using System.Globalization;
using Tilemora.Platform.Hosting;

namespace Tilemora.Desktop;

/// <summary>The program's options, as given on the command line.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Must stay null when no folder is named: OwnsTemporaryFolder tests for that, so a default
    /// filled in here would send headless, scripted and bot runs to that folder instead of a fresh
    /// temporary one.
    /// </summary>
    public string? DataDir { get; private set; }
    /// <summary>
    /// Null means no seed was asked for, and BotCommand then draws a random one; 0 is a seed like
    /// any other.
    /// </summary>
    public ulong? Seed { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null sets no limit from this option, while 0 is an accepted count, so test for null and not
    /// for zero.
    /// </summary>
    public long? Frames { get; private set; }
    public string? ScriptPath { get; private set; }
    public string? DumpStatePath { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? RecordPath { get; private set; }
    public string? FrameLogPath { get; private set; }
    public bool DevKeys { get; private set; }
    public bool FullScreen { get; private set; }
    public string? ArtSheetPath { get; private set; }
    public string? ArtSoundsDir { get; private set; }
    public string? ArtIconsDir { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    public Crashes.CrashTest? CrashTest { get; private set; }
    public int? BotGames { get; private set; }
    public bool Daily { get; private set; }

    /// <summary>
    /// Written by hand and not read by Parse: a new option needs both a case in the switch and its
    /// lines here. The raw string drops the indentation of its closing quotes from each line, so
    /// text placed further left than those quotes does not compile.
    /// </summary>
    public const string Usage =
        """
        Tilemora: drag the offered shapes onto the board; full rows and columns clear.

        tilemora [options]      (from the source: dotnet run --project src/Tilemora.Desktop -- [options])
          --data-dir DIR       the one folder for the save file, the settings, the log and crash
                               reports; without it --headless, --script and --frames run on a
                               fresh temporary folder that is removed at the end
          --seed N             seed of the random numbers
          --headless           no window and no sound; the same frames as fast as they run
          --frames N           quit (saving, as on any quit) after N frames
          --script FILE        input to replay: FRAME down|move|up X Y, FRAME key K,
                               FRAME pause|resume|quit, FRAME ad finished|skipped|failed
          --dump-state FILE    at quit, write the game's state as JSON
          --screenshot FILE    at quit, write a PNG of the window
          --record FILE        write what the player does as a --script file, seed included
          --daily              play the day's game: the same deal for everyone on one UTC
                               date (seed yyyyMMdd), kept in its own daily.save
          --frame-log FILE     write each frame's update, draw and present times (ms)
          --dev-keys           answer the developer keys
          --fullscreen         start full screen (F11 toggles)
          --art-sheet FILE     write every sprite onto one PNG and exit
          --art-sounds DIR     write every sound as a WAV file and exit
          --art-icons DIR      write the program's icon (PNG in every size, .ico, .icns) and exit
          --bot GAMES          with --headless: a bot plays GAMES games through the pointer,
                               checking the game's invariants every frame, and reports
          --crash-test WHERE   throw an exception on purpose to see the crash report: frame:N
                               (the frame thread, before frame N), audio (the sound's worker,
                               window only) or art (the art's jobs)
          --version            the program's version
          --help               this text
        """;

    /// <exception cref="FormatException">An option is unknown, lacks its value, or has a value that is not a number.</exception>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // The whole argument is compared, case included, so "--seed=5" and "--Seed" both end
            // in the default case as unknown. An option given twice keeps its last value, though
            // the earlier one must still be valid.
            switch (arg)
            {
                case "--data-dir": options.DataDir = Value(args, ref i); break;
                case "--seed": options.Seed = ParseSeed(arg, Value(args, ref i)); break;
                case "--headless": options.Headless = true; break;
                case "--frames": options.Frames = ParseNumber<long>(arg, Value(args, ref i)); break;
                case "--script": options.ScriptPath = Value(args, ref i); break;
                case "--dump-state": options.DumpStatePath = Value(args, ref i); break;
                case "--screenshot": options.ScreenshotPath = Value(args, ref i); break;
                case "--record": options.RecordPath = Value(args, ref i); break;
                case "--frame-log": options.FrameLogPath = Value(args, ref i); break;
                case "--dev-keys": options.DevKeys = true; break;
                case "--daily": options.Daily = true; break;
                case "--fullscreen": options.FullScreen = true; break;
                case "--art-sheet": options.ArtSheetPath = Value(args, ref i); break;
                case "--art-sounds": options.ArtSoundsDir = Value(args, ref i); break;
                case "--art-icons": options.ArtIconsDir = Value(args, ref i); break;
                case "--crash-test": options.CrashTest = Crashes.CrashTest.Parse(Value(args, ref i)); break;
                case "--version": options.Version = true; break;
                // Only sets the flag; parsing goes on, so "--help --bogus" still fails on the
                // unknown option.
                case "--help" or "-h": options.Help = true; break;
                case "--bot": options.BotGames = ParseNumber<int>(arg, Value(args, ref i)); break;
                default: throw new FormatException($"Unknown option \"{Quote.Short(arg)}\".");
            }
        }
        // A null count does not match "< 0", so leaving the option out passes; "--frames -5" gets
        // through the number parser and is stopped here.
        if (options.Frames is < 0) throw new FormatException("--frames needs a number of frames, 0 or more.");
        if (options.Headless && options.ScreenshotPath is not null) throw new FormatException("--screenshot needs the window; it cannot be used with --headless.");
        if (options.Headless && options.FrameLogPath is not null) throw new FormatException("--frame-log times the window's frames; it cannot be used with --headless.");
        if (options.Headless && options.RecordPath is not null) throw new FormatException("--record records a player at the window; it cannot be used with --headless.");
        // The day's date already supplies the seed, so a second one would conflict; the null test
        // also refuses "--seed 0".
        if (options.Daily && options.Seed is not null) throw new FormatException("--daily deals the day's own game; it cannot be used with --seed (--seed yyyyMMdd replays a day's deal in the main game).");
        if (options.Headless && options.CrashTest is { Where: Crashes.CrashTest.Place.Audio })
            throw new FormatException("--crash-test audio needs the window's sound; it cannot be used with --headless.");
        if (options.BotGames is int games) CheckBot(options, games);
        return options;
    }

    /// <summary>
    /// A run that replays, tests or plays by itself, without a folder named for it, runs on a fresh
    /// temporary folder: it must never play into, nor overwrite, the player's own game.
    /// </summary>
    public bool OwnsTemporaryFolder => DataDir is null && (Headless || ScriptPath is not null || Frames is not null || BotGames is not null);

    /// <summary>The bot drives the game itself, headless, until its games are played.</summary>
    private static void CheckBot(CommandLine options, int games)
    {
        // Zero parses as a valid number, so it has to be refused here.
        if (games < 1) throw new FormatException("--bot needs a number of games, 1 or more.");
        if (!options.Headless) throw new FormatException("--bot plays without a window; add --headless.");
        // The screenshot, frame log and recording options need no test here: a bot run must be
        // headless, and Parse has already refused those together with --headless.
        if (options.ScriptPath is not null || options.Frames is not null || options.DumpStatePath is not null)
            throw new FormatException("--bot plays its own input until its games are played; it cannot be used with --script, --frames or --dump-state.");
    }

    /// <summary>An option's value: present, not the next option, and not empty (an empty path would name no file at all).</summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        // The bounds test comes first so that a trailing option does not read past the end. Only a
        // double dash marks the next option, so "--seed -1" keeps its negative value, while a file
        // whose name begins with "--" has to be written as "./--name".
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new FormatException($"{args[i]} needs a value.");
        if (string.IsNullOrWhiteSpace(args[i + 1])) throw new FormatException($"{args[i]} needs a value, not an empty one.");
        // Moves the caller's index onto the value, and the loop's own i++ then steps past it;
        // without this the value would be read as an option. With "--seed 7" at 0 and 1, i becomes
        // 1 here and the loop continues at 2.
        return args[++i];
    }

    /// <summary>Any 64-bit whole number; a negative one stands for the unsigned seed with the same bits.</summary>
    private static ulong ParseSeed(string option, string text) =>
        ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong value) ? value
        : long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long signed) ? unchecked((ulong)signed)
        : throw new FormatException($"{option} needs a whole number, not \"{Quote.Short(text)}\".");

    /// <summary>
    /// A number outside the range of T fails like any other bad text: "--bot 3000000000" does not
    /// fit an int and is reported as not a whole number. Signs are accepted, so callers check the
    /// lower limit themselves.
    /// </summary>
    private static T ParseNumber<T>(string option, string text) where T : IParsable<T> =>
        T.TryParse(text, CultureInfo.InvariantCulture, out T? value) ? value : throw new FormatException($"{option} needs a whole number, not \"{Quote.Short(text)}\".");
}
