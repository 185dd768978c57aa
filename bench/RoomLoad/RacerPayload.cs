using System.Buffers.Binary;
using System.Diagnostics;
using System.Numerics;
using Network;

namespace RoomLoad;

/// <summary>
/// A racer's per-tick stream as the game writes it: the twelve observed values of a racer followed by the transform
/// smoother's sample, prefixed here by the sender's clock so receivers can measure relay latency.
/// </summary>
public static class RacerPayload
{
    private static readonly WireWriter s_writer = new(128);

    public static byte[] Build(int tick)
    {
        var w = s_writer.Reset();
        Span<byte> stamp = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(stamp, Stopwatch.GetTimestamp());
        w.WriteRaw(stamp);
        w.WriteValue(new Vector3(-1, 1, 1));           // character scale (facing)
        w.WriteValue(new Vector3(0.4f, 0.2f, 0));      // punch area position
        w.WriteValue("YOU");                           // player name
        w.WriteValue(3);                               // character type
        w.WriteValue(tick / 120 % 20);                 // bot path segment
        w.WriteValue(0);                               // player type
        w.WriteValue(-1);                              // bot model index
        w.WriteValue(tick % 3);                        // jump state
        w.WriteValue(true);                            // game started
        w.WriteValue(false);                           // dashing
        w.WriteValue(tick % 5);                        // character state
        w.WriteValue(2);                               // pet type
        w.WriteValue(new Vector3(tick * 0.05f, 1.5f, 0)); // smoother: position
        w.WriteValue(0f);                              // smoother: rotation
        return w.ToArray();
    }

    /// <summary>A pet's stream: facing, pet type, followed racer's view id, then its smoother sample.</summary>
    public static byte[] Pet(int racerViewId, int tick)
    {
        var w = s_writer.Reset();
        w.WriteValue(-1f);
        w.WriteValue(2);
        w.WriteValue(racerViewId);
        w.WriteValue(new Vector3(tick * 0.05f - 1, 2.5f, 0));
        w.WriteValue(0f);
        return w.ToArray();
    }

    /// <summary>The egg's stream (master client): four visibility flags, then its smoother sample.</summary>
    public static byte[] Egg(int tick)
    {
        var w = s_writer.Reset();
        w.WriteValue(true);
        w.WriteValue(true);
        w.WriteValue(false);
        w.WriteValue(true);
        w.WriteValue(new Vector3(tick * 0.05f, 2f, 0));
        w.WriteValue(0f);
        return w.ToArray();
    }

    public static long SentTimestamp(ReadOnlySpan<byte> payload) => BinaryPrimitives.ReadInt64LittleEndian(payload);
}
