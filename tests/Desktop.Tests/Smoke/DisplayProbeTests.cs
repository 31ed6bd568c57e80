using System.Diagnostics;
using Orchard.Desktop.Window;

namespace Orchard.Desktop.Tests.Smoke;

/// <summary>
/// An X server whose last client leaves starts over (Xvfb does unless told not to), dropping what its clients left on
/// it and refusing connections while it does. The window library connects right after the display probe and crashes
/// when it cannot, so the probe must still be connected then. A private Xvfb shows it: a root window property set by
/// one short-lived client is still there for the next only while some other client stays.
/// </summary>
public class DisplayProbeTests
{
    [Fact]
    public void WhileTheProbeIsHeldTheDisplayDoesNotStartOver()
    {
        string xprop = Require("xprop", "x11-utils");
        using var server = XServer.Start(Require("Xvfb", "xvfb"));

        using (DisplayProbe? probe = DisplayProbe.Open(out string why, server.Display))
        {
            Assert.True(probe != null, $"the probe could not open {server.Display}: {why}");
            Assert.True(probe.Connected);
            Run(xprop, "-display", server.Display, "-root", "-f", "ORCHARD_PROBE", "8s", "-set", "ORCHARD_PROBE", "kept");
            Assert.Contains("\"kept\"", Run(xprop, "-display", server.Display, "-root", "ORCHARD_PROBE"), StringComparison.Ordinal);
        }

        // The probe was the last client: the server started over and dropped the property (which also shows that this
        // server does start over, so the check above means something).
        Assert.DoesNotContain("\"kept\"", RunUntilConnected(xprop, "-display", server.Display, "-root", "ORCHARD_PROBE"), StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnopenableDisplayIsRefusedWithItsName()
    {
        using DisplayProbe? probe = DisplayProbe.Open(out string why, ":987654");
        Assert.Null(probe);
        Assert.Contains("':987654' cannot be opened", why, StringComparison.Ordinal);
    }

    private static string Run(string tool, params string[] args)
    {
        (int code, string output) = TryRun(tool, args);
        Assert.True(code == 0, $"{tool} {string.Join(' ', args)} failed ({code}): {output}");
        return output;
    }

    /// <summary>The output of the first run that reached the server (one made during its restart is refused).</summary>
    private static string RunUntilConnected(string tool, params string[] args)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            (int code, string output) = TryRun(tool, args);
            if (code == 0 || clock.Elapsed > TimeSpan.FromSeconds(20)) return output;
            Thread.Sleep(100);
        }
    }

    private static (int Code, string Output) TryRun(string tool, string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        Task<string> error = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + error.GetAwaiter().GetResult());
    }

    private static string Require(string tool, string package)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, tool);
            if (File.Exists(candidate)) return candidate;
        }
        throw new InvalidOperationException($"This display test needs {tool}: install it with 'apt-get install {package}' (CI does).");
    }

    /// <summary>An Xvfb of the test's own on a display number it picks itself, with no other client.</summary>
    private sealed class XServer : IDisposable
    {
        private readonly Process _process;

        private XServer(Process process, string display)
        {
            _process = process;
            Display = display;
        }

        public string Display { get; }

        public static XServer Start(string xvfb)
        {
            var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string a in (string[])["-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "320x240x24"]) start.ArgumentList.Add(a);
            Process p = Process.Start(start)!;
            p.StandardError.ReadToEndAsync();
            // The server writes its display number once it takes connections.
            Task<string?> line = p.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(60)) || !int.TryParse(line.Result, out int number))
            {
                p.Kill();
                p.Dispose();
                throw new InvalidOperationException("Xvfb did not start");
            }
            return new XServer(p, $":{number}");
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit();
            _process.Dispose();
        }
    }
}
