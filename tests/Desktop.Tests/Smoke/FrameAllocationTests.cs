using System.Globalization;
using Orchard.Desktop.Window;

namespace Orchard.Desktop.Tests.Smoke;

/// <summary>What the window's frames allocate, read from the frame recorder of a real windowed run.</summary>
[Collection(VirtualDisplays.Name)]
public class FrameAllocationTests
{
    [Fact]
    public void TheFirstPagesSteadyFramesAllocateNothingOnTheMainThread()
    {
        using var data = new TempDataDir();
        string stats = Path.Combine(data.Path, "frames.txt");
        // A first run with the services framework on: the welcome page over the title, the ad stand-ins loading behind it.
        GameRun run = GameProcess.Run(["--data-dir", data.Path, "--windowed", "--size", "1280x720", "--exit-after", "10"], window: true,
            environment: new Dictionary<string, string> { [FrameStats.Variable] = stats });
        Assert.Equal(0, run.ExitCode);

        long[][] rows = File.ReadLines(stats).Skip(1).Select(l => l.Split(' ').Select(x => long.Parse(x, CultureInfo.InvariantCulture)).ToArray()).ToArray();
        // The first third is start-up (scene loads, first uses, the ad networks answering); then frames without a load or a scene change.
        long[] steady = rows.Skip(rows.Length / 3).Where(r => r[7] == 0).Select(r => r[1]).ToArray();
        Assert.True(steady.Length >= 30, $"only {steady.Length} steady frames of {rows.Length}");
        // A frame that allocates on every frame (a closure, a boxed enumerator) shows in every row; a rare event's line in a few.
        int allocating = steady.Count(b => b > 0);
        Assert.True(allocating <= steady.Length / 10,
            $"{allocating} of {steady.Length} steady frames allocated on the main thread (bytes: {string.Join(' ', steady.Where(b => b > 0).Take(20))})");
    }
}
