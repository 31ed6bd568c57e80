using System.Diagnostics;
using Orchard.Engine.Audio;
using Orchard.Engine.Hosting;

namespace Orchard.Bench;

/// <summary>
/// <c>mix [ROUNDS]</c>: what the sound mix costs per output buffer (1,024 stereo frames at 48 kHz) with the voices of a
/// busy moment playing: two looping backgrounds and six one-shots at 44.1 kHz, resampled and panned. The baseline,
/// interleaved with it in rounds, is a bare loop over float arrays doing the same linear interpolation and sum.
/// Printed as the median and spread per buffer, the ratio to the baseline and the bytes the mix allocated.
/// <c>--packed</c> holds the two backgrounds packed, as the game holds its loops.
/// </summary>
public static class AudioMixBench
{
    private const int Frames = 1024;
    private const int OutputRate = 48_000;
    private const int ClipRate = 44_100;
    private const int Voices = 8;
    private const int BuffersPerRound = 200;

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 15;
        bool packed = args.Contains("--packed");
        using var host = new HeadlessHost(makeCurrent: false);
        AudioSystem audio = AudioSystem.Of(host.World);
        audio.OutputAttached = true;
        var bare = new float[Voices][];
        for (int v = 0; v < Voices; v++)
        {
            double f = 110 * (v + 1);
            float seconds = v < 2 ? 20f : 3f;
            float Wave(double t) => (float)(0.4 * Math.Sin(2 * Math.PI * f * t));
            AudioClip clip = AudioClip.Generate($"voice{v}", seconds, ClipRate, Wave);
            if (packed && v < 2) clip = AudioClip.Pack(clip.Name, clip.Data, ClipRate);
            var source = host.World.CreateObject($"Speaker{v}").AddComponent(new AudioSource { Clip = clip, Loop = true });
            source.Play();
            bare[v] = new float[clip.FrameCount];
            for (int i = 0; i < bare[v].Length; i++) bare[v][i] = Wave(i / (double)ClipRate);
        }

        var output = new float[Frames * 2];
        var bareOutput = new float[Frames * 2];
        var positions = new double[Voices];
        var game = new List<double>();
        var baseline = new List<double>();
        long allocated = 0;
        // A second of warm-up first, so both loops are measured at the JIT's final tier.
        long warmUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
        int warmRounds = 0;
        while (Stopwatch.GetTimestamp() < warmUntil)
        {
            audio.Mix(output, 2, OutputRate);
            BareMix(bare, positions, bareOutput);
            warmRounds++;
        }
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int b = 0; b < BuffersPerRound; b++) audio.Mix(output, 2, OutputRate);
            double gameUs = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / BuffersPerRound;
            long used = GC.GetAllocatedBytesForCurrentThread() - before;

            t0 = Stopwatch.GetTimestamp();
            for (int b = 0; b < BuffersPerRound; b++) BareMix(bare, positions, bareOutput);
            double bareUs = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / BuffersPerRound;
            game.Add(gameUs);
            baseline.Add(bareUs);
            allocated += used;
        }

        Console.WriteLine($"Sound mix: {Voices} voices{(packed ? " (backgrounds packed)" : "")} at {ClipRate} Hz into {Frames} stereo frames at {OutputRate} Hz; {rounds} rounds × {BuffersPerRound} buffers after {warmRounds} to warm up");
        Console.WriteLine("                                   median µs   spread (min–max) µs   × bare");
        Row("bare float loop (baseline)", baseline, BenchMath.Median(baseline));
        Row("AudioSystem.Mix", game, BenchMath.Median(baseline));
        Console.WriteLine($"bytes allocated by the mix over {rounds * BuffersPerRound} buffers: {allocated}");
        Console.WriteLine($"goal: no allocation per buffer ({(allocated == 0 ? "met" : "missed")})");
        GC.KeepAlive(bareOutput);
        return 0;
    }

    private static void BareMix(float[][] voices, double[] positions, float[] output)
    {
        Array.Clear(output);
        const double step = ClipRate / (double)OutputRate;
        for (int v = 0; v < voices.Length; v++)
        {
            float[] s = voices[v];
            double p = positions[v];
            for (int i = 0; i < Frames; i++)
            {
                int i0 = (int)p;
                int i1 = i0 + 1 == s.Length ? 0 : i0 + 1;
                float frac = (float)(p - i0);
                float x = s[i0] + ((s[i1] - s[i0]) * frac);
                output[i * 2] += x * 0.7f;
                output[(i * 2) + 1] += x * 0.7f;
                p += step;
                if (p >= s.Length) p -= s.Length;
            }
            positions[v] = p;
        }
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    private static void Row(string what, List<double> xs, double bare) =>
        Console.WriteLine($"{what,-34} {BenchMath.Median(xs),9:F2}   {xs.Min(),8:F2}–{xs.Max(),-8:F2}     {BenchMath.Median(xs) / bare:F2}×");
}
