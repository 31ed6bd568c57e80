/*
 * Launches a program without waiting for it to exit.
 */
using System.Diagnostics;

namespace Orchard.Engine.Application;

/// <summary>Starts programs for real.</summary>
public sealed class ProcessStarter : IProcessStarter
{
    public static readonly ProcessStarter Instance = new();

    /// <summary>
    /// Disposing releases only the handle, so the program runs on.
    /// </summary>
    public void Start(ProcessStartInfo info)
    {
        using Process? process = Process.Start(info);
    }
}
