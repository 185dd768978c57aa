/*
 * Feeds random and damaged datagrams to a ServerCore and checks that it neither throws nor breaks
 * the rules of its rooms. Seeds builds well-formed messages, Mutate damages them, and the main
 * test wraps them in envelopes sent as client 2, which is already in a room and owns an object, so
 * that requests can reach the room logic. A second, fixed test shows the same isolation on three
 * messages, where the exact result can be checked.
 */
using System.Diagnostics;
using System.Numerics;
using Network;
using Xunit.Abstractions;

namespace Server.Tests;

public class FuzzTests(ITestOutputHelper output)
{
    /// <summary>The fuzz run stops after this long, or after the rounds below, whichever comes first.</summary>
    private static readonly TimeSpan s_timeBound = TimeSpan.FromSeconds(2);

    /// <summary>Well-formed requests of every kind, the seeds that the mutation pass damages.</summary>
    private static List<byte[]> Seeds()
    {
        var w = new WireWriter();
        var seeds = new List<byte[]>();
        // One writer is shared by all seeds, so the bytes are copied out before the next Reset
        // overwrites them.
        void Add(Action<WireWriter> write) { write(w.Reset()); seeds.Add(w.ToArray()); }
        Add(x => x.WriteMessage(new SetNicknameMessage("nick")));
        Add(x => x.WriteSignal(MessageType.JoinLobby));
        Add(x => x.WriteSignal(MessageType.LeaveLobby));
        Add(x => x.WriteMessage(new CreateRoomMessage("F2", 4, true, true, true, new PropertyTable { ["LogRoomId"] = "1:F2" }, new PropertyTable { ["IS_READY"] = true })));
        Add(x => x.WriteMessage(new JoinRoomMessage("F", new PropertyTable())));
        Add(x => x.WriteMessage(new JoinRandomRoomMessage(new PropertyTable())));
        Add(x => x.WriteMessage(new SetPlayerPropertiesMessage(2, new PropertyTable { ["CharacterType"] = 3, ["PetType"] = 1 })));
        Add(x => x.WriteMessage(new SetRoomPropertiesMessage(new PropertyTable { ["curScn"] = "Play" })));
        Add(x => x.WriteMessage(new SetRoomFlagsMessage(true, false)));
        Add(x => x.WriteMessage(new RpcMessage(3, "RPCPlayerAttacked", RpcTarget.All, 0, new object?[] { 1001, 2001, Vector3.UnitX, 5f, true })));
        Add(x => x.WriteMessage(new RpcMessage(3, "RPCSetMapProperties", RpcTarget.Player, 1, new object?[] { 1, 2 })));
        Add(x => x.WriteMessage(new InstantiateMessage(2005, "Brindle_Character", Vector3.One, 0, false)));
        Add(x => x.WriteMessage(new DestroyMessage(2001)));
        Add(x =>
        {
            // The body needs a writer of its own, because the entry is written to x as a finished
            // block of bytes after the batch has begun there.
            var body = new WireWriter();
            StreamEntries.WriteBody(body, new object?[] { 3, true, new Vector3(1.5f, -2, 0), "Pen" });
            StreamBatch.Begin(x, 2f);
            StreamBatch.WriteEntry(x, 2001, 2, body.Span);
        });
        Add(x => x.WriteMessage(new PingMessage(1.5)));
        return seeds;
    }

    /// <summary>
    /// Applies one to three random damages: a flipped bit, a replaced byte, a cut at the end or an
    /// added byte. It works on a copy, since the seeds are used again in later rounds.
    /// </summary>
    private static byte[] Mutate(byte[] data, Random random)
    {
        var packet = data.ToArray();
        for (int m = random.Next(1, 4); m > 0 && packet.Length > 0; m--)
        {
            switch (random.Next(4))
            {
                case 0: packet[random.Next(packet.Length)] ^= (byte)(1 << random.Next(8)); break;
                case 1: packet[random.Next(packet.Length)] = (byte)random.Next(256); break;
                // Keeps at least one byte and may keep them all, so a cut never empties the packet
                // and the random index of a later damage stays valid.
                case 2: packet = packet[..random.Next(1, packet.Length + 1)]; break;
                default: packet = packet.Concat(new[] { (byte)random.Next(256) }).ToArray(); break;
            }
        }
        return packet;
    }

    [Fact]
    public void RandomAndMutatedDatagramsNeverEscapeTheDecoderAndTheServerKeepsServing()
    {
        var f = new CoreFixture();
        f.Connect(1, "Host");
        f.Create(1, "F");
        f.Connect(2, "Fuzzer");
        f.Join(2, "F");
        // Gives client 2 the view 2001 that the stream and destroy seeds refer to.
        f.Send(2, new InstantiateMessage(2001, "Brindle_Character", Vector3.Zero, 0, false));
        byte serial = f.SerialOf(2);
        // The fixed seed makes each run draw the same sequence, so a failing round can be reached
        // again. Only the number of rounds depends on the speed of the machine.
        var random = new Random(12345);
        var seeds = Seeds();
        var envelope = new WireWriter();
        var watch = Stopwatch.StartNew();
        long datagrams = 0;

        for (int round = 0; round < 100_000 && watch.Elapsed < s_timeBound; round++)
        {
            // The server's clock moves 10 ms a round whatever the real time, so what the server
            // does by the clock happens at the same rounds in each run.
            f.Now += 0.01;
            switch (round % 3)
            {
                case 0:
                    // Junk, often with a real message type so that decoding goes deeper.
                    var junk = new byte[random.Next(0, 64)];
                    random.NextBytes(junk);
                    // Builds an envelope with a single message: the room serial, the length of the
                    // rest and a type from 1 to 18, as the upper bound is exclusive. With 34 bytes
                    // of junk the length byte is 32, so the envelope is consistent and the random
                    // body reaches a message decoder.
                    if (junk.Length > 2 && random.Next(2) == 0)
                        (junk[0], junk[1], junk[2]) = (serial, (byte)(junk.Length - 2), (byte)random.Next(1, 19));
                    f.Core.OnReceive(2, junk);
                    break;
                case 1:
                    // One damaged message, or a damaged envelope around good ones.
                    Envelope.Begin(envelope, serial);
                    for (int i = random.Next(1, 4); i > 0; i--)
                        Envelope.Append(envelope, seeds[random.Next(seeds.Count)]);
                    // The damage is done after the envelope is built, so it can hit the serial and
                    // the length bytes as well as the messages.
                    f.Core.OnReceive(2, Mutate(envelope.ToArray(), random));
                    break;
                default:
                    // A damaged message between good ones: only it may be lost.
                    Envelope.Begin(envelope, serial);
                    Envelope.Append(envelope, seeds[random.Next(seeds.Count)]);
                    // Only the message is damaged here, before Append frames it, so the envelope
                    // stays readable and the messages on either side can be found.
                    Envelope.Append(envelope, Mutate(seeds[random.Next(seeds.Count)], random));
                    Envelope.Append(envelope, seeds[random.Next(seeds.Count)]);
                    f.Core.OnReceive(2, envelope.Span);
                    break;
            }
            f.Core.Tick();
            datagrams++;
        }

        var metrics = f.Core.Metrics;
        output.WriteLine($"fuzz: {datagrams} datagrams in {watch.ElapsedMilliseconds} ms, {metrics.MessagesReceived} messages, " +
            $"{metrics.MessagesDropped} dropped ({metrics.DropReasons.Count} reasons), {metrics.MessagesReceived - metrics.MessagesDropped} applied");
        Assert.True(datagrams > 1000, $"only {datagrams} datagrams in the time bound");
        // Too few drops would mean that the damage no longer reaches the decoders. The upper bound
        // allows one drop for each datagram on top of those for messages, as a datagram can be
        // lost before any message is read from it.
        Assert.InRange(metrics.MessagesDropped, datagrams / 3, metrics.MessagesReceived + datagrams);

        // Still serving: a fresh client creates a room and gets its answer; every room still keeps its rules.
        f.Connect(9, "After");
        f.Create(9, "AfterRoom");
        Assert.Contains(MessageType.RoomJoined, f.Transport.TypesSentTo(9));
        foreach (var room in f.Core.Rooms.Values)
        {
            // The rules that must hold after any input: the master is a player in the room,
            // objects that are not the room's have an owner who is present, the stored count of
            // owned objects equals a fresh count, and no room is empty or over its size.
            Assert.NotNull(room.FindPlayer(room.MasterActor));
            Assert.All(room.Objects, o => Assert.True(o.IsRoomObject || room.FindPlayer(o.OwnerActor) != null));
            Assert.All(room.Players, p => Assert.Equal(room.Objects.Count(o => !o.IsRoomObject && o.OwnerActor == p.ActorNumber), p.OwnedObjects));
            Assert.All(room.Players, p => Assert.InRange(p.OwnedObjects, 0, room.ObjectBudget));
            Assert.InRange(room.Properties.Count, 0, ProtocolLimits.MAX_PROPERTIES);
            Assert.InRange(room.Players.Count, 1, room.MaxPlayers);
        }
    }

    [Fact]
    public void A_damaged_message_costs_only_itself_the_messages_around_it_apply()
    {
        var f = new CoreFixture();
        f.Connect(1, "Host");
        f.Create(1, "F");
        var envelope = new WireWriter();
        Envelope.Begin(envelope, f.SerialOf(1));
        Envelope.Append(envelope, new WireWriter().WriteMessage(new SetRoomPropertiesMessage(new PropertyTable { ["a"] = 1 })).Span);
        // The type is real but the two bytes after it do not decode as a property change, so the
        // failure comes from the message's own decoder and not from the envelope.
        Envelope.Append(envelope, new byte[] { (byte)MessageType.SetRoomProperties, 5, 0xFF });
        Envelope.Append(envelope, new WireWriter().WriteMessage(new SetRoomPropertiesMessage(new PropertyTable { ["b"] = 2 })).Span);
        f.Core.OnReceive(1, envelope.Span);

        Assert.Equal(1, f.Core.Metrics.MessagesDropped);
        // Having b shows that the messages after the damaged one were still applied, and having
        // nothing else shows that the damaged one left no trace.
        Assert.Equal(new PropertyTable { ["a"] = 1, ["b"] = 2 }, f.Core.Rooms["F"].Properties);
    }
}
