using Orchard.Engine.Net;

namespace Orchard.Engine.Tests.Net;

/// <summary>Shared set-up for web request tests: a world with short limits.</summary>
internal static class WebTest
{
    public const int SizeLimit = 64 * 1024;

    /// <summary>For requests that are meant to time out: they end within a second.</summary>
    public static readonly WebRequestLimits ShortLimits = new()
    {
        ConnectTimeout = TimeSpan.FromSeconds(0.5),
        TotalTimeout = TimeSpan.FromSeconds(1),
        MaxResponseBytes = SizeLimit,
    };

    /// <summary>For requests that are meant to end on their own: room to spare on a busy machine.</summary>
    public static readonly WebRequestLimits PatientLimits = ShortLimits with
    {
        ConnectTimeout = TimeSpan.FromSeconds(5),
        TotalTimeout = TimeSpan.FromSeconds(8),
    };

    public static World NewWorld(NetworkMode mode = NetworkMode.Auto, WebRequestLimits? limits = null)
    {
        var world = new World();
        world.Application.Network.Mode = mode;
        NetworkService.Of(world).Limits = limits ?? PatientLimits;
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
