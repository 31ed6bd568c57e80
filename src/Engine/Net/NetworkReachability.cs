namespace Orchard.Engine.Net;

/// <summary>What kind of network the machine can reach the internet through, as far as its interfaces tell.</summary>
public enum NetworkReachability
{
    None,

    /// <summary>Only a mobile data link (cellular modem, point-to-point).</summary>
    CarrierData,

    /// <summary>A wired or wireless local network.</summary>
    LocalAreaNetwork,
}
