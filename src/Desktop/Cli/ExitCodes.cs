namespace Orchard.Desktop.Cli;

/// <summary>What the process returns.</summary>
public static class ExitCodes
{
    public const int Success = 0;

    /// <summary>The game stopped on an error it could not go on from.</summary>
    public const int Failure = 1;

    /// <summary>The command line was wrong: an unknown option, a bad value, a missing argument.</summary>
    public const int Usage = 2;

    /// <summary>No window could be opened (no display).</summary>
    public const int NoDisplay = 3;
}
