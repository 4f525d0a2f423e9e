using System.Net;
using System.Net.Sockets;

namespace Hoplark.Tests.Backend;

/// <summary>An HTTP listener of our own on 127.0.0.1, on a port that was free a moment before.</summary>
static class LoopbackListener
{
    /// <summary>Started on a free port; another port is tried when one is taken between the probe and the start.</summary>
    public static (HttpListener listener, int port) Start()
    {
        for (int attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            // A listener whose start failed is closed with it: each attempt takes a new one.
            var listener = new HttpListener();
            try
            {
                listener.Prefixes.Add($"http://127.0.0.1:{port}/");
                listener.Start();
                return (listener, port);
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                listener.Close();
            }
        }
    }
}
