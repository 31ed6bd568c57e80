using System.Diagnostics;

namespace Orchard.Engine.Application;

/// <summary>Starts an outside program; swapped out in tests so nothing is ever launched.</summary>
public interface IProcessStarter
{
    /// <summary>Starts the program and returns without waiting for it.</summary>
    /// <exception cref="System.ComponentModel.Win32Exception">The program could not be started.</exception>
    void Start(ProcessStartInfo info);
}
