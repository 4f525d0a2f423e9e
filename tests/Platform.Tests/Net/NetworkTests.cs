using System.Net.NetworkInformation;
using Engine.Net;

namespace Platform.Tests.Net;

public sealed class NetworkTests
{
    [Fact]
    public async Task An_override_for_a_flow_wins_and_clears_back_to_the_machine()
    {
        Network.OverrideForThisFlow = Reachability.NotReachable;
        Assert.Equal(Reachability.NotReachable, Network.Reachability);
        Network.OverrideForThisFlow = Reachability.ViaCarrier;
        // A worker started from this flow sees the same answer.
        Assert.Equal(Reachability.ViaCarrier, await Task.Run(() => Network.Reachability));
        Network.OverrideForThisFlow = null;
        Assert.Null(Network.OverrideForThisFlow);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData(" 1 ", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("yes", false)]
    public void Only_HOPLARK_OFFLINE_1_takes_the_game_offline(string value, bool offline)
    {
        Assert.Equal(offline, Network.IsOfflineValue(value));
    }

    [Theory]
    [InlineData(Reachability.NotReachable)]
    [InlineData(Reachability.NotReachable, NetworkInterfaceType.Loopback, NetworkInterfaceType.Tunnel)]
    [InlineData(Reachability.ViaCarrier, NetworkInterfaceType.Loopback, NetworkInterfaceType.Wwanpp)]
    [InlineData(Reachability.ViaLocalNetwork, NetworkInterfaceType.Wwanpp, NetworkInterfaceType.Wireless80211)]
    [InlineData(Reachability.ViaLocalNetwork, NetworkInterfaceType.Ethernet)]
    public void The_machine_state_follows_its_up_interfaces(Reachability expected, params NetworkInterfaceType[] up)
    {
        Assert.Equal(expected, Network.FromInterfaces(up));
    }
}
