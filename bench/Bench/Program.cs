using BenchmarkDotNet.Running;

namespace Orchard.Bench;

public static class Program
{
    /// <summary>
    /// <c>render [FRAMES]</c> runs the windowed render benchmark (see <see cref="RenderBench"/>), <c>gameplay [ROUNDS]</c>
    /// the headless gameplay frame (see <see cref="GameplayFrameBench"/>), <c>ads [PAIRS]</c> the same frame with the
    /// services framework alive (see <see cref="FrameworkFrameBench"/>), <c>campaign [LEVELS]</c> the autoplayed
    /// campaign (see <see cref="CampaignBench"/>), <c>soak [MINUTES]</c> the memory of a windowed autoplay run (see
    /// <see cref="SoakBench"/>), <c>settings [WRITES]</c> the cost of a settings write to the main thread (see
    /// <see cref="SettingsWriteBench"/>), <c>cold [RUNS]</c> fresh processes of the game against a bare window (see
    /// <see cref="ColdStartBench"/>), <c>window [SECONDS]</c> what a steady frame of the game's window allocates against a
    /// bare window loop (see <see cref="WindowFrameBench"/>), <c>physics [ROUNDS]</c> the physics step against a bare
    /// library world, interleaved (see <see cref="PhysicsBench.Run"/>), <c>mix [ROUNDS]</c> the sound mix against a bare
    /// float loop (see <see cref="AudioMixBench"/>); anything else runs the benchmarks named on the
    /// command line
    /// (BenchmarkDotNet's own switches), or lists them.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render") return RenderBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "gameplay") return GameplayFrameBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "campaign") return CampaignBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "ads") return FrameworkFrameBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "soak") return SoakBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "settings") return SettingsWriteBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "cold") return ColdStartBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "cold-bare") return ColdStartBench.RunBareWindow();
        if (args.Length > 0 && args[0] == "window") return WindowFrameBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "window-bare") return WindowFrameBench.RunBareWindow(args[1..]);
        if (args.Length > 0 && args[0] == "physics") return PhysicsBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "mix") return AudioMixBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "scenery") return SceneryTrianglesBench.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
