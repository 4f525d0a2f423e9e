using System.Runtime.InteropServices;

namespace Engine.Net;

/// <summary>
/// The kernel's reports of network link, address and route changes (the ones the runtime's network-change
/// events are raised for), on a route-netlink socket read without blocking when the state is asked for.
/// The runtime's own events would keep its socket stack and a socket thread for this one socket.
/// </summary>
internal static unsafe partial class NetlinkReports
{
    const int AF_NETLINK = 16, SOCK_RAW = 3, SOCK_NONBLOCK = 0x800, NETLINK_ROUTE = 0;
    const uint RTMGRP_LINK = 0x1, RTMGRP_IPV4_IFADDR = 0x10, RTMGRP_IPV4_ROUTE = 0x40, RTMGRP_IPV6_IFADDR = 0x100, RTMGRP_IPV6_ROUTE = 0x400;
    const int MSG_DONTWAIT = 0x40;
    const int ENOBUFS = 105;

    [StructLayout(LayoutKind.Sequential)]
    struct NetlinkAddress
    {
        public ushort Family;
        public ushort Pad;
        public uint Pid;
        public uint Groups;
    }

    /// <summary>A socket subscribed to the reports, or -1 with <paramref name="error"/> saying why there is none.</summary>
    public static int Open(out string error)
    {
        error = null;
        int fd = Libc.Socket(AF_NETLINK, SOCK_RAW | SOCK_NONBLOCK | Libc.SOCK_CLOEXEC, NETLINK_ROUTE);
        if (fd < 0)
        {
            error = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            return -1;
        }
        var address = new NetlinkAddress { Family = AF_NETLINK, Groups = RTMGRP_LINK | RTMGRP_IPV4_IFADDR | RTMGRP_IPV4_ROUTE | RTMGRP_IPV6_IFADDR | RTMGRP_IPV6_ROUTE };
        if (Bind(fd, &address, sizeof(NetlinkAddress)) != 0)
        {
            error = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            Libc.Close(fd);
            return -1;
        }
        return fd;
    }

    /// <summary>Reads every report waiting on the socket; true when there was any, or when some were lost for want of room.</summary>
    public static bool Drain(int fd)
    {
        bool reported = false;
        byte* buffer = stackalloc byte[8192];
        while (true)
        {
            nint n = Receive(fd, buffer, 8192, MSG_DONTWAIT);
            if (n > 0)
            {
                reported = true;
                continue;
            }
            if (n == 0) return reported;
            int errno = Marshal.GetLastPInvokeError();
            if (errno == Libc.EINTR) continue;
            if (errno == ENOBUFS)
            {
                reported = true;
                continue;
            }
            // EAGAIN: nothing more waits. Any other failure leaves the state to its half-minute renewal.
            return reported;
        }
    }

    [LibraryImport(Libc.Name, EntryPoint = "bind", SetLastError = true)]
    private static partial int Bind(int fd, NetlinkAddress* address, int length);

    [LibraryImport(Libc.Name, EntryPoint = "recv", SetLastError = true)]
    private static partial nint Receive(int fd, byte* buffer, nint length, int flags);
}
