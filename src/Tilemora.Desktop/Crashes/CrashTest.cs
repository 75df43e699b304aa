namespace Tilemora.Desktop.Crashes;

/// <summary>
/// <c>--crash-test WHERE</c>: throws an exception in one place of the program, so that the crash
/// report, the save it tries and the exit can be seen working: on the frame thread before frame
/// N, in the sound output's worker, or in the art's jobs.
/// </summary>
public sealed record CrashTest(CrashTest.Place Where, long Frame = 0)
{
    public enum Place { Frame, Audio, Art }

    /// <exception cref="FormatException">Not one of "frame:N", "audio", "art".</exception>
    public static CrashTest Parse(string text) => text switch
    {
        "audio" => new CrashTest(Place.Audio),
        "art" => new CrashTest(Place.Art),
        _ when text.StartsWith("frame:", StringComparison.Ordinal) && long.TryParse(text.AsSpan(6), System.Globalization.NumberStyles.None,
                                                                                    System.Globalization.CultureInfo.InvariantCulture, out long frame) && frame >= 1
            => new CrashTest(Place.Frame, frame),
        _ => throw new FormatException($"--crash-test needs frame:N (N 1 or more), audio or art, not \"{Platform.Hosting.Quote.Short(text)}\"."),
    };

    /// <summary>Throws when <paramref name="here"/> is the place asked for (and, on the frame thread, the frame about to run is the one).</summary>
    public void At(Place here, long frameAboutToRun = 0)
    {
        if (here != Where || (here == Place.Frame && frameAboutToRun != Frame)) return;
        throw new InvalidOperationException(here == Place.Frame ? $"A crash test before frame {Frame}." : $"A crash test in the {Worker(here)}.");
    }

    /// <summary>The art's worker's name in a crash report.</summary>
    public const string ArtWorker = "art jobs";

    public static string Worker(Place place) => place switch
    {
        Place.Audio => Audio.MonoGameAudioDevice.Worker,
        Place.Art => ArtWorker,
        _ => "frame thread",
    };
}
