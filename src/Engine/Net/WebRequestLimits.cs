namespace Orchard.Engine.Net;

/// <summary>The bounds every web request runs within.</summary>
public sealed record WebRequestLimits
{
    public static readonly WebRequestLimits Default = new();

    /// <summary>Time to open the connection to the server.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Time for the whole request: connecting, every redirect, the headers and the whole body.</summary>
    public TimeSpan TotalTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The largest body accepted, from a server or a file.</summary>
    public long MaxResponseBytes { get; init; } = 16 * 1024 * 1024;

    /// <summary>
    /// The most body bytes all requests of a world may hold at once while they download; a request that
    /// would go past it fails. Twice the body cap: two bodies of the largest size can arrive together.
    /// </summary>
    public long MaxBytesInFlight { get; init; } = 32 * 1024 * 1024;

    /// <summary>Redirects followed before the request fails.</summary>
    public int MaxRedirects { get; init; } = 3;

    /// <summary>The largest picture width and height accepted.</summary>
    public int MaxPictureDimension { get; init; } = PictureDecoder.MaxDimension;
}
