using Orchard.Engine;

namespace Orchard.Content.Pages;

/// <summary>The services framework's persistent objects and pages in the start scene; each lives for the whole run.</summary>
public static class FrameworkObjects
{
    /// <summary>Adds the framework's objects to the start scene.</summary>
    public static void AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
    }
}
