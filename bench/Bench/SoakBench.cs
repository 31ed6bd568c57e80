using System.Diagnostics;
using System.Globalization;

namespace Orchard.Bench;

/// <summary>
/// The memory of a long windowed run: starts the built game with <c>--autoplay</c> in a window on a fresh data folder,
/// reads its resident memory every 30 seconds for the given minutes, then prints the samples, the growth per minute
/// after the first five minutes (a least-squares line through those samples) and the peak.
/// </summary>
/// <remarks>
/// Not a test. Run under a display: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project
/// bench/Bench -- soak [MINUTES]</c> (default 30). Goal: flat after the first minutes, whatever level is played.
/// </remarks>
public static class SoakBench
{
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(30);

    public static int Run(string[] args)
    {
        double minutes = args.Length > 0 && double.TryParse(args[0], CultureInfo.InvariantCulture, out double m) && m > 0 ? m : 30;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("soak needs a display: run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 3;
        }
        string game = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Orchard.Desktop.exe" : "Orchard.Desktop");
        string data = Directory.CreateTempSubdirectory("orchard-soak").FullName;
        var start = new ProcessStartInfo(game) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in (string[])["--data-dir", data, "--windowed", "--size", "1280x720", "--autoplay"]) start.ArgumentList.Add(a);
        using Process process = Process.Start(start) ?? throw new InvalidOperationException($"{game} did not start");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var samples = new List<(double Minute, double Megabytes)>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalMinutes < minutes && !process.HasExited)
        {
            process.Refresh();
            samples.Add((clock.Elapsed.TotalMinutes, process.WorkingSet64 / (1024.0 * 1024.0)));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{samples[^1].Minute,6:0.0} min  {samples[^1].Megabytes,7:0} MB"));
            process.WaitForExit(Interval);
        }
        bool died = process.HasExited;
        if (!died) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        Directory.Delete(data, recursive: true);

        var settled = samples.Where(s => s.Minute >= 5).ToList();
        if (settled.Count >= 2)
        {
            double mx = settled.Average(s => s.Minute), my = settled.Average(s => s.Megabytes);
            double slope = settled.Sum(s => (s.Minute - mx) * (s.Megabytes - my)) / settled.Sum(s => (s.Minute - mx) * (s.Minute - mx));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"after minute 5: {slope:+0.0;-0.0} MB a minute ({settled[0].Megabytes:0} MB at {settled[0].Minute:0.0} min, {settled[^1].Megabytes:0} MB at {settled[^1].Minute:0.0} min); peak {samples.Max(s => s.Megabytes):0} MB"));
        }
        if (died) Console.WriteLine($"note: the game ended by itself after {clock.Elapsed.TotalMinutes:0.0} minutes (exit code {process.ExitCode})");
        return died ? 1 : 0;
    }
}
