using Engine;
using Network;

/// <summary>
/// Wires the room service into the game at start-up: an embedded room server on 127.0.0.1 unless the command line
/// named one with <c>--server HOST:PORT</c>. The executable calls
/// <c>NetworkStartup.Install(serverOption, () => { var s = new Server.RoomServer(); s.Start(0, "127.0.0.1"); return s.Port; })</c>
/// and hands the room service it returns to <see cref="GameSetup.Install"/>.
/// </summary>
public static class NetworkStartup
{
    public const string LOOPBACK = "127.0.0.1";

    /// <summary>Reads "HOST:PORT" (the port 1..65535); false for anything else.</summary>
    public static bool TryParseServer(string? text, out string host, out int port)
    {
        host = "";
        port = 0;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1)
            return false;
        host = text[..colon].Trim('[', ']');
        return int.TryParse(text[(colon + 1)..], out port) && port is > 0 and <= 65535 && host.Length > 0;
    }

    /// <summary>
    /// Creates the process's room service and its engine system. <paramref name="serverOption"/> is the value of --server
    /// or null; without it <paramref name="startEmbeddedServer"/> starts a server on the loopback address and returns its port.
    /// </summary>
    public static NetworkRoomService Install(string? serverOption, Func<int> startEmbeddedServer)
    {
        var service = new NetworkService();
        if (serverOption != null)
        {
            if (!TryParseServer(serverOption, out string host, out int port))
                throw new ArgumentException($"--server wants HOST:PORT, not '{serverOption}'");
            service.ServerHost = host;
            service.ServerPort = port;
        }
        else
        {
            service.ServerHost = LOOPBACK;
            service.ServerPort = startEmbeddedServer();
            Debug.Log($"embedded room server on {LOOPBACK}:{service.ServerPort}");
        }
        NetworkSystem.Install(service);
        return new NetworkRoomService(service);
    }
}
