using Tilemora.WindowProbe;

namespace Tilemora.Tests.Window;

public sealed class WindowSoundTests : WindowTest
{
    private const string Silent = "[Warning] No audio device found; the game runs silent.";

    public WindowSoundTests(XvfbDisplay display) : base(display) { }

    private static (int Frames, double Seconds) ToneEnd(ProbeResult run)
    {
        const string Prefix = "tone ended after ";
        string line = Assert.Single(run.Lines, l => l.StartsWith(Prefix, StringComparison.Ordinal));
        string[] words = line[Prefix.Length..].Split(' ');
        return (int.Parse(words[0], System.Globalization.CultureInfo.InvariantCulture),
                double.Parse(words[2], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_played_clip_reaches_the_output_whole_and_nothing_played_stays_silent(bool play)
    {
        using var audio = AudioOutput.Wave();
        string[] args = play ? new[] { "--frames", "90", "--sound" } : new[] { "--frames", "90" };
        ProbeResult run = ProbeProcess.Run(Display, audio, args);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(0, run.Lines.Count(l => l.StartsWith(Silent, StringComparison.Ordinal)));

        WaveFile wave = WaveFile.Load(audio.WavePath);
        Assert.NotEmpty(wave.Samples);
        if (!play)
        {
            Assert.Equal(0f, wave.Peak);
            return;
        }
        Assert.True(wave.Peak > 0.1f, $"The recording peaks at {wave.Peak}.");
        // The tone lasts half a second; played at the wrong rate or channel count it would not.
        int first = Array.FindIndex(wave.Samples, s => s != 0f), last = Array.FindLastIndex(wave.Samples, s => s != 0f);
        float seconds = (float)(last - first) / wave.Channels / wave.SampleRate;
        Assert.InRange(seconds, 0.45f, 0.55f);
        // The game hears the end of it on the output's own clock: not before half a second has passed, however
        // few frames a loaded machine managed in it (one stalled frame once took the whole half second), and
        // within half as many frames again as half a second holds.
        (int frames, double elapsed) = ToneEnd(run);
        Assert.InRange(elapsed, 0.45, double.MaxValue);
        Assert.InRange(frames, 1, 45);
    }

    [Fact]
    public void Without_an_audio_device_the_game_runs_silent_and_says_so_once()
    {
        using var audio = AudioOutput.Missing();
        string path = Temp.File("silent.png");
        ProbeResult run = ProbeProcess.Run(Display, audio, "--frames", "60", "--sound", "--screenshot", path);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(1, run.Lines.Count(l => l.StartsWith(Silent, StringComparison.Ordinal)));
        // Silent, the half-second tone still lasts half a second of frames for the game waiting on it.
        Assert.InRange(ToneEnd(run).Frames, 29, 31);
        Screenshot.Load(path).AssertColor(ProbeScene.Red, ProbeScene.RedAt, "the red sprite");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_thousand_clicks_nobody_stops_hold_no_more_voices_than_play_at_once(bool withDevice)
    {
        using AudioOutput audio = withDevice ? AudioOutput.Null() : AudioOutput.Missing();
        ProbeResult run = ProbeProcess.Run(Display, audio, "--frames", "120", "--many-sounds");
        Assert.True(run.ExitCode == 0, run.ToString());

        // Twenty start in each frame, and those of the frame before have mostly ended by then. Instances are
        // kept for reuse, as many as ever played at once, which the first frames, run back to back, push up.
        string[] counts = Assert.Single(run.Lines, l => l.StartsWith("voices ", StringComparison.Ordinal)).Split(' ');
        int voices = int.Parse(counts[1], System.Globalization.CultureInfo.InvariantCulture);
        int instances = int.Parse(counts[3], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(voices, 1, 60);
        if (withDevice) Assert.InRange(instances, 1, 200);
        else Assert.Equal(0, instances);
    }
}
