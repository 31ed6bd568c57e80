/*
 * Checks the per-frame allocation log end to end: frames are marked on one thread, the log is
 * saved to a temporary directory and its text is parsed back into numbers.
 */
using Orchard.Desktop.Tests.Smoke;
using Orchard.Desktop.Window;
using Orchard.Engine;

namespace Orchard.Desktop.Tests.Window;

public class FrameStatsTests
{
    [Fact]
    public void EachRowHoldsWhatItsFrameAllocatedAndRecordingAddsNothing()
    {
        using var dir = new TempDataDir();
        string file = Path.Combine(dir.Path, "frames.txt");
        FrameStats stats = FrameStats.Create(file);
        stats.FrameStarts(0, 0);
        byte[] kept = new byte[4000];
        // This call closes the frame the first call opened and labels it, so four calls give three
        // rows, and the scene and flags passed to the first call appear in none.
        stats.FrameStarts(1, FrameStats.Loading);
        stats.FrameStarts(2, FrameStats.Changed | FrameStats.Minimised);
        stats.FrameStarts(2, 0);
        stats.Save(new Log());
        // Keeps the array reachable until the rows are saved.
        GC.KeepAlive(kept);

        string[] lines = File.ReadAllLines(file);
        Assert.Equal("frame thread_bytes total_bytes gen0 gen1 gen2 scene flags", lines[0]);
        long[][] rows = lines.Skip(1).Select(l => l.Split(' ').Select(long.Parse).ToArray()).ToArray();
        Assert.Equal(3, rows.Length);
        // The first frame made a 4,000-byte array (and its header); the next two frames made nothing.
        Assert.InRange(rows[0][1], 4000, 4100);
        Assert.InRange(rows[0][2], 4000, long.MaxValue);
        Assert.Equal(0, rows[1][1]);
        Assert.Equal(0, rows[2][1]);
        Assert.Equal([0L, 1, 2], rows.Select(r => r[0]));
        Assert.Equal([1L, 2, 2], rows.Select(r => r[6]));
        Assert.Equal([(long)FrameStats.Loading, FrameStats.Changed | FrameStats.Minimised, 0], rows.Select(r => r[7]));
    }
}
