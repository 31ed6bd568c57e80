/*
 * Builds a game host from the command-line options, registers scenes in its world, then runs it.
 */
using Orchard.Content;
using Orchard.Content.Autoplay;
using Orchard.Desktop.Cli;
using Orchard.Desktop.Hosting;

return GameCommandLine.Run(args, options =>
{
    using GameHost host = GameHost.Create(options);
    ContentRoot.RegisterScenes(host.World, options.Framework, options.ConfigUrl, options.Samples);
    if (options.Autoplay) Autoplayer.Attach(host.World, host.World.Random.Seed, campaign: true);
    // The host is disposed once this returns or throws.
    return host.Run();
});
