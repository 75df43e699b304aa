namespace Tilemora.Tests.Window;

/// <summary>
/// Where OpenAL sends a probe's sound, through a config file of its own: nowhere, into a WAV
/// file, or to a driver that does not exist (as a machine without an audio device looks).
/// </summary>
public sealed class AudioOutput : IDisposable
{
    private readonly string _folder;

    private AudioOutput(string config)
    {
        _folder = Path.Combine(Path.GetTempPath(), "tilemora-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        WavePath = Path.Combine(_folder, "out.wav");
        ConfigPath = Path.Combine(_folder, "alsoft.conf");
        File.WriteAllText(ConfigPath, config.Replace("{wav}", WavePath));
    }

    public string ConfigPath { get; }
    public string WavePath { get; }

    public static AudioOutput Null() => new("[general]\ndrivers=null\n");
    public static AudioOutput Wave() => new("[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
    /// <summary>The system's ALSA, as a desktop without its own OpenAL settings uses it.</summary>
    public static AudioOutput Alsa() => new("[general]\ndrivers=alsa\n");
    public static AudioOutput Missing() => new("[general]\ndrivers=nosuchdevice\n");

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
