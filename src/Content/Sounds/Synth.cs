namespace Orchard.Content.Sounds;

/// <summary>
/// Units shared by the sound generators: every buffer is mono float PCM in −1..1 at <see cref="SampleRate"/>.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>The number of samples in <paramref name="seconds"/>, rounded to the nearest sample.</summary>
    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static double Seconds(int samples) => samples / (double)SampleRate;

    /// <summary>The frequency in Hz of a note number, with 69 as A4 = 440 Hz and 60 as middle C.</summary>
    public static double NoteFrequency(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    /// <summary>The linear gain of a level in decibels.</summary>
    public static float Gain(float decibels) => MathF.Pow(10f, decibels / 20f);
}
