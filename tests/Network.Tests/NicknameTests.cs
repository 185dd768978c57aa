/*
 * Checks that a nickname change made between a client's hello and the server's welcome is not
 * lost. A real server and two clients run over the loopback address, and Poll drives both clients
 * until a condition holds. The player renames itself from the hook that Poll calls on each round,
 * and the result is read from the host's player list, since the host learns the name only through
 * the server.
 */
using System.Diagnostics;
using Server;

namespace Network.Tests;

/// <summary>The nickname a player ends up with on the server, however its change and the handshake interleave.</summary>
public sealed class NicknameTests : IDisposable
{
    private readonly RoomServer m_server = new("test", _ => { });
    private readonly NetworkService m_player = new() { NickName = "early" };
    private readonly NetworkService m_host = new() { NickName = "host" };

    public NicknameTests() => m_server.Start(0, "127.0.0.1");

    public void Dispose()
    {
        m_player.Dispose();
        m_host.Dispose();
        m_server.Stop();
    }

    /// <summary>
    /// The condition is tested before each round, and the hook runs after both clients were polled
    /// and flushed. The hook therefore sees the states between two polls, which is where the
    /// handshake can be caught half done.
    /// </summary>
    private void Poll(Func<bool> until, string what, Action? eachPoll = null)
    {
        var watch = Stopwatch.StartNew();
        while (!until())
        {
            if (watch.ElapsedMilliseconds > 10000)
                throw new TimeoutException(what);
            foreach (var client in new[] { m_player, m_host })
            {
                client.Poll();
                client.Flush();
            }
            eachPoll?.Invoke();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_name_changed_after_the_hello_went_out_but_before_the_welcome_reaches_the_others()
    {
        bool changedInTheHandshake = false;
        m_host.Connect("127.0.0.1", m_server.Port);
        m_player.Connect("127.0.0.1", m_server.Port);
        Poll(() => m_player.IsConnectedAndReady && m_host.IsConnectedAndReady, "connect", () =>
        {
            // The hello is the first message queued; the welcome needs a round trip after it.
            if (!changedInTheHandshake && m_player.State == ClientState.Connecting && m_player.MessagesSent > 0)
            {
                m_player.NickName = "late";
                changedInTheHandshake = true;
            }
        });
        // Without the change the later checks would fail on the name and hide the real cause.
        Assert.True(changedInTheHandshake, "the welcome came in the same poll as the connection: the window was not reached");

        m_host.CreateRoom("321", new RoomOptions { MaxPlayers = 4, IsVisible = false });
        Poll(() => m_host.InRoom, "create");
        m_player.JoinRoom("321");
        // Waits for the host's list, not for the player's own join, because that list is what is
        // checked.
        Poll(() => m_host.PlayerList.Count == 2, "join");

        Assert.Contains(m_host.PlayerList, p => p.NickName == "late");
        Assert.DoesNotContain(m_host.PlayerList, p => p.NickName == "early");
    }
}
