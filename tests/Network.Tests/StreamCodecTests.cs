/*
 * Round-trip tests for the compact stream encoding, covering single values, wrapped positions and
 * entry keys. The tests write with a WireWriter and read the same bytes back, checking both the
 * result and the byte count, so a change that keeps values right but makes them longer fails too.
 * Positions need a second step: the read gives a WrappedPosition, which becomes a point only once
 * Near is given a reference close to it.
 */
using System.Numerics;
using Network;

namespace Network.Tests;

/// <summary>The compact stream values: fixed point far below a pixel, positions in two bytes a component placed near the reader's copy.</summary>
public class StreamCodecTests
{
    /// <summary>
    /// Reads the bytes twice, once with Read and once with Skip, because both must consume exactly
    /// what Write produced. A Skip that stops short or runs over would put the next value in a
    /// stream out of step.
    /// </summary>
    private static (object? Value, int Bytes) RoundTrip(object? value)
    {
        var w = new WireWriter();
        StreamValues.Write(w, value);
        var r = new WireReader(w.Span);
        var back = StreamValues.Read(ref r);
        r.ExpectEnd();
        var skip = new WireReader(w.Span);
        StreamValues.Skip(ref skip);
        Assert.True(skip.AtEnd);
        return (back, w.Length);
    }

    /// <summary>
    /// In the fixed point rows a vector costs one byte plus two for each component that is not
    /// zero: 7 for (-1, 1, 1), 3 for (0.5, 0, 0) and 1 for zero.
    /// </summary>
    public static TheoryData<object?, object?, int> Values => new()
    {
        // value, what comes back, encoded bytes
        { 3, 3, 2 },
        { (int)JumpState.Falling, 2, 2 },
        { -1, -1, 2 },
        { true, true, 1 },
        { "Pen", "Pen", 5 },
        { null, null, 1 },
        { 1f, 1f, 3 },
        { -0.5f, -0.5f, 3 },
        { 0f, 0f, 2 },
        { new Vector3(-1, 1, 1), new Vector3(-1, 1, 1), 7 },
        { new Vector3(0.5f, 0, 0), new Vector3(0.5f, 0, 0), 3 },
        { Vector3.Zero, Vector3.Zero, 1 },
        // Too big or not finite for fixed point: the exact forms.
        { float.PositiveInfinity, float.PositiveInfinity, 5 },
        { 1e9f, 1e9f, 5 },
        { new Vector3(float.NaN, 0, 0), new Vector3(float.NaN, 0, 0), 13 },
    };

    private enum JumpState { OnGround, Rising, Falling }

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_come_back_in_their_compact_sizes(object? value, object? expected, int bytes)
    {
        var (back, length) = RoundTrip(value);
        Assert.Equal(expected, back);
        Assert.Equal(bytes, length);
    }

    [Fact]
    public void Fixed_point_is_within_a_five_hundredth_of_a_unit()
    {
        var random = new Random(3);
        for (int i = 0; i < 1000; i++)
        {
            float f = (float)(random.NextDouble() * 400 - 200);
            Assert.InRange((float)RoundTrip(f).Value! - f, -1 / 512f, 1 / 512f);
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(12.34f, 12f)]
    [InlineData(160f, -90f)]
    [InlineData(-255f, 0f)]
    [InlineData(30000f, 29900f)]
    public void A_position_is_placed_near_the_readers_copy_within_the_wrap(float x, float near)
    {
        var position = new Vector3(x, -3.5f, 0);
        var w = new WireWriter();
        StreamValues.WritePosition(w, position, stackalloc int[3]);
        Assert.Equal(3 * 3, w.Length);
        var r = new WireReader(w.Span);
        var wrapped = Assert.IsType<WrappedPosition>(StreamValues.Read(ref r));
        // The reference is off on each axis, by up to 255 on x and by 7 on z, yet the placed point
        // must match the written one and not the reference.
        var placed = wrapped.Near(new Vector3(near, 0, 7));
        Assert.InRange(placed.X - x, -1 / 256f, 1 / 256f);
        Assert.Equal(-3.5f, placed.Y);
        Assert.Equal(0f, placed.Z);
    }

    [Fact]
    public void Entry_keys_are_short_for_the_senders_own_views_and_name_no_view_of_another_player()
    {
        // The keys fit this pattern: the sender's own view is its number within the sender's
        // thousand, doubled plus one (2001 gives 1 * 2 + 1 = 3), and another view is its id
        // doubled (5 gives 10).
        Assert.Equal(3, StreamEntries.Key(2001, senderActor: 2));
        Assert.Equal(2001, StreamEntries.ViewIdOf(3, senderActor: 2));
        Assert.Equal(10, StreamEntries.Key(5, senderActor: 2));
        Assert.Equal(5, StreamEntries.ViewIdOf(10, senderActor: 7));
        Assert.Equal(1000, StreamEntries.Key(500, senderActor: 2));

        var w = new WireWriter();
        // View 1001 is outside sender 2's thousand, so it gets the even key 2002, which ReadViewId
        // must refuse when it comes from that sender.
        w.WriteVarUInt((uint)StreamEntries.Key(1001, senderActor: 2));
        Assert.Throws<ProtocolException>(() => { var r = new WireReader(w.Span); StreamEntries.ReadViewId(ref r, 2); });
    }
}
