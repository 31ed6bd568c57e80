using System.Diagnostics;

namespace Orchard.Desktop.Tests.Smoke;

/// <summary>What a run of the built game left behind.</summary>
internal sealed record GameRun(int ExitCode, string Output, string Error);

/// <summary>
/// Starts the built game (the copy next to the tests) as its own process, under <c>xvfb-run</c> when it needs a
/// window and no display is set.
/// </summary>
internal static class GameProcess
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Orchard.Desktop.dll");

    public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <param name="args">The game's command line.</param>
    /// <param name="window">Give the game a display: the current one, or a virtual one from xvfb-run.</param>
    /// <param name="noDisplay">Take the display away, whatever the environment has.</param>
    /// <param name="timeoutSeconds">How long the run may take before it is killed and the test fails.</param>
    /// <param name="environment">Variables set for the game's process.</param>
    public static GameRun Run(IEnumerable<string> args, bool window = false, bool noDisplay = false, int timeoutSeconds = 60, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            string xvfb = FindOnPath("xvfb-run")
                ?? throw new InvalidOperationException("The window smoke test needs a display or Xvfb, and there is neither: install it with 'apt-get install xvfb' (CI installs it).");
            start.FileName = xvfb;
            foreach (string a in (string[])["-a", "-s", "-screen 0 1280x720x24", Dotnet]) start.ArgumentList.Add(a);
        }
        else
        {
            start.FileName = Dotnet;
        }
        start.ArgumentList.Add(GameDll);
        foreach (string a in args) start.ArgumentList.Add(a);
        if (noDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }

        using Process p = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start");
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {timeoutSeconds} s: {string.Join(' ', start.ArgumentList)}");
        }
        p.WaitForExit();
        return new GameRun(p.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult());
    }

    /// <summary>
    /// Runs a shell script on a virtual display of its own (xvfb-run, with xdotool at hand to click in the window),
    /// whatever display the environment has.
    /// </summary>
    /// <exception cref="InvalidOperationException">xvfb-run or xdotool is missing.</exception>
    /// <exception cref="TimeoutException">The script ran longer than <paramref name="timeoutSeconds"/>.</exception>
    public static void RunShell(string script, int timeoutSeconds)
    {
        string xvfb = FindOnPath("xvfb-run") ?? throw new InvalidOperationException("This window test needs xvfb-run: install it with 'apt-get install xvfb' (CI does).");
        if (FindOnPath("xdotool") == null) throw new InvalidOperationException("This window test needs xdotool: install it with 'apt-get install xdotool' (CI does).");
        var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in (string[])["-a", "-s", "-screen 0 1280x720x24", "sh", "-c", script]) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using Process p = Process.Start(start) ?? throw new InvalidOperationException($"{xvfb} did not start");
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The script did not finish within {timeoutSeconds} s");
        }
        p.WaitForExit();
        output.GetAwaiter().GetResult();
        error.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Runs a bash script on the display the game gets (a virtual one when none is set), so that it can start the
    /// game and drive it with xdotool; the script's first arguments are the dotnet host and the game's assembly.
    /// </summary>
    public static GameRun RunScript(string script, IEnumerable<string> args, int timeoutSeconds)
    {
        if (FindOnPath("xdotool") == null)
            throw new InvalidOperationException("The window flow test needs xdotool: install it with 'apt-get install xdotool' (CI installs it).");
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            start.FileName = FindOnPath("xvfb-run")
                ?? throw new InvalidOperationException("The window flow test needs a display or Xvfb: install it with 'apt-get install xvfb' (CI installs it).");
            foreach (string a in (string[])["-a", "-s", "-screen 0 1280x720x24", "bash"]) start.ArgumentList.Add(a);
        }
        else
        {
            start.FileName = "bash";
        }
        foreach (string a in (string[])[script, Dotnet, GameDll]) start.ArgumentList.Add(a);
        foreach (string a in args) start.ArgumentList.Add(a);
        using Process p = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start");
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The script did not end within {timeoutSeconds} s: {string.Join(' ', start.ArgumentList)}\n{output.GetAwaiter().GetResult()}");
        }
        p.WaitForExit();
        return new GameRun(p.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult());
    }

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
