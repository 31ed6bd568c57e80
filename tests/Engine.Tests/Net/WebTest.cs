using Orchard.Engine.Net;

namespace Orchard.Engine.Tests.Net;

/// <summary>Shared set-up for web request tests: a world with short limits.</summary>
internal static class WebTest
{
    public const int SizeLimit = 64 * 1024;

    public static readonly WebRequestLimits ShortLimits = new()
    {
        ConnectTimeout = TimeSpan.FromSeconds(0.5),
        TotalTimeout = TimeSpan.FromSeconds(1),
        MaxResponseBytes = SizeLimit,
    };

    public static World NewWorld(NetworkMode mode = NetworkMode.Auto)
    {
        var world = new World();
        world.Application.Network.Mode = mode;
        NetworkService.Of(world).Limits = ShortLimits;
        return world;
    }

    /// <summary>Waits for the request off the main thread; a request that hangs past its own time-out fails the test.</summary>
    public static async Task<WebRequest> Ended(this WebRequest request)
    {
        await request.Completion.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(request.IsDone);
        return request;
    }
}
