using System.Net.NetworkInformation;

namespace Orchard.Engine.Net;

/// <summary>
/// Network reachability read from the machine's interfaces, kept for a second so it is cheap to read every
/// frame, and forced online or offline by <see cref="Mode"/>.
/// </summary>
/// <remarks>Thread-safe.</remarks>
public sealed class NetworkStatus
{
    /// <summary>How long a reading of the interfaces is reused.</summary>
    public const long CacheMilliseconds = 1000;

    private readonly Func<IReadOnlyList<NetworkInterface>> _readInterfaces;
    private readonly Func<long> _clockMilliseconds;
    private readonly object _gate = new();
    private NetworkReachability _cached;
    private long _readAt;
    private bool _haveReading;

    /// <param name="readInterfaces">The interface source; the machine's interfaces by default.</param>
    /// <param name="clockMilliseconds">A monotonic clock for the cache; the system tick count by default.</param>
    public NetworkStatus(Func<IReadOnlyList<NetworkInterface>>? readInterfaces = null, Func<long>? clockMilliseconds = null)
    {
        _readInterfaces = readInterfaces ?? NetworkInterface.GetAllNetworkInterfaces;
        _clockMilliseconds = clockMilliseconds ?? (static () => Environment.TickCount64);
    }

    public NetworkMode Mode { get; set; } = NetworkMode.Auto;

    /// <summary>True when http(s) requests must fail at once.</summary>
    public bool IsForcedOffline => Mode == NetworkMode.Offline;

    public NetworkReachability Reachability
    {
        get
        {
            switch (Mode)
            {
                case NetworkMode.Online: return NetworkReachability.LocalAreaNetwork;
                case NetworkMode.Offline: return NetworkReachability.None;
            }
            lock (_gate)
            {
                long now = _clockMilliseconds();
                if (!_haveReading || now - _readAt >= CacheMilliseconds)
                {
                    _cached = ReadInterfaces();
                    _readAt = now;
                    _haveReading = true;
                }
                return _cached;
            }
        }
    }

    /// <summary>Forgets the cached reading, so the next read looks at the interfaces again.</summary>
    public void Refresh()
    {
        lock (_gate) _haveReading = false;
    }

    private NetworkReachability ReadInterfaces()
    {
        try
        {
            return Classify(_readInterfaces());
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
        {
            return NetworkReachability.None;
        }
    }

    /// <summary>
    /// Any usable non-loopback interface that is not a mobile link means a local network; failing that, a
    /// usable mobile link means carrier data; otherwise none.
    /// </summary>
    public static NetworkReachability Classify(IEnumerable<NetworkInterface> interfaces)
    {
        ArgumentNullException.ThrowIfNull(interfaces);
        bool carrier = false;
        foreach (NetworkInterface nic in interfaces)
        {
            if (!IsUsable(nic)) continue;
            if (IsCarrier(nic)) carrier = true;
            else return NetworkReachability.LocalAreaNetwork;
        }
        return carrier ? NetworkReachability.CarrierData : NetworkReachability.None;
    }

    private static bool IsUsable(NetworkInterface nic)
    {
        if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback) return false;
        // Point-to-point and modem links often report Unknown on Linux while they carry traffic.
        return nic.OperationalStatus == OperationalStatus.Up
            || (nic.OperationalStatus == OperationalStatus.Unknown && IsCarrier(nic));
    }

    private static bool IsCarrier(NetworkInterface nic)
    {
        if (nic.NetworkInterfaceType is NetworkInterfaceType.Ppp or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
            return true;
        string name = nic.Name;
        return name.StartsWith("wwan", StringComparison.OrdinalIgnoreCase)
            || name.StartsWith("ppp", StringComparison.OrdinalIgnoreCase)
            || name.StartsWith("rmnet", StringComparison.OrdinalIgnoreCase);
    }
}
