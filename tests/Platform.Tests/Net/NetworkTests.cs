/*
 * Checks where the reachability answer comes from: an override set for the current flow wins, and
 * otherwise it follows the types of the interfaces that are up. Tests that read the real machine
 * return early when a general override or the offline environment setting is in force, since the
 * interfaces then no longer decide. The theories pass values straight to FromInterfaces and
 * IsOfflineValue and so do not depend on the host.
 */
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

    [Fact]
    public void Without_an_override_the_answer_is_the_machines_and_stays_steady()
    {
        if (Network.Override != null || Network.OfflineByEnvironment) return;
        // Builds the expected answer with the same helper, so this checks that live interfaces are
        // used, not how types are mapped.
        var expected = Network.FromInterfaces(NetworkInterface.GetAllNetworkInterfaces()
            .Where(n => n.OperationalStatus == OperationalStatus.Up).Select(n => n.NetworkInterfaceType));
        // The platform's own verdict of no network outranks any interface listed as up.
        if (!NetworkInterface.GetIsNetworkAvailable()) expected = Reachability.NotReachable;
        Assert.Equal(expected, Network.Reachability);
        Assert.Equal(Network.Reachability, Network.Reachability);
    }

    [Fact]
    public void Asking_every_frame_makes_no_garbage_once_the_state_is_read()
    {
        if (Network.Override != null || Network.OfflineByEnvironment) return;
        Network.OverrideForThisFlow = null;
        // Reads the state once beforehand, so that the cost of the first read stays out of the
        // measurement.
        _ = Network.Reachability;
        // Each round longer than the one-second poll a frame-by-frame reader used to pay for. The machine may
        // report an address change in one round, and the state is then rightly read again.
        Assert.Equal(0, Allocations.Least(() =>
        {
            var until = Environment.TickCount64 + 1200;
            while (Environment.TickCount64 < until)
            {
                _ = Network.Reachability;
                Thread.Sleep(16);
            }
        }));
    }

    [Fact]
    public async Task The_kernel_s_change_reports_are_subscribed_to_and_read_without_waiting_for_one()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A negative descriptor means failure, and the error text then becomes the assertion
        // message.
        int fd = NetlinkReports.Open(out string error);
        Assert.True(fd >= 0, error);
        // Nothing need be waiting: the read must come back all the same, not block the frame that asks.
        var read = Task.Run(() => NetlinkReports.Drain(fd));
        // WhenAny returns whichever task ends first, so a blocking Drain loses to the delay and
        // fails the test instead of hanging it.
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(10_000)));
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

    /// <summary>
    /// Loopback and tunnel interfaces count for nothing, and a local network outranks a carrier:
    /// Wwanpp with Wireless80211 gives ViaLocalNetwork.
    /// </summary>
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
