using System.Net.NetworkInformation;

namespace Engine.Net;

/// <summary>
/// The network state the game sees. <see cref="Reachability"/> follows the machine's network interfaces,
/// is forced to <see cref="Net.Reachability.NotReachable"/> when the product's OFFLINE knob is 1 (HOPLARK_OFFLINE=1), and can be set
/// by a test for its own flow of execution or for the whole process.
/// </summary>
public static class Network
{
    /// <summary>The knob that takes the game offline (HOPLARK_OFFLINE for the game).</summary>
    public static string OfflineVariable => ProductIdentity.Current.Variable("OFFLINE");

    static readonly AsyncLocal<Reachability?> s_flowOverride = new();
    static Reachability? s_globalOverride;
    static readonly bool s_offlineByEnvironment = IsOfflineValue(Environment.GetEnvironmentVariable(OfflineVariable));

    public static Reachability Reachability
    {
        get
        {
            if (s_flowOverride.Value is Reachability flow) return flow;
            if (s_globalOverride is Reachability global) return global;
            if (s_offlineByEnvironment) return Reachability.NotReachable;
            return CachedMachineState();
        }
    }

    /// <summary>The answer for this flow of execution only (a test's); null gives the machine's again.</summary>
    public static Reachability? OverrideForThisFlow
    {
        get => s_flowOverride.Value;
        set => s_flowOverride.Value = value;
    }

    /// <summary>The answer for the whole process, unless a flow has its own; null gives the machine's again.</summary>
    public static Reachability? Override
    {
        get => s_globalOverride;
        set => s_globalOverride = value;
    }

    /// <summary>Whether the environment variable was set to take the game offline.</summary>
    public static bool OfflineByEnvironment => s_offlineByEnvironment;

    internal static bool IsOfflineValue(string value) => value?.Trim() == "1";

    // Reading the interfaces takes file reads and a hundred kilobytes of garbage, and callers ask every
    // frame: the state is read again when the machine reports an address or availability change, and
    // besides that every half minute (every second where no change is reported).
    const long WatchedLifetimeMs = 30_000;
    const long PolledLifetimeMs = 1000;
    static long s_lifetimeMs = PolledLifetimeMs;
    static int s_watching;
    // Bumped by each change the machine reports; a state read is good while the count is the one it was
    // read under, so a report that comes while the interfaces are being read is not lost.
    static int s_changes;
    static int s_stateChanges = -1;
    static long s_machineStateTakenAt;
    static Reachability s_machineState;

    // The kernel's change reports, where they are read here rather than through the runtime's events.
    static int s_reports = -1;

    static Reachability CachedMachineState()
    {
        if (Volatile.Read(ref s_watching) == 0) Watch();
        int reports = Volatile.Read(ref s_reports);
        if (reports >= 0 && NetlinkReports.Drain(reports)) Interlocked.Increment(ref s_changes);
        long now = Environment.TickCount64;
        int changes = Volatile.Read(ref s_changes);
        if (Volatile.Read(ref s_stateChanges) == changes && now - Volatile.Read(ref s_machineStateTakenAt) < Volatile.Read(ref s_lifetimeMs))
            return s_machineState;
        var state = FromMachine();
        s_machineState = state;
        Volatile.Write(ref s_machineStateTakenAt, now);
        Volatile.Write(ref s_stateChanges, changes);
        return state;
    }

    static void Watch()
    {
        if (Interlocked.Exchange(ref s_watching, 1) != 0) return;
        if (OperatingSystem.IsLinux())
        {
            int fd = NetlinkReports.Open(out string error);
            if (fd < 0)
            {
                NotWatched(error);
                return;
            }
            Volatile.Write(ref s_reports, fd);
            Volatile.Write(ref s_lifetimeMs, WatchedLifetimeMs);
            return;
        }
        try
        {
            NetworkChange.NetworkAddressChanged += (_, _) => Interlocked.Increment(ref s_changes);
            NetworkChange.NetworkAvailabilityChanged += (_, _) => Interlocked.Increment(ref s_changes);
            Volatile.Write(ref s_lifetimeMs, WatchedLifetimeMs);
        }
        catch (Exception e) when (e is PlatformNotSupportedException or NetworkInformationException)
        {
            NotWatched(e.Message);
        }
    }

    static void NotWatched(string why) => Log.Info($"Network changes are not reported here ({why}); the network state is read every second.");

    static Reachability FromMachine()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return Reachability.NotReachable;
            return FromInterfaces(NetworkInterface.GetAllNetworkInterfaces()
                .Where(n => n.OperationalStatus == OperationalStatus.Up)
                .Select(n => n.NetworkInterfaceType));
        }
        catch (Exception e)
        {
            Log.Warning($"The network state could not be read: {e.Message}");
            return Reachability.NotReachable;
        }
    }

    /// <summary>A local network when any up interface is one, else a carrier when a mobile link is up, else none.</summary>
    internal static Reachability FromInterfaces(IEnumerable<NetworkInterfaceType> upInterfaces)
    {
        bool carrier = false;
        foreach (var type in upInterfaces)
        {
            switch (type)
            {
                case NetworkInterfaceType.Loopback:
                case NetworkInterfaceType.Tunnel:
                case NetworkInterfaceType.Unknown:
                    continue;
                case NetworkInterfaceType.Wwanpp:
                case NetworkInterfaceType.Wwanpp2:
                case NetworkInterfaceType.Ppp:
                    carrier = true;
                    continue;
                default:
                    return Reachability.ViaLocalNetwork;
            }
        }
        return carrier ? Reachability.ViaCarrier : Reachability.NotReachable;
    }
}
