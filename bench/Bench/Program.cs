using BenchmarkDotNet.Running;

namespace Orchard.Bench;

public static class Program
{
    /// <summary>
    /// <c>render [FRAMES]</c> runs the windowed render benchmark (see <see cref="RenderBench"/>); anything else runs the
    /// benchmarks named on the command line (BenchmarkDotNet's own switches), or lists them.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render") return RenderBench.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
