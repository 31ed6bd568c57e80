using Orchard.Content;
using Orchard.Desktop.Cli;
using Orchard.Desktop.Hosting;

return GameCommandLine.Run(args, options =>
{
    using GameHost host = GameHost.Create(options);
    ContentRoot.RegisterScenes(host.World);
    return host.Run();
});
