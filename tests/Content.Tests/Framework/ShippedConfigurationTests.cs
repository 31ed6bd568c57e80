/*
 * Loads the deployment settings that ship with the content and checks that the folder is a file
 * address and that both named files exist on disk.
 */
using Orchard.Content;
using Orchard.Framework;

namespace Orchard.Content.Tests.Framework;

public class ShippedConfigurationTests
{
    [Fact]
    public void The_shipped_deployment_settings_load_and_point_at_the_shipped_folder()
    {
        DeploymentSettings settings = DeploymentSettings.Load(ContentRoot.DeploymentFile);
        Assert.StartsWith("file://", settings.ConfigFolder);
        Assert.True(File.Exists(new Uri(settings.AllCommonUrl).LocalPath));
        Assert.True(File.Exists(new Uri(settings.MenuAdUrl).LocalPath));
    }
}
