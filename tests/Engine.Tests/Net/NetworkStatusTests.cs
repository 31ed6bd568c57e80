/*
 * Checks how NetworkStatus turns a list of network interfaces into a reachability value. Classify
 * is tested directly with rows of fake interfaces; the caching, forced-mode and failure tests go
 * through an instance whose interface reader, and in one test its clock, are passed in as lambdas.
 * Those lambdas capture local variables, so a test changes the machine or the time by assigning to
 * them.
 */
using System.Net.NetworkInformation;
using Orchard.Engine.Net;

namespace Orchard.Engine.Tests.Net;

public class NetworkStatusTests
{
    private sealed class FakeInterface(string name, NetworkInterfaceType type, OperationalStatus status) : NetworkInterface
    {
        public override string Name => name;
        public override NetworkInterfaceType NetworkInterfaceType => type;
        public override OperationalStatus OperationalStatus => status;
    }

    private static readonly NetworkInterface Loopback = new FakeInterface("lo", NetworkInterfaceType.Loopback, OperationalStatus.Up);
    private static readonly NetworkInterface Ethernet = new FakeInterface("eth0", NetworkInterfaceType.Ethernet, OperationalStatus.Up);
    private static readonly NetworkInterface EthernetDown = new FakeInterface("eth0", NetworkInterfaceType.Ethernet, OperationalStatus.Down);
    private static readonly NetworkInterface Wifi = new FakeInterface("wlan0", NetworkInterfaceType.Wireless80211, OperationalStatus.Up);
    private static readonly NetworkInterface Ppp = new FakeInterface("ppp0", NetworkInterfaceType.Ppp, OperationalStatus.Unknown);
    /// <summary>
    /// The type is Unknown, so only the name can mark this one as carrier data.
    /// </summary>
    private static readonly NetworkInterface Modem = new FakeInterface("wwan0", NetworkInterfaceType.Unknown, OperationalStatus.Up);
    private static readonly NetworkInterface ModemDown = new FakeInterface("wwan0", NetworkInterfaceType.Wwanpp, OperationalStatus.Down);
    /// <summary>
    /// The counterpart of Ppp: an Unknown status still counts as connected for a point-to-point
    /// link, but not for Ethernet.
    /// </summary>
    private static readonly NetworkInterface EthernetUnknown = new FakeInterface("eth1", NetworkInterfaceType.Ethernet, OperationalStatus.Unknown);

    /// <summary>
    /// Rows are label, interfaces and expected result. With both a modem and wireless up, the local
    /// network wins although the modem is listed first.
    /// </summary>
    public static TheoryData<string, NetworkInterface[], NetworkReachability> Machines() => new()
    {
        { "nothing", [], NetworkReachability.None },
        { "loopback only", [Loopback], NetworkReachability.None },
        { "cable unplugged", [Loopback, EthernetDown, EthernetUnknown], NetworkReachability.None },
        { "wired", [Loopback, Ethernet], NetworkReachability.LocalAreaNetwork },
        { "wireless", [Wifi], NetworkReachability.LocalAreaNetwork },
        { "point-to-point link reporting unknown", [Loopback, Ppp], NetworkReachability.CarrierData },
        { "modem known by name", [Modem], NetworkReachability.CarrierData },
        { "modem down", [Loopback, ModemDown], NetworkReachability.None },
        { "modem and wireless", [Modem, Wifi], NetworkReachability.LocalAreaNetwork },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void Reachability_follows_the_interfaces(string _, NetworkInterface[] interfaces, NetworkReachability expected)
    {
        Assert.Equal(expected, NetworkStatus.Classify(interfaces));
    }

    [Fact]
    public void A_reading_is_reused_for_a_second()
    {
        // The fake clock starts at 0, when the first reading is taken. At 999 the old reading
        // still stands although the cable is now down; at 1000 it has expired and the reader runs
        // a second time.
        long now = 0;
        int reads = 0;
        NetworkInterface[] current = [Ethernet];
        var status = new NetworkStatus(() => { reads++; return current; }, () => now);

        Assert.Equal(NetworkReachability.LocalAreaNetwork, status.Reachability);
        current = [EthernetDown];
        now = 999;
        Assert.Equal(NetworkReachability.LocalAreaNetwork, status.Reachability);
        Assert.Equal(1, reads);
        now = 1000;
        Assert.Equal(NetworkReachability.None, status.Reachability);
        Assert.Equal(2, reads);
        current = [Ppp];
        // The clock still says 1000, so without Refresh the None read at that moment would be
        // returned again.
        status.Refresh();
        Assert.Equal(NetworkReachability.CarrierData, status.Reachability);
    }

    [Theory]
    [InlineData(NetworkMode.Online, NetworkReachability.LocalAreaNetwork)]
    [InlineData(NetworkMode.Offline, NetworkReachability.None)]
    public void A_forced_mode_wins_over_the_interfaces(NetworkMode mode, NetworkReachability expected)
    {
        // The interfaces are chosen to contradict the mode: loopback alone would give None, and
        // Ethernet would give a local network.
        NetworkInterface[] current = mode == NetworkMode.Online ? [Loopback] : [Ethernet];
        var status = new NetworkStatus(() => current) { Mode = mode };

        Assert.Equal(expected, status.Reachability);
        Assert.Equal(mode == NetworkMode.Offline, status.IsForcedOffline);
    }

    [Fact]
    public void A_failing_interface_read_means_no_network()
    {
        // The reader's exception must be turned into None and not reach the caller.
        var status = new NetworkStatus(() => throw new NetworkInformationException());
        Assert.Equal(NetworkReachability.None, status.Reachability);
    }
}
