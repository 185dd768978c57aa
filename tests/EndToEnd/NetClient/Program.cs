/*
 * Runs one client through a scripted session against a server given on the command line. Main
 * turns the arguments into a Player, and its Run goes through the phases in a fixed order: join,
 * announce and instantiate, stream, compare final values, wait for a master switch. Each phase is
 * a RunUntil loop that polls the service, tests a condition and does that phase's sending; the
 * service's events and callbacks fill the fields which those conditions read. A phase that must
 * succeed and times out ends the run with a FAILED line and exit code 1; a full run returns 0.
 */
using System.Diagnostics;
using System.Numerics;
using Network;

namespace NetClient;

/// <summary>
/// One player of the end-to-end scenario: join room by code, set properties, instantiate one object (the first player
/// also a room object), stream at the given rate, report the final values seen, then wait for a master switch and,
/// as the new master, drive the room object. Progress goes to stdout as lines the test parses.
/// </summary>
public static class Program
{
    private const string PROBE = "Probe";
    private const string ROOM_PROBE = "RoomProbe";
    /// <summary>
    /// Tells the takeover apart from earlier traffic: until then the room object only carries
    /// negated counters, so a positive value on it can only come from StreamRoomObject.
    /// </summary>
    private const int TAKEOVER_VALUE = 1_000_000;

    public static int Main(string[] args)
    {
        // Each argument starting with "--" becomes a key and the argument after it its value, so
        // "--index 0 --count 3" gives index=0 and count=3. A last option with nothing after it
        // gets an empty string, and a repeated option makes ToDictionary throw.
        var options = args.Select((a, i) => (a, i)).Where(x => x.a.StartsWith("--")).ToDictionary(x => x.a[2..], x => x.i + 1 < args.Length ? args[x.i + 1] : "");
        string[] server = options["server"].Split(':');
        string room = options["room"];
        int index = int.Parse(options["index"]);
        int count = int.Parse(options["count"]);
        double seconds = double.Parse(options["seconds"], System.Globalization.CultureInfo.InvariantCulture);
        int rate = int.Parse(options["rate"]);
        return new Player(server[0], int.Parse(server[1]), room, index, count, seconds, rate).Run();
    }

    private sealed class Player(string host, int port, string roomName, int index, int count, double seconds, int rate) : INetworkCallbacks
    {
        private readonly NetworkService m_service = new() { NickName = $"P{index}" };
        /// <summary>
        /// Newest counter received per view id; each stream entry overwrites the one before.
        /// </summary>
        private readonly Dictionary<int, int> m_lastValues = new();
        private readonly Stopwatch m_clock = Stopwatch.StartNew();
        private NetworkObjectInfo? m_own;
        private NetworkObjectInfo? m_roomObject;
        private int m_sequence;
        /// <summary>
        /// True from a create or join request until a failure callback clears it, so that a tick
        /// never sends a second request while one is open.
        /// </summary>
        private bool m_joinPending;
        private double m_nextJoinTry;
        /// <summary>
        /// Stays -1 until the first switch. Clock times are never negative, so a value of 0 or more
        /// means a switch has happened, even if it came before Run began to wait for it.
        /// </summary>
        private double m_masterSwitchedAt = -1;

        private static void Say(string line)
        {
            Console.WriteLine(line);
            Console.Out.Flush();
        }

        public int Run()
        {
            // Handlers are attached before Connect so that no early event is missed.
            m_service.AddCallbackTarget(this);
            m_service.StreamReceived += (_, _, viewId, entry) => m_lastValues[viewId] = (int)StreamEntries.ReadBody(entry)[0]!;
            m_service.ObjectInstantiated += info =>
            {
                if (info.IsRoomObject)
                    m_roomObject = info;
            };
            m_service.Connect(host, port);

            if (!RunUntil(() => m_service.InRoom, 15, TryJoin))
                return Fail("joining the room");
            Say($"JOINED actor={m_service.LocalPlayer.ActorNumber} master={m_service.IsMasterClient}");
            m_service.SetPlayerProperties(m_service.LocalPlayer, new PropertyTable { ["Index"] = index, ["IS_READY"] = true });
            m_own = m_service.Instantiate(PROBE, new Vector3(index, 0, 0), 0, roomObject: false);
            // Only the master creates the room object; the others get theirs through
            // ObjectInstantiated.
            if (m_service.IsMasterClient)
                m_roomObject = m_service.Instantiate(ROOM_PROBE, Vector3.Zero, 0, roomObject: true);

            // One object per player plus the room object: 3 players make 4 objects. The Index
            // check is needed because the PROPS line reads that property from every player.
            bool everyoneHere() => m_service.PlayerList.Count == count && m_service.Objects.Count == count + 1
                && m_service.PlayerList.All(p => p.CustomProperties.ContainsKey("Index"));
            if (!RunUntil(everyoneHere, 15, null))
                return Fail("waiting for every player and object");
            Say("PROPS " + string.Join(" ", m_service.PlayerList.Select(p => $"{p.ActorNumber}={p.CustomProperties["Index"]}")));

            // Stream for the given time, then keep sending the final state a little longer so it lands on a sequenced channel.
            double start = m_clock.Elapsed.TotalSeconds;
            RunUntil(() => m_clock.Elapsed.TotalSeconds - start >= seconds, seconds + 5, () => Stream(advance: true));
            // Announced only once the counter has stopped; the loop below repeats the same number,
            // so Done stays the value the others must see.
            m_service.SetPlayerProperties(m_service.LocalPlayer, new PropertyTable { ["Done"] = m_sequence });
            if (!RunUntil(AllFinalValuesArrived, 5, () => Stream(advance: false)))
                return Fail("waiting for the final values");
            Say("SENT " + m_sequence);
            // Sorted by view id, so that clients holding the same values print the same line.
            Say("FINAL " + string.Join(" ", FinalValues().OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}")));
            Say("STREAMED_DONE");

            // Wait for the first player to be killed; the new master takes over the room object.
            if (!RunUntil(() => m_masterSwitchedAt >= 0, 20, null))
                return Fail("waiting for a master switch");
            // The condition is never true, so the new master simply repeats the value on every
            // tick for one second, while the others wait up to five seconds to see it.
            if (m_service.IsMasterClient)
                RunUntil(() => false, 1.0, () => StreamRoomObject(TAKEOVER_VALUE));
            else if (!RunUntil(() => m_roomObject != null && m_lastValues.GetValueOrDefault(m_roomObject.ViewId) == TAKEOVER_VALUE, 5, null))
                return Fail("waiting for the new master's room object stream");
            string what = m_service.IsMasterClient ? $"streamed={TAKEOVER_VALUE}" : $"seen={m_lastValues.GetValueOrDefault(m_roomObject!.ViewId)}";
            Say($"TAKEOVER {what} master={m_service.MasterClient?.ActorNumber}");
            // Keeps polling and flushing for a moment before the service is disposed.
            RunUntil(() => false, 0.3, null);
            m_service.Dispose();
            return 0;
        }

        /// <summary>Every player has announced its last value (reliably) and that value came in on its stream.</summary>
        private bool AllFinalValuesArrived()
        {
            foreach (var player in m_service.PlayerList)
            {
                // A missing Done, or one that is not an int, means that player is still streaming.
                // This covers the local player too, whose values are otherwise skipped.
                if (player.CustomProperties.GetValueOrDefault("Done") is not int done)
                    return false;
                if (player.IsLocal)
                    continue;
                foreach (var info in m_service.Objects.Values)
                {
                    bool streamedByPlayer = info.IsRoomObject ? player.IsMasterClient : info.OwnerActor == player.ActorNumber;
                    // Mirrors Stream: with done=40 the player's own object must show 40, and the
                    // room object, checked against the master, -40. A view nothing was received
                    // for counts as 0.
                    int expected = info.IsRoomObject ? -done : done;
                    if (streamedByPlayer && m_lastValues.GetValueOrDefault(info.ViewId) != expected)
                        return false;
                }
            }
            return true;
        }

        private Dictionary<int, int> FinalValues()
        {
            // Works on a copy, then puts in the values this client sends itself, taken from its
            // own counter.
            var values = new Dictionary<int, int>(m_lastValues);
            if (m_own != null)
                values[m_own.ViewId] = m_sequence;
            if (m_roomObject != null && m_service.IsMasterClient)
                values[m_roomObject.ViewId] = -m_sequence;
            return values;
        }

        private int Fail(string what)
        {
            Say($"FAILED {what}");
            return 1;
        }

        private void TryJoin()
        {
            // Called on every tick while joining, so it returns early unless a new request is due.
            if (m_joinPending || !m_service.IsConnectedAndReady || m_service.InRoom || m_clock.Elapsed.TotalSeconds < m_nextJoinTry)
                return;
            m_joinPending = true;
            // Player 0 makes the room. The others may ask before it exists; the failure callback
            // then lets them try again 0.1 s later.
            if (index == 0)
                m_service.CreateRoom(roomName, new RoomOptions { MaxPlayers = count, IsVisible = false });
            else
                m_service.JoinRoom(roomName);
        }

        private readonly WireWriter m_entry = new();

        /// <summary>An entry body of one value: the view's counter.</summary>
        private ReadOnlySpan<byte> Entry(int value)
        {
            // One writer serves all entries and is reset here, so use a returned span before
            // calling Entry again.
            StreamEntries.WriteBody(m_entry.Reset(), new object?[] { value });
            return m_entry.Span;
        }

        private void Stream(bool advance)
        {
            if (advance)
                m_sequence++;
            // Needs m_own, so it may run only after Run has instantiated it.
            m_service.BeginStreamBatch((float)m_clock.Elapsed.TotalSeconds);
            m_service.AddStreamEntry(m_own!.ViewId, Entry(m_sequence));
            if (m_service.IsMasterClient && m_roomObject != null)
                m_service.AddStreamEntry(m_roomObject.ViewId, Entry(-m_sequence));
            m_service.EndStreamBatch();
        }

        private void StreamRoomObject(int value)
        {
            m_service.BeginStreamBatch((float)m_clock.Elapsed.TotalSeconds);
            m_service.AddStreamEntry(m_roomObject!.ViewId, Entry(value));
            m_service.EndStreamBatch();
        }

        /// <summary>The main loop at the stream rate: poll, act, flush, sleep to the next tick.</summary>
        private bool RunUntil(Func<bool> done, double timeoutSeconds, Action? tick)
        {
            double start = m_clock.Elapsed.TotalSeconds;
            // The rate must be above zero: 0 gives an infinite interval, which
            // TimeSpan.FromSeconds rejects with an exception.
            double interval = 1.0 / rate;
            double next = start;
            while (true)
            {
                m_service.Poll();
                // Tested after the poll, so it sees what just came in, and before the timeout, so
                // a condition met on the last pass still counts.
                if (done())
                    return true;
                if (m_clock.Elapsed.TotalSeconds - start > timeoutSeconds)
                    return false;
                tick?.Invoke();
                m_service.Flush();
                // Ticks are scheduled from the start time, not from the end of the last pass, so
                // delays don't add up. At rate 20 the second tick ends at 0.10 s; if that pass
                // ends at 0.12 s there is no sleep, and the next one aims at 0.15 s again.
                next += interval;
                double wait = next - m_clock.Elapsed.TotalSeconds;
                if (wait > 0)
                    Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        }

        public void OnJoinRoomFailed(RoomErrorCode code, string message) => RetryLater();
        public void OnCreateRoomFailed(RoomErrorCode code, string message) => RetryLater();

        private void RetryLater()
        {
            m_joinPending = false;
            m_nextJoinTry = m_clock.Elapsed.TotalSeconds + 0.1;
        }

        public void OnMasterClientSwitched(NetworkPlayer newMaster)
        {
            m_masterSwitchedAt = m_clock.Elapsed.TotalSeconds;
            Say($"MASTER_SWITCHED {newMaster.ActorNumber}");
        }

        /// <summary>
        /// Only reported; a running loop goes on until its own condition or timeout ends it.
        /// </summary>
        public void OnDisconnected(DisconnectCause cause) => Say($"DISCONNECTED {cause}");
    }
}
