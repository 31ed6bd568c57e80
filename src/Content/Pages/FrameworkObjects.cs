using Orchard.Engine;
using Orchard.Framework;

namespace Orchard.Content.Pages;

/// <summary>The services framework's persistent objects and pages in the start scene; each lives for the whole run.</summary>
public static class FrameworkObjects
{
    /// <summary>Adds the framework's objects to the start scene.</summary>
    public static void AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneObject framework = scene.CreateObject("AdManager");
        framework.AddComponent<KeepAcrossLoads>();
        AdManager ad = framework.AddComponent<AdManager>();
        if (DeploymentSettings.Of(scene.World) is { } deployment) ConfigPages.Configure(ad, deployment);
        ConfigPages.AddTo(framework);
        ServicesObjects.AddTo(framework, DeploymentSettings.Of(scene.World));
    }
}
