using System.Diagnostics;

namespace Orchard.Desktop.Tests.Smoke;

/// <summary>
/// A click whose press and release reach the window together, as a touchpad's tap-to-click or a synthetic click
/// sends them, is a click: the game runs on a virtual display of its own and xdotool taps the menu's play button.
/// </summary>
[Collection(VirtualDisplays.Name)]
public class QuickClickTests
{
    [Fact]
    public void APressAndReleaseBetweenTwoFramesStillPressTheButton()
    {
        string xvfb = Require("xvfb-run", "xvfb");
        Require("xdotool", "xdotool");
        using var data = new TempDataDir();
        string output = Path.Combine(data.Path, "console.txt");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        // The play button's centre in a 1280 × 720 window; the press and release go out back to back.
        string script = $"""
            '{dotnet}' '{GameProcess.GameDll}' --data-dir '{data.Path}' --framework off --windowed --size 1280x720 --log-console --exit-after 150 > '{output}' 2>&1 &
            game=$!
            for i in $(seq 900); do grep -q "Scene 'InGame'" '{output}' && break; sleep 0.1; done
            sleep 3
            xdotool mousemove 640 457 sleep 0.3 mousedown 1 mouseup 1
            for i in $(seq 200); do grep -q "currentTarget" '{output}' && break; sleep 0.1; done
            kill $game
            wait $game
            """;
        var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in (string[])["-a", "-s", "-screen 0 1280x720x24", "sh", "-c", script]) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        using Process p = Process.Start(start)!;
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        // A loaded machine can take long to open the window; the click itself is over in a moment.
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not finish within 180 s");
        }
        string log = File.Exists(output) ? File.ReadAllText(output) : "";
        Assert.True(log.Contains("Scene 'InGame'", StringComparison.Ordinal), "the game never reached its menu:\n" + log);
        // The play button starts the level: its briefing counts the apples.
        Assert.True(log.Contains("currentTarget 0", StringComparison.Ordinal), "the click did not press the play button:\n" + log);
    }

    private static string Require(string tool, string package)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, tool);
            if (File.Exists(candidate)) return candidate;
        }
        throw new InvalidOperationException($"This window test needs {tool}: install it with 'apt-get install {package}' (CI does).");
    }
}
