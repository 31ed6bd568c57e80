namespace Orchard.Framework;

/// <summary>The deployment settings file is missing, is not JSON, or holds a value that is missing or out of shape.</summary>
public sealed class DeploymentSettingsException : Exception
{
    public DeploymentSettingsException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
