using System.Numerics;
using Network;
using Xunit.Abstractions;

namespace Server.Tests;

public class FuzzTests(ITestOutputHelper output)
{
    /// <summary>Well-formed requests of every kind, the seeds that the mutation pass damages.</summary>
    private static List<byte[]> Seeds()
    {
        var w = new WireWriter();
        var seeds = new List<byte[]>();
        void Add(Action<WireWriter> write) { write(w.Reset()); seeds.Add(w.ToArray()); }
        Add(x => x.WriteMessage(new SetNicknameMessage("nick")));
        Add(x => x.WriteSignal(MessageType.JoinLobby));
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
        Add(x => { int count = StreamBatch.Begin(x, 2f); StreamBatch.WriteEntry(x, 2001, new byte[] { 1, 2, 3, 4 }); StreamBatch.End(x, count, 1); });
        Add(x => x.WriteMessage(new PingMessage(1.5)));
        return seeds;
    }

    [Fact]
    public void RandomAndMutatedPacketsNeverEscapeTheDecoderAndTheServerKeepsServing()
    {
        var f = new CoreFixture();
        f.Connect(1, "Host");
        f.Create(1, "F");
        f.Connect(2, "Fuzzer");
        f.Join(2, "F");
        f.Send(2, w => w.WriteMessage(new InstantiateMessage(2001, "Brindle_Character", Vector3.Zero, 0, false)));
        var random = new Random(12345);
        var seeds = Seeds();
        long tried = 0;

        for (int i = 0; i < 20_000; i++)
        {
            var packet = new byte[random.Next(0, 64)];
            random.NextBytes(packet);
            if (packet.Length > 0 && random.Next(2) == 0)
                packet[0] = (byte)random.Next(1, 19); // a real request type, so decoding goes deeper
            f.Now += 0.01;
            f.Core.OnReceive(2, packet);
            tried++;
        }
        for (int i = 0; i < 60_000; i++)
        {
            var packet = seeds[random.Next(seeds.Count)].ToArray();
            int mutations = random.Next(1, 4);
            for (int m = 0; m < mutations; m++)
            {
                switch (random.Next(4))
                {
                    case 0: packet[random.Next(packet.Length)] ^= (byte)(1 << random.Next(8)); break;
                    case 1: packet[random.Next(packet.Length)] = (byte)random.Next(256); break;
                    case 2: packet = packet[..random.Next(1, packet.Length + 1)]; break;
                    default: packet = packet.Concat(new[] { (byte)random.Next(256) }).ToArray(); break;
                }
            }
            f.Now += 0.01;
            f.Core.OnReceive(2, packet);
            tried++;
        }

        long dropped = f.Core.Metrics.MessagesDropped;
        output.WriteLine($"fuzz: tried {tried}, dropped {dropped}, accepted {tried - dropped}; reasons: {f.Core.Metrics.DropReasons.Count}");
        Assert.InRange(dropped, tried / 2, tried);

        // Still serving: a fresh client connects, creates a room and gets an answer; the fuzzed room is consistent.
        f.Connect(9, "After");
        f.Create(9, "AfterRoom");
        Assert.Contains(MessageType.RoomJoined, f.Transport.TypesSentTo(9));
        foreach (var room in f.Core.Rooms.Values)
        {
            Assert.Contains(room.MasterActor, room.Players.Keys);
            Assert.All(room.Objects, o => Assert.True(o.IsRoomObject || room.Players.ContainsKey(o.OwnerActor)));
            Assert.InRange(room.Properties.Count, 0, ProtocolLimits.MAX_PROPERTIES);
        }
    }
}
