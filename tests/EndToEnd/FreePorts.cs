using System.Net;
using System.Net.Sockets;

namespace EndToEnd;

/// <summary>Port numbers free on 127.0.0.1 for a test's server.</summary>
public static class FreePorts
{
    /// <summary>A number free for both the room server's UDP socket and the HTTP side's TCP listener, which take the same one by default.</summary>
    public static int ForRoomAndHttp()
    {
        for (int attempt = 0; ; attempt++)
        {
            var tcp = new TcpListener(IPAddress.Loopback, 0);
            tcp.Start();
            int port = ((IPEndPoint)tcp.LocalEndpoint).Port;
            tcp.Stop();
            try
            {
                using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, port));
                return port;
            }
            catch (SocketException) when (attempt < 20) { }
        }
    }
}
