using Orchard.Engine;
using Orchard.Platform.Simulated;

namespace Orchard.Content.Scripting;

/// <summary>
/// One run of the game for a script, started by the host the way the desktop starts it (scenes, stand-ins, a data
/// folder) and stepped a frame at a time without a window. Disposing it quits the game.
/// </summary>
public interface IScriptGame : IDisposable
{
    World World { get; }

    /// <summary>The knobs the run's stand-ins read; the same object across restarts of one script.</summary>
    SimKnobs Knobs { get; }

    /// <summary>The real time one <see cref="Step"/> takes.</summary>
    double FrameTime { get; }

    /// <summary>Runs one frame and its drawing pass.</summary>
    void Step();
}
