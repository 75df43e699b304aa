namespace Tilemora.Art.Sounds;

/// <summary>Equal-tempered pitches by MIDI note number (A4 = 69 = 440 Hz).</summary>
internal static class Pitch
{
    public static double Hz(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    /// <summary>The frequency moved by <paramref name="cents"/> hundredths of a semitone.</summary>
    public static double Detune(double hz, double cents) => hz * Math.Pow(2.0, cents / 1200.0);
}
